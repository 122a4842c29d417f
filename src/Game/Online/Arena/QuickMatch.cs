using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Net;

namespace FourBanners.Game.Online.Arena;

/// <summary>
/// Quick matchmaking by mode, for a game started straight into an online level: connects when needed, joins
/// any open room of the mode, makes one when there is none, and the player who made it opens the level; later
/// players follow the master's level. (The menu's lobby does the same for the player.)
/// </summary>
public sealed class QuickMatch : IMultiplayerCallbacks, IDumpValues, IWorldSystem
{
    /// <summary>The room property "mode" of a free-for-all and of a team battle room.</summary>
    public const int FreeForAll = 1, TeamBattle = 0;

    public const int FreeForAllPlayers = 10, TeamBattlePlayers = 14;

    private readonly World world;
    private readonly int mode;
    private readonly string level;

    /// <summary>True from the start until a room is joined or the connection is lost.</summary>
    public bool isConnecting { get; private set; }

    public string Problem { get; private set; } = "";

    private QuickMatch(World world, int mode, string level)
    {
        this.world = world;
        this.mode = mode;
        this.level = level;
    }

    /// <summary>Starts matching for <paramref name="mode"/>; the room's maker opens <paramref name="level"/>.</summary>
    public static QuickMatch Start(World world, int mode, string level)
    {
        var m = new QuickMatch(world, mode, level);
        var mp = world.Multiplayer();
        // The nickname the player keeps (the first start stores one); a profile without any gets a guest's.
        if (string.IsNullOrEmpty(mp.NickName))
        {
            var stored = world.Store.Get(SaveKeys.PlayerName);
            mp.NickName = stored.Length > 0 ? stored : "Guest#" + world.LooksRandom.Range(0, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        mp.AutomaticallySyncScene = true;
        mp.AddCallbackTarget(m);
        m.isConnecting = true;
        // Placeholders until the hero publishes its own numbers.
        mp.SetLocalPlayerProperties(new Dictionary<string, object> { ["level"] = "0", ["health"] = "0", ["dmg"] = "0" });
        if (mp.IsConnected) m.JoinRandom();
        else mp.Connect();
        return m;
    }

    /// <summary>
    /// Opens a level as a player of the room would reach it: an online level (free-for-all or team battle)
    /// from the menu through a quick match of its mode, any other level at once.
    /// </summary>
    public static QuickMatch? OpenLevel(World world, int buildIndex, string name)
    {
        var mode = Modes.Running.SceneModes.Of(world).ForScene(buildIndex);
        int? room = mode switch
        {
            Modes.ArenaMode => FreeForAll,
            Modes.TeamBattleMode => TeamBattle,
            _ => null,
        };
        if (room is not { } m || world.Services.TryGet<IMultiplayer>(out _) == false)
        {
            world.Scenes.Load(buildIndex);
            return null;
        }
        world.Scenes.Load(Meta.SceneTable.MenuIndex);
        return Start(world, m, name);
    }

    private int MaxPlayers => mode == FreeForAll ? FreeForAllPlayers : TeamBattlePlayers;

    private void JoinRandom() =>
        world.Multiplayer().JoinRandomRoom(new Dictionary<string, object> { ["mode"] = mode }, MaxPlayers);

    public void OnConnectedToMaster()
    {
        if (isConnecting) JoinRandom();
    }

    public void OnJoinRandomFailed(RoomError error, string message)
    {
        if (!isConnecting) return;
        world.Multiplayer().CreateRoom(null, new RoomOptions
        {
            MaxPlayers = MaxPlayers,
            CustomProperties = { ["mode"] = mode },
            PropertiesListedInLobby = { "mode" },
        });
    }

    public void OnCreateRoomFailed(RoomError error, string message) => Problem = "Room creation failed: " + message;

    public void OnJoinedRoom()
    {
        if (!isConnecting) return;
        isConnecting = false;
        var mp = world.Multiplayer();
        // The room's maker opens the level; whoever joins later follows the master's level.
        if (mp.CurrentRoom is { PlayerCount: 1 }) mp.LoadLevel(level);
    }

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        isConnecting = false;
        Problem = reason;
    }

    public void DumpValues(DumpValues v)
    {
        v.Add("mode", mode);
        v.Add("level", level);
        v.Add("isConnecting", isConnecting);
        v.Add("problem", Problem);
    }
}
