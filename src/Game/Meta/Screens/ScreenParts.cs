using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Screens;

/// <summary>Small pieces the equipment screens share: price tags, item pictures, whole numbers.</summary>
public static partial class ScreenParts
{
    public static readonly Color CoinColor = UiKit.Gold, CrystalColor = new(0.45f, 0.8f, 1f);
    public static readonly Color CardColor = new(0.14f, 0.16f, 0.22f, 0.95f);

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        UiKit.Panel(parent, name, anchor, pos, size, CardColor);

    /// <summary>A price: the coin or crystal mark and the amount.</summary>
    public static Text Price(Transform parent, Vector2 anchor, Vector2 pos, int price, string priceType)
    {
        var box = UiKit.Box(parent, "Price", anchor, pos, new Vector2(120, 36));
        var crystal = priceType == Arsenal.Crystal;
        UiKit.Box(box, "PriceIcon", UiKit.Left, new Vector2(4, 0), new Vector2(26, 26)).GameObject.AddComponent<Image>(i =>
        {
            i.Color = crystal ? CrystalColor : CoinColor;
            i.Shape = crystal ? ImageShape.RoundedRectangle : ImageShape.Circle;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
        var t = UiKit.Label(box, "Amount", N(price), UiKit.Left, new Vector2(36, 0), new Vector2(84, 34), 24, TextAnchor.MiddleLeft, crystal ? CrystalColor : CoinColor);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>An item's picture: a rounded book or a round flask in its colour.</summary>
    public static Image Picture(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string hex, bool round)
    {
        var image = UiKit.Box(parent, "Icon", anchor, pos, size).GameObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex(hex);
            i.Shape = round ? ImageShape.Circle : ImageShape.RoundedRectangle;
            i.CornerRadius = 6;
            i.RaycastTarget = false;
        });
        return image;
    }

    /// <summary>Moves a pop-up's box down so the top bar's balances stay in sight while shopping.</summary>
    public static void BelowTopBar(Transform box)
    {
        var rect = box.GameObject.GetComponent<UiRect>()!;
        rect.AnchoredPosition = new Vector2(0, Math.Max(0, 88 + rect.SizeDelta.Y / 2 - 360));
    }

    public static Text Quiet(Text t)
    {
        t.RaycastTarget = false;
        return t;
    }
}
