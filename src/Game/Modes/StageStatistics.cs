using FourBanners.Engine;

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

/// <summary>Marks a scene as stage <see cref="StageNumber"/> and resets the counters when the scene starts.</summary>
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
