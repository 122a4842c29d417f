using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Screens;

/// <summary>Widgets the weapons and heroes screens share: the header, a scrolling card grid, tabs, marks.</summary>
public static partial class ScreenParts
{
    /// <summary>The parts of a card screen: the screen itself, its header's balances, the list panel and its cards' container, the right panel.</summary>
    public sealed record Frame(GameObject Screen, (Text Coins, Text Crystals) Balances, Transform ListPanel, Transform Content, Transform Side);

    /// <summary>
    /// A card screen over the main menu: header, a list panel of <paramref name="columns"/> columns of
    /// cards on the left, a panel on the right and the key hint in the gap between them.
    /// </summary>
    public static Frame CardScreen(Transform root, string name, string title, string close, string keysHint, IEnumerable<GameObject> hideWhileOpen, GameObject preview, string listName, string sideName, Vector2 cell, int columns)
    {
        var screen = root.GameObject.World.Create(name, root);
        screen.AddComponent<UiRect>().Stretch();
        screen.AddComponent<MenuScreen>(m => { m.hideWhileOpen.AddRange(hideWhileOpen); m.showWhileOpen.Add(preview); });
        var header = Header(screen.Transform, title, close);
        var listPanel = UiKit.Panel(screen.Transform, listName, UiKit.TopLeft, new Vector2(20, 88), new Vector2(560, 612)).Transform;
        var content = ScrollList(listPanel, new Vector2(10, 64), new Vector2(540, 538), cell, columns);
        var side = UiKit.Panel(screen.Transform, sideName, UiKit.TopRight, new Vector2(-20, 88), new Vector2(400, 612)).Transform;
        UiKit.Hint(screen.Transform, "KeysHint", keysHint, UiKit.BottomLeft, new Vector2(600, -14), new Vector2(260, 60), 16);
        return new Frame(screen, header, listPanel, content, side);
    }

    /// <summary>The top bar of a screen: its title, the two balances and a close button that answers the back key.</summary>
    public static (Text Coins, Text Crystals) Header(Transform screen, string title, string close)
    {
        var bar = UiKit.Panel(screen, "Header", UiKit.TopLeft, new Vector2(20, 12), new Vector2(1240, 64)).Transform;
        UiKit.Label(bar, "Title", title, UiKit.Left, new Vector2(24, 0), new Vector2(400, 56), 36, TextAnchor.MiddleLeft, UiKit.Gold);
        var coins = UiKit.Balance(bar, "Coins", new Vector2(-360, 0), UiKit.Gold);
        var crystals = UiKit.Balance(bar, "Crystals", new Vector2(-180, 0), new Color(0.45f, 0.8f, 1f));
        var b = UiKit.Button(bar, "Close", close, UiKit.Right, new Vector2(-10, 0), new Vector2(150, 50), () => screen.GameObject.SetActive(false), UiKit.DangerButton);
        b.GameObject.AddComponent<EscapeBack>();
        return (coins, crystals);
    }

    /// <summary>A scrolling grid of cards; answers the content object the cards go under.</summary>
    public static Transform ScrollList(Transform parent, Vector2 pos, Vector2 size, Vector2 cell, int columns)
    {
        var view = UiKit.Box(parent, "Scroll", UiKit.TopLeft, pos, size);
        view.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.15f)); // takes wheel and drag over the gaps
        var content = parent.GameObject.World.Create("Content", view);
        var rect = content.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(0, 0);
        content.AddComponent<GridLayoutGroup>(g => { g.CellSize = cell; g.Columns = columns; g.Spacing = 10; g.Padding = new Vector4(5, 5, 5, 5); });
        view.GameObject.AddComponent<ScrollRect>(s => s.Content = rect);
        return content.Transform;
    }

    public static readonly Color TabOn = UiKit.AccentButton, TabOff = UiKit.ButtonColor;

    /// <summary>A row of tabs along the top of a panel; the pressed one is lit.</summary>
    public static List<Button> Tabs(Transform panel, ScreenKeys keys, IReadOnlyList<(string Name, string Word, Action Do)> tabs)
    {
        var buttons = new List<Button>();
        var width = (panel.GameObject.GetComponent<UiRect>()!.SizeDelta.X - 20 - (tabs.Count - 1) * 6) / tabs.Count;
        for (var i = 0; i < tabs.Count; i++)
        {
            var (name, word, act) = tabs[i];
            Button? self = null;
            self = UiKit.Button(panel, name, word, UiKit.TopLeft, new Vector2(10 + i * (width + 6), 12), new Vector2(width, 44), () =>
            {
                act();
                foreach (var b in buttons) b.GetComponent<Image>()!.Color = b == self ? TabOn : TabOff;
                keys.TabPressed(self!);
            }, i == 0 ? TabOn : TabOff, 20);
            buttons.Add(self);
        }
        keys.tabs.AddRange(buttons);
        keys.TabPressed(buttons[0]);
        return buttons;
    }

    /// <summary>An image that only decorates: presses go through it to the card or button under it.</summary>
    public static Image Decor(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var t = UiKit.Box(parent, name, anchor, pos, size);
        return t.GameObject.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 8; i.RaycastTarget = false; });
    }

    /// <summary>A class's letter on a dark badge, so it reads in the class's colour on any card tint.</summary>
    public static Text ClassBadge(Transform card, string className, Vector2 anchor, Vector2 pos)
    {
        var badge = Decor(card, "ClassBadge", anchor, pos, new Vector2(32, 32), new Color(0.05f, 0.05f, 0.08f));
        return Text(badge.Transform, "Class", WeaponsScreen.ClassLetter(className), UiKit.Center, Vector2.Zero, new Vector2(32, 32), 22, TextAnchor.MiddleCenter, WeaponsScreen.ClassColor(className));
    }

    public static Text Text(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align, Color color) =>
        UiKit.Label(parent, name, text, anchor, pos, size, fontSize, align, color);

    /// <summary>A round price-type icon (gold coin or blue crystal, by colour).</summary>
    public static Image Coin(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var i = Decor(parent, "PriceIcon", anchor, pos, new Vector2(22, 22), UiKit.Gold);
        i.Shape = ImageShape.Circle;
        return i;
    }

    /// <summary>The green worn mark of the details panel.</summary>
    public static GameObject GreenMark(Transform parent, string name, string text, Vector2 pos, Vector2 size)
    {
        var m = Decor(parent, name, UiKit.Bottom, pos, size, UiKit.GoodColor);
        UiKit.Label(m.Transform, "Text", text, UiKit.Center, Vector2.Zero, size, size.Y > 40 ? 26 : 18);
        return m.GameObject;
    }
}
