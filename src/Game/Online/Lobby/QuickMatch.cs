using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// Quick matchmaking by mode, the one way into a room of a mode: from the lobby's buttons and for a game
/// started straight on an online level. Connects when needed, joins any open room of the mode, makes one
/// (named by the server, so no stranger's room is walked into) when there is none, and the room's maker
/// opens the fight; later players follow the master's level. It lives as long as the world, so a match
/// begun at the menu ends properly whichever scene is up when the answer comes; <see cref="isConnecting"/>
/// is cleared on every outcome and <see cref="Ended"/> says which.
/// </summary>
public sealed class QuickMatch : WorldListener, IMultiplayerCallbacks, IDumpValues, IWorldSystem
{
    private readonly World world;
    private QuickMatchMode? row;

    /// <summary>The mode asked for: 1 the free-for-all, any other number the team battle.</summary>
    public int mode { get; private set; }

    /// <summary>The fight the room's maker opens.</summary>
    public string level { get; private set; } = "";

    /// <summary>True from the start of a match until it is in a room or has failed.</summary>
    public bool isConnecting { get; private set; }

    /// <summary>Why the last match ended outside a room ("" when it did not).</summary>
    public string Problem { get; private set; } = "";

    /// <summary>A match ended: with null when the player is in its room, else with what to tell the player.</summary>
    public event Action<QuickMatch, string?>? Ended;

    /// <summary>In a room, the reason the player waits there instead of fighting (null when the fight opened).</summary>
    public string? WaitingNote { get; private set; }

    private QuickMatch(World world) => this.world = world;

    public static QuickMatch Of(World world)
    {
        var match = world.Services.GetOrCreate(() => new QuickMatch(world));
        match.Hear(world.Multiplayer());
        return match;
    }

    private IMultiplayer Service => world.Multiplayer();
    private LobbyContent Content => world.Content().Load<LobbyContent>();

    /// <summary>
    /// Starts matching for <paramref name="_mode"/>; the room's maker opens <paramref name="fight"/>, by
    /// default the mode's own scene. False while a match is already on its way (a second would join twice).
    /// </summary>
    public bool Start(int _mode, string? fight = null)
    {
        Hear(Service);
        if (isConnecting) return false;
        var content = Content;
        row = content.QuickMatch(_mode == 1 ? 1 : 0) ?? content.quickMatch[0];
        mode = _mode;
        level = fight ?? row.scene;
        Problem = "";
        WaitingNote = null;
        isConnecting = true;
        // The nickname the player keeps (the first start stores one); a profile without any gets a guest's.
        if (string.IsNullOrEmpty(Service.NickName))
        {
            var stored = world.Store.Get(SaveKeys.PlayerName);
            Service.NickName = stored.Length > 0 ? stored : SaveKeys.GuestName(world.LooksRandom.Range(0, content.guestNumberLimit));
        }
        Service.AutomaticallySyncScene = true;
        // Placeholders until the networked hero puts in its numbers.
        Service.SetLocalPlayerProperties(new Dictionary<string, object> { ["level"] = "0", ["health"] = "0", ["dmg"] = "0" });
        if (Service.IsConnected) JoinRandom();
        else Service.Connect();
        return true;
    }

    /// <summary>Gives the match up (the player went offline); nobody is told.</summary>
    public void Cancel() => isConnecting = false;

    /// <summary>
    /// Opens a level as a player of the room would reach it: an online level (free-for-all or team battle)
    /// from the menu through a quick match of its mode, any other level at once. Null for the latter.
    /// </summary>
    public static QuickMatch? OpenLevel(World world, int buildIndex, string name)
    {
        var mode = Modes.Running.SceneModes.Of(world).ForScene(buildIndex);
        int? room = mode switch
        {
            Modes.ArenaMode => 1,
            Modes.TeamBattleMode => 0,
            _ => null,
        };
        if (room is not { } m || !world.Services.TryGet<IMultiplayer>(out _))
        {
            world.Scenes.Load(buildIndex);
            return null;
        }
        world.Scenes.Load(Meta.SceneTable.MenuIndex);
        var match = Of(world);
        match.Start(m, name);
        return match;
    }

    private void JoinRandom() =>
        Service.JoinRandomRoom(new Dictionary<string, object> { [LobbyLauncher.ModeKey] = row!.mode }, row.maxPlayers);

    private void End(string? problem)
    {
        if (!isConnecting) return;
        isConnecting = false;
        Problem = problem ?? "";
        Ended?.Invoke(this, problem);
    }

    public void OnConnectedToMaster()
    {
        if (isConnecting) JoinRandom();
    }

    public void OnJoinRandomFailed(RoomError error, string message)
    {
        if (!isConnecting) return;
        if (error != RoomError.NoMatchFound)
        {
            End(string.Format(CultureInfo.InvariantCulture, Content.texts.joinFailed, message));
            return;
        }
        Service.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = row!.maxPlayers,
            CustomProperties = { [LobbyLauncher.ModeKey] = row.mode },
            PropertiesListedInLobby = { LobbyLauncher.ModeKey },
        });
    }

    public void OnCreateRoomFailed(RoomError error, string message)
    {
        if (!isConnecting) return;
        world.Log.Write("Room creation failed: " + message);
        End(string.Format(CultureInfo.InvariantCulture, Content.texts.roomFailed, message));
    }

    public void OnJoinedRoom()
    {
        if (!isConnecting) return;
        WaitingNote = RoomFight.Open(world, level);
        End(null);
    }

    public void OnDisconnected(DisconnectCause cause, string reason) =>
        End(cause == DisconnectCause.ClientRequest ? "" : string.Format(CultureInfo.InvariantCulture, Content.texts.offline, reason));

    public void DumpValues(DumpValues v)
    {
        v.Add("mode", mode);
        v.Add("level", level);
        v.Add("isConnecting", isConnecting);
        v.Add("problem", Problem);
    }
}
