using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Platform;

/// <summary>The fight a scene is playing, as its breaks for adverts see it: they come only while it is still fought.</summary>
public interface IFightUnderway
{
    /// <summary>False once the fight has ended (won or lost) and its end panel is up.</summary>
    bool IsRunning { get; }
}

/// <summary>
/// The fight's periodic interstitial: every <see cref="waitTime"/> seconds of play, when an advert can
/// show, a warning comes up; a moment later the warning goes and the interstitial shows, and the fight
/// stands still behind it. The card gives the clock back as it found it when it closes or its scene goes.
/// Once the scene's fight has ended there are no more breaks: the player is reading the end panel, and a
/// warning already up goes without an advert.
/// </summary>
public sealed class AdTime : Component, IDumpValues
{
    public bool showAds = true;
    public float timer, waitTime = 60;
    public float warningSeconds = 0.8f, freezeSeconds = 1.2f;
    public GameObject? adsAlert;

    private float sinceWarning = -1;
    private bool requested;
    private AdvertCard? card;

    public bool Warning => sinceWarning >= 0;

    /// <summary>Puts the periodic interstitial and its warning into the scene now running.</summary>
    public static AdTime Install(World world, AdvertPeriod period)
    {
        var canvas = Canvas.Create(world, "AdTimeCanvas");
        canvas.GameObject.Tag = "Untagged";
        canvas.SortOrder = AdvertCard.SortOrder - 1;
        var alert = UiKit.Panel(canvas.Transform, "AdsAlert", UiKit.Top, new Vector2(0, 130), new Vector2(520, 56), new Color(0.05f, 0.06f, 0.1f, 0.85f));
        alert.RaycastTarget = false;
        UiKit.Label(alert.Transform, "AdsAlertText", period.warning, UiKit.Center, Vector2.Zero, new Vector2(500, 50), 28, color: UiKit.Gold);
        alert.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent<AdTime>(t =>
        {
            (t.waitTime, t.warningSeconds, t.freezeSeconds) = (period.seconds, period.warningSeconds, period.freezeSeconds);
            t.adsAlert = alert.GameObject;
        });
    }

    protected override void Update()
    {
        var ads = Adverts.Of(World);
        // An advert already asked for is on screen and finishes as any other; nothing new starts.
        if (!requested && World.Services.TryGet<IFightUnderway>(out var fight) && !fight.IsRunning)
        {
            if (Warning) CallOff();
            return;
        }
        if (!Warning)
        {
            if (!showAds) return;
            timer += World.Time.DeltaTime;
            if (timer <= waitTime) return;
            timer = 0;
            if (!ads.Ready) return; // nothing to show: the next period starts without an advert
            sinceWarning = 0;
            adsAlert?.SetActive(true);
            return;
        }
        // The warning runs on the real clock, so a paused fight cannot hold it up.
        sinceWarning += World.Time.UnscaledDeltaTime;
        if (!requested && sinceWarning >= warningSeconds)
        {
            requested = true;
            adsAlert?.SetActive(false);
            ads.RequestInterstitial();
            card = ads.Showing is { rewarded: false } shown ? shown : null;
        }
        if (requested && sinceWarning >= freezeSeconds)
        {
            // Only an advert on screen stops the fight: with none up, nothing would ever start it again.
            if (card is { IsDestroyed: false }) World.Time.TimeScale = 0;
            (sinceWarning, requested, card) = (-1, false, null);
        }
    }

    private void CallOff()
    {
        adsAlert?.SetActive(false);
        (sinceWarning, requested, card) = (-1, false, null);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("timer", timer);
        values.Add("waitTime", waitTime);
        values.Add("warning", Warning);
    }
}
