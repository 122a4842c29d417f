using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Missions;

/// <summary>
/// Advances the daily mission: each monster the local player's hero defeats counts one for today. It
/// listens to the world's kill news, so it counts in every mode that announces kills.
/// </summary>
public static class MissionProgress
{
    private sealed class Installed;

    public static void Install(World world)
    {
        if (world.Services.TryGet<Installed>(out _)) return;
        world.Services.Set(new Installed());
        CombatNews.Of(world).Killed += news => Count(world, news);
    }

    private static void Count(World world, KillNews news)
    {
        if (!news.VictimIsCreep) return;
        var local = PlayerManager.Shared(world).LocalPlayerInstance;
        if (local == null || (news.Killer ?? news.Rewarded) != local) return;
        MissionsEveryDayUpdate.Roll(world);
        var store = world.Store;
        store.SetAndSave(SaveKeys.FirstMission, store.Get(SaveKeys.FirstMission) + 1);
    }
}
