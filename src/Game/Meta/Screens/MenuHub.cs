using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The row of the main menu's screen buttons along the bottom: each screen adds its own button, and the
/// row keeps them centred and evenly spaced however many join.
/// </summary>
public sealed class MenuHub : Component, IDumpValues
{
    public const string ObjectName = "Hub";
    public static readonly Vector2 ButtonSize = new(200, 64);
    public const float Gap = 14;

    /// <summary>Adds a button named <paramref name="name"/> at the end of the row.</summary>
    public Button Add(string name, string text, Action onClick, Color? color = null)
    {
        var b = UiKit.Button(Transform, name, text, UiKit.Center, Vector2.Zero, ButtonSize, onClick, color, 24);
        Relayout();
        return b;
    }

    private void Relayout()
    {
        var n = Transform.ChildCount;
        var pitch = ButtonSize.X + Gap;
        for (var i = 0; i < n; i++)
        {
            var rect = Transform.GetChild(i).GameObject.GetComponent<UiRect>()!;
            rect.AnchoredPosition = new Vector2((i - (n - 1) / 2f) * pitch, 0);
        }
    }

    public void DumpValues(DumpValues values) => values.Add("buttons", Transform.ChildCount);

    /// <summary>The row under the menu: wide enough for six buttons above the drag hint.</summary>
    public static MenuHub Build(Transform menu)
    {
        var row = UiKit.Box(menu, ObjectName, UiKit.Bottom, new Vector2(0, -62), new Vector2(6 * (ButtonSize.X + Gap), ButtonSize.Y));
        return row.GameObject.AddComponent<MenuHub>();
    }
}
