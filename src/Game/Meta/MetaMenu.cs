using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta.Achievements;
using FourBanners.Game.Meta.Codes;
using FourBanners.Game.Meta.Gifts;
using FourBanners.Game.Meta.Missions;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta;

/// <summary>
/// The main menu's row of reward screens under the top bar: daily gifts and the daily mission (each
/// with its marker), achievements, and codes with the game's pages; plus the rating request.
/// </summary>
public static class MetaMenu
{
    public static void Build(World world, Transform root, Transform menu, string close, AudioClip? click)
    {
        var words = world.Content().Load<MetaMenuContent>();
        var (gifts, calendar) = GiftsScreen.Build(world, root, close);
        var achievements = AchievementsScreen.Build(world, root, close);
        var codes = CodesScreen.Build(world, root, close);

        var giftsButton = Open(world, menu, "Gifts", words.gifts, 0, () => gifts, click);
        var giftMarker = Marker(world, giftsButton, words.markerSpin, out var spin);
        calendar.alerts = giftsButton.GameObject.AddComponent<DailyGiftsAlerts>(a =>
        {
            a.alert1 = giftMarker;
            a.alert2 = spin;
            a.waitSeconds = world.Content().Load<DailyGiftsContent>().waitSeconds;
        });
        // The marker follows a claim at once, and again when the calendar closes.
        gifts.GetComponentInChildren<EscapeBack>(true)?.GetComponent<Button>()?.OnClick.AddListener(calendar.alerts.Check);
        Open(world, menu, "Achievements", words.achievements, 1, () => achievements, click);
        GameObject? missions = null;
        var missionsButton = Open(world, menu, "Missions", words.missions, 2, () => missions!, click);
        missions = MissionsScreen.Build(world, root, close, Marker(world, missionsButton, words.markerSpin, out _));
        Open(world, menu, "Codes", words.codes, 3, () => codes, click);
    }

    // Right of the hero's level panel, under the top bar.
    private static Vector2 Slot(int i) => new(290 + i * 180, 92);

    private static Transform Open(World world, Transform menu, string name, string word, int slot, Func<GameObject> panel, AudioClip? click) =>
        UiKit.Button(menu, name, word, UiKit.TopLeft, Slot(slot), new Vector2(166, 56), () => { BtnAudio.Play(world, click); panel().SetActive(true); }, UiKit.ButtonColor, 22).Transform;

    /// <summary>A red dot in the button's corner with a turning ring: "something waits here".</summary>
    private static GameObject Marker(World world, Transform button, float spinDegrees, out Component spin)
    {
        var dot = UiKit.Box(button, "Alert", UiKit.TopRight, new Vector2(8, -8), new Vector2(24, 24));
        dot.GameObject.AddComponent<Image>(i => { i.Color = new Color(0.9f, 0.15f, 0.12f); i.Shape = ImageShape.Circle; i.RaycastTarget = false; });
        var ring = UiKit.Box(dot, "Ring", UiKit.Center, Vector2.Zero, new Vector2(34, 34));
        ring.GameObject.AddComponent<Image>(i => { i.Color = UiKit.Gold; i.Shape = ImageShape.Ring; i.CornerRadius = 3; i.FillMethod = FillMethod.Radial; i.FillAmount = 0.6f; i.RaycastTarget = false; });
        spin = ring.GameObject.AddComponent<RotateUiImage>(r => r.degreesSecond = spinDegrees);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }
}

/// <summary><c>content/meta-menu.json</c>: the words on the menu's reward buttons.</summary>
[ContentFile("meta-menu.json")]
public sealed record MetaMenuContent([NotEmpty] string gifts, [NotEmpty] string achievements, [NotEmpty] string missions, [NotEmpty] string codes, [Range(0, 3600)] float markerSpin);
