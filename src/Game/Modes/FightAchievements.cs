using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Modes.Running;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes;

/// <summary>
/// The achievement counters a fight keeps: every offline fight gets one when its scene loads, and while it
/// lives each creep that falls raises "achievementskillscreep" by one (1 when the key is missing) and
/// saves. A creep's fall is announced once, however often it is hit afterwards.
/// </summary>
public sealed class FightAchievements : Component, IDumpValues
{
    public const string ObjectName = "FightAchievements";

    /// <summary>Adds the counters to every offline fight scene when it loads.</summary>
    public static void Install(World world)
    {
        if (world.Services.TryGet<Installed>(out _)) return;
        world.Services.Set(new Installed());
        world.Scenes.Loaded += _ =>
        {
            if (SceneMode.Of(world).IsOfflineFight) world.Create(ObjectName).AddComponent<FightAchievements>();
        };
    }

    private sealed class Installed { }

    /// <summary>Creeps counted by this fight.</summary>
    public int CreepsCounted { get; private set; }

    protected override void Awake() => CombatNews.Of(World).Killed += OnKilled;

    protected override void OnDestroy() => CombatNews.Of(World).Killed -= OnKilled;

    private void OnKilled(KillNews news)
    {
        if (!news.VictimIsCreep) return;
        var store = World.Store;
        var key = SaveKeys.AchievementsKillsCreep;
        store.SetAndSave(key, store.Has(key) ? store.Get(key) + 1 : 1);
        CreepsCounted++;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("creepsCounted", CreepsCounted);
        values.Add(SaveKeys.AchievementsKillsCreep.Name, World.Store.Get(SaveKeys.AchievementsKillsCreep));
    }
}
