using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Modes.Running;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Online.Lobby;

/// <summary>
/// The player's time online, across scene loads: while an online fight runs, leaving the room or losing
/// the server takes the player back to the main menu (this is the only place that does, so the menu loads
/// once), and a lost connection leaves a message the menu shows once. It hears the room service from the
/// first time the lobby or an online fight starts.
/// </summary>
public sealed class OnlineSession : WorldListener, IMultiplayerCallbacks
{
    private readonly World world;

    private OnlineSession(World world) => this.world = world;

    /// <summary>The world's session, hearing the world's current room service.</summary>
    public static OnlineSession Of(World world)
    {
        var session = world.Services.GetOrCreate(() => new OnlineSession(world));
        session.Hear(world.Multiplayer());
        return session;
    }

    /// <summary>What the menu tells the player on its next start, or null.</summary>
    public string? PendingNotice { get; private set; }

    /// <summary>The notice, once: the menu that shows it takes it.</summary>
    public string? TakeNotice()
    {
        var notice = PendingNotice;
        PendingNotice = null;
        return notice;
    }

    /// <summary>The player left a fight on purpose while online: the menu opens on the online screen.</summary>
    public bool BackToLobby { get; private set; }

    /// <summary>Whether the menu opens on the online screen, once.</summary>
    public bool TakeBackToLobby()
    {
        var back = BackToLobby && world.Multiplayer().IsConnected;
        BackToLobby = false;
        return back;
    }

    /// <summary>
    /// Leaves the room for the menu (the leave button of a fight); outside a room the menu opens at once.
    /// A player who chose to go gives the seat up: a kept seat is for a game that lost its connection, and
    /// one held for a player who left shows in every browser as someone who is not there.
    /// </summary>
    public void Leave()
    {
        var service = world.Multiplayer();
        // Still online: the player comes back to the room browser, not to the bare menu.
        BackToLobby = service.IsConnected;
        if (service.InRoom) service.LeaveRoom(becomeInactive: false);
        else ToMenu();
    }

    /// <summary>An online fight is running: a fight scene whose heroes are network objects.</summary>
    private bool InOnlineFight
    {
        get
        {
            var mode = SceneMode.Of(world);
            return mode.HoldsFight && !mode.IsOfflineFight && mode is not UnlistedScene;
        }
    }

    void IMultiplayerCallbacks.OnLeftRoom()
    {
        if (!InOnlineFight) return;
        leftFightFrame = world.Time.FrameCount;
        ToMenu();
    }

    void IMultiplayerCallbacks.OnDisconnected(DisconnectCause cause, string reason)
    {
        // A lost connection ends the room first: the fight may already have handed over to the menu for it.
        var inFight = InOnlineFight || leftFightFrame == world.Time.FrameCount;
        if (!inFight) return;
        BackToLobby = false;
        // Going offline on purpose needs no word; a lost server is told once, on the menu.
        if (cause != DisconnectCause.ClientRequest)
        {
            var texts = world.Content().Load<LobbyContent>().texts;
            PendingNotice = string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.lostInFight, reason);
            world.Log.Write($"lost the room server during a fight ({cause}: {reason}); back to the menu");
        }
        ToMenu();
    }

    private void ToMenu()
    {
        // Once per return, whoever else asked for the menu in the same frame.
        if (toMenuPosted) return;
        toMenuPosted = true;
        world.Post(() =>
        {
            toMenuPosted = false;
            if (world.Scenes.ActiveIndex != SceneTable.MenuIndex) world.Scenes.Load(SceneTable.MenuIndex);
        });
    }

    private bool toMenuPosted;
    private long leftFightFrame = -1;
}
