using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Modes;

/// <summary>The counters of the running stage, shared by the whole world; only a stage's start resets them.</summary>
public sealed class StageStatisticsValues
{
    public float CurrentStageNumber;
    public float DamageDealt;
    public float GoldFound;
    public float DefeatedMonsters;

    /// <summary>Nothing raises it; it is paid out with <see cref="GoldFound"/>.</summary>
    public float BonusGoldForTime;
}

/// <summary>
/// Marks a scene as stage <see cref="StageNumber"/>, resets the counters when the scene starts, and keeps
/// them from the combat news while it lives: the damage dealt to creeps and the creeps defeated.
/// </summary>
public sealed class StageStatistics : Component, IDumpValues
{
    public float StageNumber;

    public static StageStatisticsValues Shared(World world) => world.Services.Shared<StageStatisticsValues>();

    protected override void Awake()
    {
        var s = Shared(World);
        s.CurrentStageNumber = StageNumber;
        s.DamageDealt = 0;
        s.GoldFound = 0;
        s.DefeatedMonsters = 0;
        s.BonusGoldForTime = 0;
        var news = CombatNews.Of(World);
        news.Damaged += OnDamaged;
        news.Killed += OnKilled;
    }

    protected override void OnDestroy()
    {
        var news = CombatNews.Of(World);
        news.Damaged -= OnDamaged;
        news.Killed -= OnKilled;
    }

    private void OnDamaged(DamageNews n)
    {
        if (n.VictimIsCreep) Shared(World).DamageDealt += n.Dealt;
    }

    private void OnKilled(KillNews n)
    {
        if (n.VictimIsCreep) Shared(World).DefeatedMonsters += 1;
    }

    public void DumpValues(DumpValues values)
    {
        var s = Shared(World);
        values.Add("stage", s.CurrentStageNumber);
        values.Add("damageDealt", s.DamageDealt);
        values.Add("goldFound", s.GoldFound);
        values.Add("defeatedMonsters", s.DefeatedMonsters);
    }
}
