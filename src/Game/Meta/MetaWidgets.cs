using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta;

/// <summary>Widgets the reward screens share.</summary>
public static class MetaWidgets
{
    public static readonly Color BarFill = new(0.35f, 0.75f, 0.35f);

    /// <summary>A progress bar: a dark track, a green fill and a label centred over both.</summary>
    public static (Image Fill, Text Label) Bar(Transform parent, string name, string labelName, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize)
    {
        var back = UiKit.Panel(parent, name, anchor, pos, size, new Color(0.08f, 0.08f, 0.1f));
        var fill = parent.GameObject.World.Create("Fill", back.Transform);
        fill.AddComponent<UiRect>().Stretch(3);
        var bar = fill.AddComponent<Image>(i => { i.Color = BarFill; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false; });
        var label = UiKit.Label(back.Transform, labelName, "", UiKit.Center, Vector2.Zero, new Vector2(size.X - 10, size.Y), fontSize);
        return (bar, label);
    }
}
