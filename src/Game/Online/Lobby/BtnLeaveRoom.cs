using FourBanners.Engine;

namespace FourBanners.Game.Online.Lobby;

/// <summary>The leave button of an online fight: a press leaves the room, and the menu opens once the service says so.</summary>
public sealed class BtnLeaveRoom : Component
{
    protected override void Awake() => GetComponent<Button>()?.OnPointerDown.AddListener(Leave);

    public void Leave() => OnlineSession.Of(World).Leave();
}

/// <summary>The menu's online notice: shows what the last online fight ended with (a lost connection), once.</summary>
public sealed class OnlineNotice : Component
{
    public GameObject? popUp;
    public Text? message;

    protected override void Start()
    {
        var notice = OnlineSession.Of(World).TakeNotice();
        if (notice == null) return;
        if (message != null) message.Content = notice;
        popUp?.SetActive(true);
    }
}
