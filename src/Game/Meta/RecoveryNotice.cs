using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>
/// Shows the profile store's one-time messages in its pop-up: a damaged save was recovered, the profile
/// is a temporary stand-in, or saving fails. It looks every frame, so a save that fails while the menu
/// is open is told at once, and one that failed in a fight is told when the menu opens again.
/// </summary>
public sealed class RecoveryNotice : Component
{
    public GameObject? popUp;
    public Text? message;

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (!World.Store.HasRecoveryNotice) return;
        var text = World.Store.TakeRecoveryNotice();
        // A message that arrives while the pop-up is still open joins the one shown.
        if (message != null) message.Content = popUp is { ActiveSelf: true } && message.Content.Length > 0 ? message.Content + "\n\n" + text : text!;
        popUp?.SetActive(true);
    }
}
