/*
 * Checks which remote calls a NetworkView passes on to the handlers of its object, and what the
 * world's log says about the ones it refuses. The first tests run in a single world built by
 * Local(), where a call to RpcTarget.All comes back to the Vault on the same object, which records
 * what reached it. The last test joins three worlds through TwoWorlds, so calls also cross the
 * wire and the receiving worlds have to judge the sender. There the assertions wait on Pump
 * conditions, because a copy or a call shows up in another world later.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Platform;

/// <summary>A body with a marked handler that takes anything, and methods a peer must never reach.</summary>
public sealed class Vault : Component
{
    /// <summary>
    /// Arguments in the order Take received them; an empty list means that no call got through.
    /// </summary>
    public readonly List<object?> Taken = new();
    public float Health = 100;
    public int Secrets;

    [RemoteCallable(RemoteCaller.Anyone)]
    public void Take(object? value) => Taken.Add(value);

    /// <summary>A handler that makes a call of its own, as a handler answering a newcomer does.</summary>
    [RemoteCallable(RemoteCaller.Anyone)]
    public void Pass(string next) => GetComponent<NetworkView>()!.RPC(next, RpcTarget.All, "passed");

    /// <summary>
    /// Public but unmarked: a single run with 100 would take Health from 100 to 0, so any leak is
    /// plain to see.
    /// </summary>
    public void Damage(float amount) => Health -= amount;

    private void Secret() => Secrets++;
}

public class RemoteCallTests
{
    private static (World World, NetworkView View, Vault Vault) Local()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        world.Templates.Register("Vault", go => go.AddComponent<Vault>());
        var go = world.Multiplayer().Instantiate("Vault", Vector3.Zero, Quaternion.Identity);
        return (world, go.GetComponent<NetworkView>()!, go.GetComponent<Vault>()!);
    }

    /// <summary>
    /// The bad number sits bare, inside a vector or quaternion, or inside an array, so a check of
    /// top-level floats would not be enough.
    /// </summary>
    public static TheoryData<object> NotFinite => new()
    {
        float.NaN,
        float.PositiveInfinity,
        double.NegativeInfinity,
        new Vector3(1, float.NaN, 0),
        new Quaternion(0, 0, float.PositiveInfinity, 1),
        new[] { 1f, float.NaN },
        new object?[] { 1, "text", double.NaN },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void A_call_carrying_a_number_that_is_not_finite_is_dropped(object value)
    {
        var (world, view, vault) = Local();
        // The static type is object, so an array row travels as one argument instead of being
        // spread over the parameter list.
        view.RPC("Take", RpcTarget.All, value);
        Assert.Empty(vault.Taken);
        Assert.Single(world.Log.Lines, l => l.Contains("\"Take\"") && l.Contains("not finite"));

        // The outer array is the argument list and the inner one its single argument. It has the
        // shape of the last refused row with 2.5 in place of NaN, so arrays as such are accepted.
        view.RPC("Take", RpcTarget.All, new object?[] { new object?[] { 1, "text", 2.5 } });
        Assert.Single(vault.Taken);
    }

    [Fact]
    public void A_handler_may_make_a_call_of_its_own()
    {
        var (world, view, vault) = Local();
        view.GameObject.AddComponent<Vault>();
        view.RPC("Pass", RpcTarget.All, "Take");
        // Both Vaults run Pass, and each run calls Take on both, so either list ends up with two
        // entries.
        Assert.Equal(["passed", "passed"], vault.Taken);
        Assert.Equal(["passed", "passed"], view.GameObject.GetComponents<Vault>()[1].Taken);
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void Unmarked_methods_are_never_run_and_a_repeated_refusal_is_logged_once()
    {
        var (world, view, vault) = Local();
        for (var i = 0; i < 5; i++)
        {
            view.RPC("Damage", RpcTarget.All, 100f);
            view.RPC("Secret", RpcTarget.All);
        }
        Assert.Equal((100f, 0), (vault.Health, vault.Secrets));
        Assert.Single(world.Log.Lines, l => l.Contains("\"Damage\"") && l.Contains("not remote-callable"));
        Assert.Single(world.Log.Lines, l => l.Contains("\"Secret\"") && l.Contains("not remote-callable"));

        // A sender trying name after name goes quiet after a bounded number of lines.
        for (var i = 0; i < 100; i++) view.RPC("Guess" + i, RpcTarget.All);
        // This counts over the whole log, and the closing notice contains "refused" as well, so it
        // is part of the number.
        var refusals = world.Log.Lines.Count(l => l.Contains("refused"));
        Assert.InRange(refusals, 3, 20);
        Assert.Contains(world.Log.Lines, l => l.Contains("further refused remote calls from this player are not logged"));
    }

    [Fact]
    public void On_the_wire_each_mark_admits_only_its_callers_by_the_stamped_sender_and_drops_non_finite_numbers()
    {
        using var t = new TwoWorlds(3);
        t.IntoRoom();
        var hero = t.Players[0].Net.Instantiate("Hero", Vector3.Zero, Quaternion.Identity);
        var id = hero.GetComponent<NetworkView>()!.ViewId;
        t.Pump(() => TwoWorlds.All<Probe>(t[1]).Any() && TwoWorlds.All<Probe>(t[2]).Any());
        var onP1 = hero.GetComponent<Probe>()!;
        var onP3 = TwoWorlds.All<Probe>(t[2]).Single();
        var p2 = t.Players[1].Net;

        // Player 2 is neither the owner nor the master: its forged score reaches nobody's handler.
        Assert.True(p2.Client.Rpc(id, RpcTarget.Others, "Points", [9, 9]));
        // A broken aim is not even sent (the server drops a client that sends a few), and stays off its own copy too.
        var copyOn2 = TwoWorlds.All<NetworkView>(t[1]).Single();
        for (var i = 0; i < NetLimits.Default.MaxStrikes; i++) copyOn2.RPC("Aim", RpcTarget.All, new Vector3(float.NaN, 0, 0));
        Assert.Contains(t[1].Log.Lines, l => l.Contains("\"Aim\"") && l.Contains("not finite"));
        copyOn2.RPC("Aim", RpcTarget.All, new Vector3(1, 2, 3));
        // The valid aim is sent after the forged score and the broken aims, so a count of one on
        // both ends leaves no room for those.
        t.Pump(() => onP1.Calls.Count == 1 && onP3.Calls.Count == 1);
        var aim = $"aim {new Vector3(1, 2, 3)} from #{p2.LocalPlayer!.Number}";
        foreach (var probe in new[] { onP1, copyOn2.GetComponent<Probe>()!, onP3 }) Assert.Equal([aim], probe.Calls);
        Assert.True(p2.InRoom);
        foreach (var w in new[] { t[0], t[2] })
            Assert.Single(w.Log.Lines, l => l.Contains("\"Points\"") && l.Contains("only the master client (#1)"));

        // The master's score goes through.
        hero.GetComponent<NetworkView>()!.RPC("Points", RpcTarget.Others, 3, 4);
        // The second entry on player 3's copy is the score; the first is the aim from before.
        t.Pump(() => onP3.Calls.Count == 2);
        Assert.Equal("points 3 4", onP3.Calls[^1]);
    }
}
