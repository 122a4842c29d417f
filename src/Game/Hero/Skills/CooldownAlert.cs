using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Skills;

/// <summary>Shows a red "Cooldown" panel on the HUD canvas for a moment; one at a time.</summary>
public sealed class CooldownAlert : Component
{
    public const string AlertTag = "alert", CanvasTag = "Canvas", CooldownText = "Cooldown";

    /// <summary>The panel template: an image with a text somewhere below it.</summary>
    public Template? cooldown;

    public void ShowAlert()
    {
        if (cooldown == null || World.Objects.FindWithTag(AlertTag) != null) return;
        var canvas = World.Objects.FindWithTag(CanvasTag);
        if (canvas == null) return;
        var panel = World.Instantiate(cooldown, parent: canvas.Transform);
        panel.Tag = AlertTag;
        var text = panel.GetComponentInChildren<Text>(true);
        if (text != null) text.Content = CooldownText;
        var image = panel.GetComponent<Image>();
        if (image != null) image.Color = new Color(1f, 0f, 0f);
        World.Destroy(panel, World.Content().Load<SkillTuning>().cooldownAlertLifetime);
    }
}
