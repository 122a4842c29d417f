using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Platform;

/// <summary>
/// An advert on screen: one of the game's posters over the whole screen, a countdown on the real clock
/// and a close button. Closed after the countdown, a rewarded advert counts as watched; closed before,
/// it pays nothing. It stops the fight's clock while it shows and gives it back as it found it.
/// </summary>
public sealed class AdvertCard : Component, IDumpValues
{
    /// <summary>The lowest sort order of an advert's canvas.</summary>
    public const int SortOrder = 900;

    public bool rewarded;
    public float secondsLeft;
    public Text? countdown, closeCaption;
    public Button? closeButton;
    public AdvertTexts texts = null!;
    public string poster = "";

    /// <summary>Closes the advert by itself halfway, as a viewer who skips it would (the "close early" adverts).</summary>
    public bool closesEarly;

    private Action<bool>? done;
    private Canvas? canvas;
    private float timeScaleBefore = 1f;
    private float skipAt;
    private int shownSeconds = -1;

    public bool Finished => secondsLeft <= 0;

    public static AdvertCard Show(World world, Adverts ads, bool rewarded, Action<bool> done)
    {
        var tuning = ads.Tuning;
        var poster = tuning.posters[world.LooksRandom.Range(0, tuning.posters.Count)];
        var canvas = Canvas.Create(world, "AdvertCanvas");
        canvas.GameObject.Tag = "Untagged"; // the fight's canvas keeps the tag its pop-ups look for
        canvas.SortOrder = SortOrder;
        StayOnTop(world, canvas);
        var root = canvas.Transform;
        var shade = world.Create("AdvertScreen", root);
        shade.AddComponent<UiRect>().Stretch();
        shade.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0.85f); i.RaycastTarget = true; });
        var card = UiKit.Panel(shade.Transform, "AdvertPoster", UiKit.Center, new Vector2(0, -30), new Vector2(760, 440), Color.FromHex(poster.back)).Transform;
        for (var i = 0; i < poster.banners.Count && i < 4; i++)
        {
            var banner = UiKit.Box(card, "Banner" + (i + 1), UiKit.Top, new Vector2(-240 + i * 160, 24), new Vector2(90, 190));
            banner.GameObject.AddComponent<Image>(img => { img.Color = Color.FromHex(poster.banners[i]); img.Shape = ImageShape.RoundedRectangle; img.CornerRadius = 8; img.RaycastTarget = false; });
            var pole = UiKit.Box(card, "Pole" + (i + 1), UiKit.Top, new Vector2(-240 + i * 160, 10), new Vector2(110, 10));
            pole.GameObject.AddComponent<Image>(img => { img.Color = UiKit.Gold; img.RaycastTarget = false; });
        }
        UiKit.Label(card, "AdvertTag", tuning.texts.advert, UiKit.TopLeft, new Vector2(14, 8), new Vector2(120, 26), 18, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.6f));
        UiKit.Label(card, "AdvertTitle", poster.title, UiKit.Center, new Vector2(0, 70), new Vector2(700, 70), 56, color: UiKit.Gold);
        UiKit.Label(card, "AdvertLine", poster.line, UiKit.Center, new Vector2(0, 130), new Vector2(700, 40), 26, color: UiKit.TextColor);
        var count = UiKit.Label(shade.Transform, "AdvertCountdown", "", UiKit.Center, new Vector2(0, 215), new Vector2(600, 40), 28, color: UiKit.TextColor);
        var close = UiKit.Button(shade.Transform, "AdvertClose", tuning.texts.skip, UiKit.Center, new Vector2(0, 285), new Vector2(260, 56), null, UiKit.DangerButton, 24);
        var component = shade.AddComponent<AdvertCard>(c =>
        {
            c.rewarded = rewarded;
            c.secondsLeft = rewarded ? tuning.rewardedSeconds : tuning.interstitialSeconds;
            c.skipAt = c.secondsLeft / 2;
            c.closesEarly = rewarded && ads.Availability == AdvertAvailability.CloseEarly;
            c.countdown = count;
            c.closeCaption = close.Transform.GetChild(0).GameObject.GetComponent<Text>();
            c.closeButton = close;
            c.texts = tuning.texts;
            c.poster = poster.name;
            c.done = done;
            c.canvas = canvas;
        });
        close.OnClick.AddListener(component.Close);
        component.ShowCountdown();
        return component;
    }

    protected override void Awake()
    {
        timeScaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0;
    }

    protected override void Update()
    {
        if (secondsLeft > 0) secondsLeft = Math.Max(0, secondsLeft - World.Time.UnscaledDeltaTime);
        ShowCountdown();
        if (closesEarly && secondsLeft <= skipAt && secondsLeft > 0) Close();
    }

    // A screen that comes up while the advert shows (a battle's end panel, a defeat pop-up) raises itself
    // over every canvas there is; the advert goes back over it before the frame is drawn, or that screen's
    // shade would take the presses meant for the advert's close button.
    protected override void LateUpdate()
    {
        if (canvas != null) StayOnTop(World, canvas);
    }

    /// <summary>Puts <paramref name="canvas"/> over every other screen of the scene, a raised pop-up and a loading screen included.</summary>
    private static void StayOnTop(World world, Canvas canvas)
    {
        var top = canvas.SortOrder;
        var canvases = world.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i] != canvas && canvases[i].SortOrder >= top) top = canvases[i].SortOrder + 1;
        canvas.SortOrder = top;
    }

    private void ShowCountdown()
    {
        var whole = (int)MathF.Ceiling(secondsLeft);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        if (countdown != null)
            countdown.Content = whole > 0 ? (rewarded ? texts.rewardIn : texts.closeIn).Replace("{seconds}", whole.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";
        if (closeButton != null) closeButton.Interactable = rewarded || whole <= 0;
        if (closeCaption != null) closeCaption.Content = whole > 0 ? (rewarded ? texts.skip : texts.close) : rewarded ? texts.collect : texts.close;
    }

    /// <summary>The close button: the advert goes; a rewarded one pays if it ran to its end. An interstitial closes only once its time is up.</summary>
    public void Close()
    {
        if (done == null || (!rewarded && !Finished)) return;
        var then = done;
        done = null;
        World.Destroy(Transform.Root.GameObject);
        RestoreTime();
        then(rewarded && Finished);
    }

    private void RestoreTime()
    {
        if (World.Time.TimeScale == 0) World.Time.TimeScale = timeScaleBefore;
    }

    // Its scene went with the advert on screen: the request goes with it, unpaid, and the clock comes back.
    protected override void OnDestroy()
    {
        if (done == null) return;
        done = null;
        RestoreTime();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("rewarded", rewarded);
        values.Add("secondsLeft", secondsLeft);
        values.Add("poster", poster);
        values.Add("finished", Finished);
    }
}
