using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Missions;

/// <summary>What the day marker found: a new day began since the mission last ran.</summary>
public sealed class MissionsShared
{
    public bool MissionNeedToBeUpdate;
}

/// <summary>
/// The daily marker: notes the UTC date the mission last ran and, when the date has changed, starts
/// the day's mission afresh (no progress, not claimed). The full date is kept, so the turn of the year
/// is a new day like any other; a date later than today (the clock was set back) is a change too.
/// </summary>
public sealed class MissionsEveryDayUpdate : Component, IDumpValues
{
    protected override void Start() => Roll(World);

    public static int Today(World world)
    {
        var d = world.Clock.UtcNow;
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    /// <summary>Runs the day's change once per date; true when it started a new day.</summary>
    public static bool Roll(World world)
    {
        var store = world.Store;
        var today = Today(world);
        var stored = store.Has(SaveKeys.MissionUpdateTime);
        if (stored && store.Get(SaveKeys.MissionUpdateTime) == today) return false;
        if (stored)
        {
            world.Services.Shared<MissionsShared>().MissionNeedToBeUpdate = true;
            store.Set(SaveKeys.FirstMission, 0);
            store.Delete(SaveKeys.MissionClaimed);
        }
        store.Set(SaveKeys.MissionUpdateTime, today);
        store.Save();
        return stored;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("day", World.Store.Get(SaveKeys.MissionUpdateTime));
        values.Add("newDay", World.Services.Shared<MissionsShared>().MissionNeedToBeUpdate);
    }
}
