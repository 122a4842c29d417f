using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Platform;

/// <summary>The kill feed of a fight scene as the hero bodies find it: the object named "DeathList".</summary>
public sealed class KillFeedLines : Component, IKillFeed
{
    public readonly List<string> Lines = new();
    public void CreateNewItemInList(string killer, string victim) => Lines.Add(victim + " killed by " + killer);
}

/// <summary>The player's real hero template in game worlds whose players share one room on a loopback server.</summary>
public class NetworkedHeroTests
{
    private const int OwnStr = 40, OtherStr = 77;

    // Creation data in the order the copies read it: str, agi, intl, health, (mana), physDmg, magDmg, armor, level.
    private static readonly object?[] CreationData = [31, 17, 12, 640f, 200f, 55, 9, 14, 6];

    private static World GameWorldWithFeed()
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        world.Create("DeathList").AddComponent<KillFeedLines>();
        HeroTemplates.Install(world); // as a fight scene's spawner does before copies arrive
        return world;
    }

    private static string WarriorTemplate(World w) => HeroTemplates.FightList(w)[HeroClass.Warrior.DefaultSpawnIndex].Name;

    private static TwoWorlds Room(int players)
    {
        var t = new TwoWorlds(players, GameWorldWithFeed);
        for (var i = 0; i < players; i++) t[i].Store.Set(SaveKeys.Str(HeroClass.Warrior.Name), i == 0 ? OwnStr : OtherStr);
        t.IntoRoom();
        return t;
    }

    private static PlayerManager CopyOf(World w, int viewId) =>
        TwoWorlds.All<NetworkView>(w).Single(v => v.ViewId == viewId).GetComponent<PlayerManager>()!;

    private static List<string> Feed(World w) => w.Objects.Find("DeathList")!.GetComponent<KillFeedLines>()!.Lines;

    [Fact]
    public void On_another_client_a_players_hero_is_a_copy_that_takes_its_numbers_from_the_creation_data()
    {
        using var t = Room(2);
        var own2 = t.Players[1].Net.Instantiate(WarriorTemplate(t[1]), new Vector3(3, 0, 0), Quaternion.Identity, 0, CreationData);
        var hero = t.Players[0].Net.Instantiate(WarriorTemplate(t[0]), Vector3.Zero, Quaternion.Identity, 0, CreationData);
        var id = hero.GetComponent<NetworkView>()!.ViewId;
        t.Pump(() => TwoWorlds.All<NetworkView>(t[1]).Any(v => v.ViewId == id));
        t.Settle(2);

        var copy = CopyOf(t[1], id);
        Assert.False(copy.IsMine);
        Assert.Same(own2, PlayerManager.Shared(t[1]).LocalPlayerInstance);
        Assert.Equal("p1", copy.NickName);
        var stats = copy.GetComponent<PersonProperties>()!;
        Assert.Equal((31, 17, 12, 640f, 6), (stats.str, stats.agi, stats.intl, stats.hp, stats.level));

        // The owner's own body is the local hero there, built from its own profile.
        var mine = hero.GetComponent<PlayerManager>()!;
        Assert.True(mine.IsMine);
        Assert.Same(hero, PlayerManager.Shared(t[0]).LocalPlayerInstance);
        Assert.Equal(OwnStr, hero.GetComponent<PersonProperties>()!.strWithoutWeapon);
    }

    [Fact]
    public void A_kill_announced_by_the_owner_reaches_every_feed_naming_the_stamped_sender_and_nobody_else_can_announce_one()
    {
        using var t = Room(3);
        var hero = t.Players[0].Net.Instantiate(WarriorTemplate(t[0]), Vector3.Zero, Quaternion.Identity, 0, CreationData);
        var own2 = t.Players[1].Net.Instantiate(WarriorTemplate(t[1]), new Vector3(3, 0, 0), Quaternion.Identity, 0, CreationData);
        var id1 = hero.GetComponent<NetworkView>()!.ViewId;
        t.Pump(() => t.Players.All(p => TwoWorlds.All<NetworkView>(p.World).Count() == 2));
        t.Settle(2);

        // Player 2 claims player 1's death, first through its copy (stopped before it leaves), then on the wire.
        var copyOn2 = TwoWorlds.All<NetworkView>(t[1]).Single(v => v.ViewId == id1);
        int p2 = t.Players[1].Net.LocalPlayer!.Number, p3 = t.Players[2].Net.LocalPlayer!.Number;
        copyOn2.RPC("ChatMessage", RpcTarget.All, "p2", "p1", p2);
        for (var i = 0; i < 5; i++) Assert.True(t.Players[1].Net.Client.Rpc(id1, RpcTarget.Others, "ChatMessage", ["p2", "p1", p2]));
        // Then it announces its own death at player 3's hands: calls of one sender arrive in order, so this one arrives after the forged ones.
        own2.GetComponent<NetworkView>()!.RPC("ChatMessage", RpcTarget.All, "p1", "someone else", p3);
        t.Pump(() => t.Players.All(p => Feed(p.World).Count == 1));

        foreach (var p in t.Players) Assert.Equal(["p2 killed by p3"], Feed(p.World));
        foreach (var w in new[] { t[0], t[2] })
            Assert.Single(w.Log.Lines, l => l.Contains($"\"ChatMessage\" from player {t.Players[1].Net.LocalPlayer} refused") && l.Contains("only its owner (#1)"));
        Assert.Single(t[1].Log.Lines, l => l.Contains("\"ChatMessage\" from this player refused"));

        // The owner's own announcement goes through, whatever names its text gives: the room names both.
        hero.GetComponent<NetworkView>()!.RPC("ChatMessage", RpcTarget.All, "p3", "p3", p2);
        t.Pump(() => t.Players.All(p => Feed(p.World).Count == 2));
        foreach (var p in t.Players) Assert.Equal("p1 killed by p2", Feed(p.World)[^1]);
    }

    /// <summary>The hand volume of a hero body (its weapon's "Axe" volume), opened for a swing of <paramref name="body"/>.</summary>
    private static Collider OpenBlade(GameObject body)
    {
        var blade = body.GetComponentsInChildren<Collider>(includeInactive: true).First(c => c.Tag == "Axe" && c.IsTrigger);
        HitVolume.Open(blade.GameObject, body);
        return blade;
    }

    private const string Sword = "WarriorCommonSword";

    private static bool Refused(World w) => w.Log.Lines.Any(l => l.Contains("refused", StringComparison.Ordinal));

    [Fact]
    public void A_blade_entering_another_players_copy_changes_nothing_there_and_the_owners_copy_takes_the_blow()
    {
        using var t = Room(2);
        // Player 2's hero holds a sword here, and its copies take the sword from the creation data.
        t[1].Store.Set(SaveKeys.RightHandWeapon(HeroClass.Warrior.Name), Sword);
        var hero = t.Players[0].Net.Instantiate(WarriorTemplate(t[0]), Vector3.Zero, Quaternion.Identity, 0, CreationData);
        var other = t.Players[1].Net.Instantiate(WarriorTemplate(t[1]), new Vector3(1, 0, 0), Quaternion.Identity, 0, [.. CreationData, 1, 1, null, Sword]);
        int heroId = hero.GetComponent<NetworkView>()!.ViewId, otherId = other.GetComponent<NetworkView>()!.ViewId;
        t.Pump(() => t.Players.All(p => TwoWorlds.All<NetworkView>(p.World).Count() == 2));
        // Both copies of player 1's hero carry the melee intake.
        var mine = hero.GetComponent<PlayerManager>()!;
        var copy = CopyOf(t[1], heroId);
        var ownIntake = hero.AddComponent<GetHitCalc>();
        var copyIntake = copy.GameObject.AddComponent<GetHitCalc>();
        t.Settle(2);
        var damaged = new List<DamageNews>[] { new(), new() };
        for (var i = 0; i < 2; i++)
        {
            var list = damaged[i];
            CombatNews.Of(t[i]).Damaged += n => list.Add(n);
        }

        // On player 2's side its own hero's blade, strong enough to kill, enters the copy of player 1's hero.
        other.GetComponent<PlayerManager>()!.physDmg = 100000;
        // The copy holds the health its owner streams (here set as the stream would).
        copy.Health = copy.maxHealth = mine.Health;
        var copyHealth = copy.Health;
        copyIntake.OnTriggerEnter(OpenBlade(other));
        Assert.Equal(copyHealth, copy.Health);
        Assert.Empty(damaged[1]);
        t.Settle(20);
        Assert.All(t.Players, p => Assert.False(Refused(p.World), "a copy sent a call it may not send"));
        Assert.All(t.Players, p => Assert.Empty(Feed(p.World)));
        Assert.True(mine.Health > 0);

        // On player 1's side the copy of player 2's hero lands the same kind of blow on the hero itself.
        var attacker = CopyOf(t[0], otherId);
        var before = mine.Health;
        var blade = OpenBlade(attacker.GameObject);
        ownIntake.OnTriggerEnter(blade);
        var dealt = GetHitCalc.Dealt(attacker.physDmg, mine.armor);
        Assert.Equal(before - dealt, mine.Health);
        Assert.Equal((hero, attacker.GameObject, dealt), (damaged[0].Single().Victim, damaged[0].Single().Attacker, damaged[0].Single().Dealt));
        ownIntake.OnTriggerEnter(blade);
        Assert.Single(damaged[0]); // one blow per opening

        // A killing blow: the owner announces the death, and every client's feed names it.
        attacker.physDmg = 100000;
        OpenBlade(attacker.GameObject);
        ownIntake.OnTriggerEnter(blade);
        Assert.Equal(0f, mine.Health);
        t.Pump(() => t.Players.All(p => Feed(p.World).Count == 1));
        foreach (var p in t.Players) Assert.Equal(["p1 killed by p2"], Feed(p.World));
        Assert.All(t.Players, p => Assert.False(Refused(p.World)));
    }

    [Fact]
    public void A_body_made_local_leaves_the_other_clients_and_lives_on_here()
    {
        using var t = Room(2);
        var hero = t.Players[0].Net.Instantiate(WarriorTemplate(t[0]), Vector3.Zero, Quaternion.Identity, 0, CreationData);
        var view = hero.GetComponent<NetworkView>()!;
        t.Pump(() => TwoWorlds.All<PlayerManager>(t[1]).Any());

        ((INetworkIdentity)view).MakeLocal();
        t.Pump(() => !TwoWorlds.All<PlayerManager>(t[1]).Any());
        Assert.False(hero.IsDestroyed);
        Assert.True(view.IsDestroyed);
        Assert.Null(t.Players[0].Net.FindView(view.ViewId));
    }
}
