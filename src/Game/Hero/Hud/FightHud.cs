/*
 * Builds the fight HUD's object tree in one pass over the loaded layout. Build finds or makes the
 * canvas, hangs the bars and the level label under one group, and puts the wallet and the enemy
 * marker beside that group. Small helpers make the plates and the wallet's halves and return the
 * part the caller goes on with. Nothing is kept here between calls: each call adds a full set of
 * objects to the canvas.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// Lays out the fight HUD from content on the scene's canvas (made when there is none): the health, mana
/// and experience bars with their texts, the level label, the wallet and the enemy-nearby marker. The
/// pieces carry the names <see cref="PersonProperUI"/> finds them by.
/// </summary>
public static class FightHud
{
    public const string EnemyNearbyName = "EnemyNearby";
    public const string HeroInfoName = "HeroInfo";

    public static Canvas Build(World world)
    {
        var layout = world.Content().Load<HudLayout>();
        // Finding no tagged object and finding one without a Canvas component both end in a new
        // canvas.
        var canvas = world.Objects.FindWithTag("Canvas")?.GetComponent<Canvas>() ?? Canvas.Create(world);
        var root = canvas.Transform;
        // The hero's own numbers, one group the lesson hides and shows.
        var info = world.Create(HeroInfoName, root);
        info.AddComponent<UiRect>().Stretch();
        foreach (var b in layout.bars)
        {
            // Only the back is placed from the content; fill and text are its children and follow
            // its position and size.
            var back = world.Create(b.name + " Back", info.Transform);
            back.AddComponent<UiRect>().Place(Vector2.Zero, V2(b.position), V2(b.size));
            // The HUD's images take no pointer hits, so a press on a bar can reach what lies
            // beneath it.
            back.AddComponent<Image>(i => { i.Color = Color.FromHex(b.back); i.RaycastTarget = false; });
            var fill = world.Create(b.name, back.Transform);
            fill.AddComponent<UiRect>().Stretch(2);
            fill.AddComponent<Image>(i => { i.Color = Color.FromHex(b.fill); i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
            var text = world.Create(b.text, back.Transform);
            text.AddComponent<UiRect>().Stretch(1);
            text.AddComponent<Text>(t => { t.FontSize = layout.barFontSize; t.Color = Color.White; });
            // The font size is a ceiling: FitText goes down from it in steps of 0.5 until the
            // words fit or 8 is reached, so 18 is followed by 17.5 and 17. A ceiling below 8 is
            // used as it is.
            text.AddComponent<FitText>(f => f.maxSize = layout.barFontSize);
        }
        // Labels over the world sit on plates: the sky behind the HUD may be as light as the text.
        var plate = Color.FromHex(layout.plate);
        var levelPlate = Plate(world, info.Transform, "lvlPlate", layout.levelText.position, layout.levelText.size, plate);
        var level = world.Create("lvlText", levelPlate);
        level.AddComponent<UiRect>().Stretch(4);
        level.AddComponent<Text>(t => { t.FontSize = layout.levelText.fontSize; t.Color = Color.FromHex(layout.levelText.color); });
        level.AddComponent<FitText>(f => f.maxSize = layout.levelText.fontSize);

        var w = layout.wallet;
        // Hangs on the canvas and not on the HeroInfo group, so hiding that group leaves the
        // wallet on screen; the enemy marker is placed the same way.
        var wallet = Plate(world, root, "Wallet", w.position, w.size, plate).GameObject;
        // The number is the left anchor of a half: coins span 0 to 0.5 of the wallet's width,
        // crystals 0.5 to 1.
        var coins = WalletText(world, wallet.Transform, "Coins", 0f, w.fontSize, Color.FromHex(w.coinColor));
        var crystals = WalletText(world, wallet.Transform, "Crystals", 0.5f, w.fontSize, Color.FromHex(w.crystalColor));
        wallet.AddComponent<PersonResources>(r => { r.coins = coins; r.crystals = crystals; });

        var e = layout.enemyNearby;
        var nearby = world.Create(EnemyNearbyName, root);
        nearby.AddComponent<UiRect>().Place(Vector2.Zero, V2(e.position), V2(e.size));
        // Set up here and not through Plate because the corner radius comes from the content.
        nearby.AddComponent<Image>(i => { i.Color = plate; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = e.radius; i.RaycastTarget = false; });
        var mark = world.Create("Mark", nearby.Transform);
        mark.AddComponent<UiRect>().Stretch(2);
        mark.AddComponent<Text>(t => { t.Content = e.text; t.FontSize = e.fontSize; t.Color = Color.FromHex(e.color); });
        mark.AddComponent<FitText>(f => f.maxSize = e.fontSize);
        return canvas;
    }

    /// <summary>
    /// Returns the transform, so the caller can hang a label under the plate or reach its object to
    /// add components.
    /// </summary>
    private static Transform Plate(World world, Transform parent, string name, IReadOnlyList<float> position, IReadOnlyList<float> size, Color color)
    {
        var go = world.Create(name, parent);
        go.AddComponent<UiRect>().Place(Vector2.Zero, V2(position), V2(size));
        go.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.RoundedRectangle; i.RaycastTarget = false; });
        return go.Transform;
    }

    private static Text WalletText(World world, Transform parent, string name, float left, float size, Color color)
    {
        var go = world.Create(name, parent);
        // With a zero SizeDelta the rectangle is exactly the area between its anchors: half the
        // parent's width and its full height.
        go.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(left, 0); r.AnchorMax = new Vector2(left + 0.5f, 1); r.SizeDelta = Vector2.Zero; });
        // A coin or crystal drawn before the number.
        var icon = world.Create(name + " Icon", go.Transform);
        // The pivot on the left edge makes the 6 a left margin: at font size 20 the icon is 16
        // wide and covers 6 to 22.
        icon.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f); r.Pivot = new Vector2(0, 0.5f); r.SizeDelta = new Vector2(size * 0.8f, size * 0.8f); r.AnchoredPosition = new Vector2(6, 0); });
        icon.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        var label = world.Create(name + " Text", go.Transform);
        // Leaves room for the icon by narrowing the label and shifting it right. With a centred
        // pivot, a half 100 wide and font size 20, the label is 68 wide and runs from 29 to 97,
        // clear of the icon's end at 22.
        label.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.SizeDelta = new Vector2(-size - 12, -4); r.AnchoredPosition = new Vector2((size + 6) / 2, 0); });
        var text = label.AddComponent<Text>(t => { t.FontSize = size; t.Color = color; t.Alignment = TextAnchor.MiddleLeft; });
        label.AddComponent<FitText>(f => f.maxSize = size);
        return text;
    }

    /// <summary>
    /// Needs at least two numbers, or the indexing throws; the layout marks its positions and sizes
    /// with Count(2).
    /// </summary>
    private static Vector2 V2(IReadOnlyList<float> v) => new(v[0], v[1]);
}
