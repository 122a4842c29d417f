using FourBanners.Engine;

namespace FourBanners.Game.Online.Lobby;

/// <summary>The leave button of an online fight: a press leaves the room, and the menu opens once the service says so.</summary>
public sealed class BtnLeaveRoom : Component
{
    protected override void Awake() => GetComponent<Button>()?.OnPointerDown.AddListener(Leave);

    public void Leave() => OnlineSession.Of(World).Leave();
}

/// <summary>
/// The menu's online notice: shows what the last online fight ended with, once: a lost connection is told,
/// and a player who left a room on purpose while still online is back at the online screen.
/// </summary>
public sealed class OnlineNotice : Component
{
    public GameObject? popUp;
    public Text? message;
    public GameObject? onlinePanel;
    public LobbyLauncher? launcher;

    protected override void Start()
    {
        var session = OnlineSession.Of(World);
        if (session.TakeBackToLobby() && onlinePanel != null)
        {
            onlinePanel.SetActive(true);
            launcher?.GoOnline();
        }
        var notice = session.TakeNotice();
        if (notice == null) return;
        if (message != null) message.Content = notice;
        popUp?.SetActive(true);
    }
}
