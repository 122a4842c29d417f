using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Modes.Stages;

/// <summary>
/// The healing and mana potions the hero brought into the stage, on the left between the camera button
/// under the hero's bars and the joystick (the stage panel, wallet and skills take the right). The counts are filled in by
/// <see cref="StageProcessing"/> when the stage starts.
/// </summary>
internal static class StagePotions
{
    private static readonly Color Healing = new(0.85f, 0.23f, 0.23f), Mana = new(0.23f, 0.48f, 0.85f);
    private static readonly Color Glass = new(0.85f, 0.9f, 0.95f, 0.9f), Cork = new(0.55f, 0.36f, 0.2f);

    public static void Build(Transform canvas, StageProcessing processing)
    {
        var row = UiKit.Panel(canvas, "Potions", UiKit.TopLeft, new Vector2(24, 192), new Vector2(200, 44)).Transform;
        row.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        processing.potionHpCountText = Entry(row, "HealingPotion", 0, Healing);
        processing.potionMpCountText = Entry(row, "ManaPotion", 100, Mana);
    }

    private static Text Entry(Transform row, string name, float left, Color liquid)
    {
        var entry = UiKit.Box(row, name, UiKit.Left, new Vector2(left, 0), new Vector2(100, 44));
        Icon(entry, liquid);
        var count = UiKit.Label(entry, "Count", "0", UiKit.Left, new Vector2(44, 0), new Vector2(52, 36), 24, TextAnchor.MiddleLeft);
        count.RaycastTarget = false;
        return count;
    }

    /// <summary>A round flask with a neck and a cork, drawn from plain shapes.</summary>
    private static void Icon(Transform entry, Color liquid)
    {
        var icon = UiKit.Box(entry, "Icon", UiKit.Left, new Vector2(10, 0), new Vector2(28, 36));
        Shape(icon, "Neck", UiKit.Top, new Vector2(0, 4), new Vector2(10, 10), Glass, ImageShape.Rectangle);
        Shape(icon, "Cork", UiKit.Top, new Vector2(0, 0), new Vector2(12, 6), Cork, ImageShape.RoundedRectangle);
        Shape(icon, "Flask", UiKit.Bottom, Vector2.Zero, new Vector2(26, 26), liquid, ImageShape.Circle);
    }

    private static void Shape(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, ImageShape shape) =>
        UiKit.Box(parent, name, anchor, at, size).GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Shape = shape;
            i.CornerRadius = 2;
            i.RaycastTarget = false;
        });
}
