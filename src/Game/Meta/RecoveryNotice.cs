using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>Shows the profile store's one-time message (a damaged save was recovered) in its pop-up.</summary>
public sealed class RecoveryNotice : Component
{
    public GameObject? popUp;
    public Text? message;

    protected override void Start()
    {
        var text = World.Store.TakeRecoveryNotice();
        if (text == null) return;
        if (message != null) message.Content = text;
        popUp?.SetActive(true);
    }
}
