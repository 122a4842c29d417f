using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Gifts;

/// <summary>
/// The marker on the menu's gifts button: on while a claimed calendar has its next day open, off while
/// it waits. A calendar never claimed leaves the marker as it was built (off).
/// </summary>
public sealed class DailyGiftsAlerts : Component, IDumpValues
{
    public GameObject? alert1;
    /// <summary>The marker's animation (its spin), switched with it.</summary>
    public Component? alert2;
    public long waitSeconds = 86400;
    public readonly int[] DailyGifts = new int[GiftCalendar.Days];

    protected override void OnEnable() => Check();

    protected override void Start() => Check();

    public void Check()
    {
        var store = World.Store;
        var any = false;
        for (var d = 1; d <= GiftCalendar.Days; d++)
        {
            DailyGifts[d - 1] = store.Get(SaveKeys.DailyGiftDay(d));
            any |= DailyGifts[d - 1] == 1;
        }
        // A time stored without its day flag counts as a claim before day 1.
        if (!GiftCalendar.HasClaimed(store)) { if (!any) Show(false); return; }
        Show(GiftCalendar.SecondsLeft(World, waitSeconds) == 0);
    }

    private void Show(bool on)
    {
        alert1?.SetActive(on);
        if (alert2 != null) alert2.Enabled = on;
    }

    public void DumpValues(DumpValues values) => values.Add("alert", alert1?.ActiveSelf ?? false);
}
