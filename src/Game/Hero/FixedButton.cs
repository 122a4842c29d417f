using FourBanners.Engine;

namespace FourBanners.Game.Hero;

/// <summary>
/// An action button of the fight HUD: pressed while held. A button with a cooldown takes a press only
/// when its cooldown allows it.
/// </summary>
public sealed class FixedButton : Component, IPointerDownHandler, IPointerUpHandler, IScriptablePress
{
    public bool Pressed;

    /// <summary>The cooldown of the same button, or none.</summary>
    public IButtonCooldown? buttonCd;

    protected override void Awake()
    {
        if (GetComponent<UiRect>() == null) GameObject.AddComponent<UiRect>();
        if (GetComponent<Graphic>() == null) GameObject.AddComponent<Image>();
        buttonCd ??= GetComponent<IButtonCooldown>();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Press();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Pressed = false;

    private void Press()
    {
        if (buttonCd == null || buttonCd.AllowPress()) Pressed = true;
    }

    public void PressedFalse() => Pressed = false;

    // A script presses through the widget system, so the same gates apply as for a pointer.
    void IScriptablePress.ScriptedPress(bool down)
    {
        if (down) World.Ui.Press(GameObject);
        else World.Ui.Release(GameObject);
    }

    void IScriptablePress.ScriptedClick()
    {
        World.Ui.Press(GameObject);
        World.Ui.Release(GameObject);
    }
}
