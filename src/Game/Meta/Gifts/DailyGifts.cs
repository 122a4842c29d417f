using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.Economy;

namespace FourBanners.Game.Meta.Gifts;

/// <summary>
/// The gift calendar screen: seven day cards, one claimable per 24 hours in order. A card's children are
/// 0 the gift picture, 1 the claim button (its label is child 0), 2 a shade over a card that waits or is
/// blocked, 3 the waiting clock. Redrawn when the screen opens and after each claim.
/// </summary>
public sealed class DailyGifts : Component, IDumpValues
{
    public static readonly Color Yellow = new(1f, 1f, 0f);
    public static readonly Color Grey = new(155 / 255f, 155 / 255f, 155 / 255f);
    public static readonly Color LabelDark = new(0.1f, 0.1f, 0.14f);

    /// <summary>How far a waiting or claimable card's picture rises.</summary>
    public const float Raise = 12f;

    public readonly GameObject?[] days = new GameObject?[GiftCalendar.Days];
    public DailyGiftsContent? gifts;
    public DailyGiftsAlerts? alerts;
    public Text? message;
    public AudioClip? getSound;

    /// <summary>The day drawn as current and the seconds it still waits (0 = claimable).</summary>
    public int CurrentDay { get; private set; }
    public long SecondsLeft { get; private set; }

    private readonly float[] pictureRest = new float[GiftCalendar.Days];
    private bool restKnown;

    protected override void OnEnable()
    {
        if (message != null) message.Content = "";
        ActivateGifts();
    }

    /// <summary>The button of <paramref name="day"/>'s card: the calendar checks, grants, records and saves.</summary>
    public void GetGift(int day)
    {
        if (gifts == null) return;
        var result = GiftCalendar.Claim(World, gifts.days[day - 1], gifts.waitSeconds, GiftRewardActions.Of(World));
        if (result == WalletResult.Done) BtnAudio.Play(World, getSound);
        else if (result == WalletResult.Overflow && message != null) message.Content = gifts.texts.purseFull;
        ActivateGifts();
        alerts?.Check();
    }

    /// <summary>Draws every card blocked, then the current day as waiting or claimable.</summary>
    public void ActivateGifts()
    {
        if (gifts == null) return;
        RememberRest();
        for (var i = 0; i < days.Length; i++) Blocked(i);
        CurrentDay = GiftCalendar.CurrentDay(World.Store);
        SecondsLeft = GiftCalendar.SecondsLeft(World, gifts.waitSeconds);
        SetActiveOneDay(CurrentDay - 1);
    }

    private void SetActiveOneDay(int i)
    {
        if (days[i] is not { } card || gifts == null) return;
        var waits = SecondsLeft > 0;
        Child(card, 2)?.SetActive(waits);
        Child(card, 3)?.SetActive(waits);
        var (image, button, label) = ClaimButton(card);
        if (image != null) image.Color = Yellow;
        if (button != null) button.Interactable = !waits;
        if (label != null)
            label.Content = waits ? GiftCalendar.HoursLeft(SecondsLeft).ToString(CultureInfo.InvariantCulture) + gifts.texts.hours : gifts.texts.getGift;
        Lift(i, Raise);
    }

    private void Blocked(int i)
    {
        if (days[i] is not { } card || gifts == null) return;
        Child(card, 2)?.SetActive(true);
        Child(card, 3)?.SetActive(false);
        var (image, button, label) = ClaimButton(card);
        if (image != null) image.Color = Grey;
        if (button != null) button.Interactable = false;
        if (label != null) label.Content = gifts.texts.blocked;
        Lift(i, 0);
    }

    private void RememberRest()
    {
        if (restKnown) return;
        restKnown = true;
        for (var i = 0; i < days.Length; i++)
            if (Child(days[i], 0)?.GetComponent<UiRect>() is { } r) pictureRest[i] = r.AnchoredPosition.Y;
    }

    private void Lift(int i, float by)
    {
        if (Child(days[i], 0)?.GetComponent<UiRect>() is { } r) r.AnchoredPosition = r.AnchoredPosition with { Y = pictureRest[i] - by };
    }

    private static GameObject? Child(GameObject? card, int n) => card != null && card.Transform.ChildCount > n ? card.Transform.GetChild(n).GameObject : null;

    private static (Image?, Button?, Text?) ClaimButton(GameObject card)
    {
        var b = Child(card, 1);
        return (b?.GetComponent<Image>(), b?.GetComponent<Button>(), Child(b, 0)?.GetComponent<Text>());
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("currentDay", CurrentDay);
        values.Add("secondsLeft", SecondsLeft);
        var labels = new List<string>();
        foreach (var card in days)
            if (card != null) labels.Add(ClaimButton(card).Item3?.Content ?? "");
        values.Add("cards", labels);
    }
}
