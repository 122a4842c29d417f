using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Online.Arena;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Platform;

namespace FourBanners.Game.Tests.Online;

/// <summary>Game worlds whose players share one room on a loopback server and stand in the same free-for-all level.</summary>
public sealed class ArenaRoom : IDisposable
{
    public readonly TwoWorlds T;

    /// <param name="portFor">The port player i reaches the server by, given the server's (a tap in between, say).</param>
    public ArenaRoom(int players = 2, string level = "Arena", Action<int, World>? profile = null, Func<int, int, int>? portFor = null, int? heroes = null)
    {
        T = new TwoWorlds(0, () => GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } }));
        for (var i = 0; i < players; i++) T.Add(portFor?.Invoke(i, T.Server.Port) ?? T.Server.Port, "p" + (i + 1));
        for (var i = 0; i < players; i++)
        {
            T[i].Store.Set(SaveKeys.CharSpawnCode, HeroClass.Warrior.Code);
            profile?.Invoke(i, T[i]);
        }
        T.IntoRoom();
        // As the quick match does: the room's maker opens the level and the others follow it.
        T.Players[0].Net.LoadLevel(level);
        T.Pump(() => T.Players.All(p => p.World.Scenes.ActiveName == level && Heroes(p.World).Count == (heroes ?? players)));
        T.Settle(10);
    }

    public World this[int i] => T[i];

    public static List<PlayerManager> Heroes(World w) => TwoWorlds.All<PlayerManager>(w).ToList();

    /// <summary>The local hero of world <paramref name="i"/>.</summary>
    public GameObject Own(int i) => PlayerManager.Shared(T[i]).LocalPlayerInstance!;

    /// <summary>The copy in world <paramref name="viewer"/> of world <paramref name="owner"/>'s hero.</summary>
    public GameObject CopyOf(int owner, int viewer)
    {
        var id = Own(owner).GetComponent<NetworkView>()!.ViewId;
        return TwoWorlds.All<NetworkView>(T[viewer]).Single(v => v.ViewId == id).GameObject;
    }

    /// <summary>The rows of the level's kill feed in world <paramref name="i"/>.</summary>
    public List<string> Feed(int i) => T[i].Objects.Find(Game.Online.KillFeed.DeathList.ObjectName)!.GetComponent<Game.Online.KillFeed.DeathList>()!.Lines.ToList();

    public void Dispose() => T.Dispose();
}

/// <summary>Hands a component one stream section as its owner's machine would have written it.</summary>
public static class StreamTap
{
    public static void Feed(NetworkStream stream, INetworkObserved reader, StreamInfo info, Action<NetworkStream> write)
    {
        stream.Writer.Reset();
        stream.BeginWrite();
        write(stream);
        var bytes = stream.Writer.Span.ToArray();
        stream.BeginRead(bytes);
        reader.OnSerializeView(stream, info);
    }
}
