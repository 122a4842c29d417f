using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Online.Chat;
using FourBanners.Game.Online.KillFeed;
using FourBanners.Game.Online.Team;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Platform;

namespace FourBanners.Game.Tests.Online;

/// <summary>Game worlds whose players share a room on a loopback server and play the team battle scene together.</summary>
public sealed class TeamRoom : IDisposable
{
    public readonly TwoWorlds T;

    /// <param name="names">Nicknames by player (players 1…n by default); two may be the same.</param>
    public TeamRoom(int players, params string[] names) : this(players, null, names) { }

    /// <param name="profile">Writes player i's saved profile before the battle starts.</param>
    public TeamRoom(int players, Action<int, World>? profile, params string[] names)
    {
        T = new TwoWorlds(players, NewWorld);
        for (var i = 0; i < names.Length; i++) T.Players[i].Net.NickName = names[i];
        for (var i = 0; i < players; i++) profile?.Invoke(i, T[i]);
        T.IntoRoom();
        T.Players[0].Net.LoadLevel("Arena2");
        T.Pump(() => T.Players.All(p => Ready(p.World, players)));
        T.Settle(10);
    }

    private static World NewWorld()
    {
        var w = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        w.Store.Set(SaveKeys.CharSpawnCode, "warrior");
        return w;
    }

    /// <summary>Brings one more player into the room, as a late joiner would come.</summary>
    public World Join(string nick)
    {
        var p = T.Add(T.Server.Port, nick);
        p.Net.Connect();
        T.Pump(() => p.Net.IsConnected);
        p.Net.JoinRoom(T.Players[0].Net.CurrentRoom!.Name);
        T.Pump(() => p.Net.InRoom);
        return p.World;
    }

    public static bool Ready(World w, int heroes) =>
        Manager(w) is { mode: > 0 } && Heroes(w).Count() == heroes;

    public World this[int i] => T[i];
    public int Count => T.Players.Count;

    public static TeamBattleGameManager? Manager(World w) => TeamBattleGameManager.Instance(w);
    public static int Team(World w) => Manager(w)!.mode;
    public static GameObject Own(World w) => PlayerManager.Shared(w).LocalPlayerInstance!;
    public static IEnumerable<NetworkView> Heroes(World w) => TwoWorlds.All<NetworkView>(w).Where(v => v.GetComponent<PlayerManager>() != null);
    public int Number(int i) => T.Players[i].Net.LocalPlayer!.Number;

    /// <summary>The copy in <paramref name="w"/> of player <paramref name="i"/>'s hero (or the hero itself in its own world).</summary>
    public GameObject HeroOf(World w, int i) => Heroes(w).Single(v => v.OwnerNumber == Number(i)).GameObject;

    public static IReadOnlyList<string> Feed(World w) => w.Objects.Find(DeathList.ObjectName)!.GetComponent<DeathList>()!.Lines.ToList();
    public static GetMessage Chat(World w) => w.Objects.Find(GetMessage.ObjectName)!.GetComponent<GetMessage>()!;

    public void Dispose() => T.Dispose();
}
