using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Modes;

/// <summary>The interstitial advert a finished or lost stage asks for; the adverts work registers it in the world.</summary>
public interface IInterstitialAds
{
    void RequestInterstitial();
}

/// <summary>The rewarded advert behind the complete screen's doubled gold: runs <c>paid</c> with the extra coins once the advert was watched and the extra paid; false when no advert can show.</summary>
public interface IStageBonusAds
{
    bool GetBonus_OnClick(Action<long> paid);
}

/// <summary>Stage-wide advert flags: the doubled gold sets <see cref="bonusForAds"/> once its extra was paid, and the complete screen shows the doubled gold.</summary>
public sealed class StageAdvertFlags
{
    public bool bonusForAds;

    /// <summary>How many interstitials stages asked for while no adverts service was registered.</summary>
    public int UnservedRequests;

    public static StageAdvertFlags Shared(World world) => world.Services.Shared<StageAdvertFlags>();

    public static void RequestInterstitial(World world)
    {
        if (world.Services.TryGet<IInterstitialAds>(out var ads)) ads.RequestInterstitial();
        else Shared(world).UnservedRequests++;
    }
}

/// <summary>
/// The complete screen's doubled gold: a rewarded advert that, watched to its end, pays the stage's gold
/// once more through the wallet (once per stage run) and then says on the screen how many coins it paid.
/// </summary>
public sealed class StageDoubleGold : Component, IDumpValues
{
    public Button? button;
    public Text? paidText;

    /// <summary>The paid line; "{coins}" becomes the extra coins.</summary>
    public string paidWords = "+{coins}";

    public long? Paid { get; private set; }

    /// <summary>The stage has paid its gold, there is gold to double, and the doubling has not been paid yet.</summary>
    public bool Open => StageWallet.DoubledGoldExtra(World) > 0;

    public static StageDoubleGold Build(Transform box, string caption, string paidWords, Vector2 at)
    {
        var size = new Vector2(380, 48);
        var component = box.GameObject.AddComponent<StageDoubleGold>(d => d.paidWords = paidWords);
        component.button = UiKit.Button(box, "DoubleGold", caption, UiKit.Top, at, size, () => component.Press(), UiKit.AccentButton, 22);
        component.paidText = UiKit.Label(box, "DoubleGoldPaid", "", UiKit.Top, at, size, 26, color: UiKit.Gold);
        component.paidText.GameObject.SetActive(false);
        return component;
    }

    /// <summary>The button: shows the advert when the gold can still be doubled; false when it cannot or no advert shows.</summary>
    public bool Press()
    {
        if (!Open || !World.Services.TryGet<IStageBonusAds>(out var ads)) return false;
        return ads.GetBonus_OnClick(OnPaid);
    }

    private void OnPaid(long extra)
    {
        if (IsDestroyed) return;
        Paid = extra;
        StageAdvertFlags.Shared(World).bonusForAds = true; // the summary's gold reads doubled
        if (paidText != null)
        {
            paidText.Content = paidWords.Replace("{coins}", extra.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            paidText.GameObject.SetActive(true);
        }
        button?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (button != null && Paid == null) button.Interactable = Open;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("open", Open);
        values.Add("paid", Paid ?? -1);
    }
}
