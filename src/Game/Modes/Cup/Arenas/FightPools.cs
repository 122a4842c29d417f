using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Modes.Cup.Arenas;

/// <param name="perFighter">Copies per fighter of every pooled effect ("effects/…") not named in <paramref name="templates"/>.</param>
/// <param name="templates">The effects and numbers a crowd keeps many of at once, with their own counts per fighter.</param>
public sealed record FightPoolWarmth([Range(0, 20)] int perFighter, IReadOnlyList<PoolWarmth> templates);

public sealed record PoolWarmth([NotEmpty] string template, [Range(0, 50)] int perFighter);

/// <summary>
/// Makes the battle's effect and number copies as it starts, for the most its busiest scrum holds at once
/// (so many per fighter), so the fight takes them from the pool and builds none while it is played.
/// </summary>
public sealed class FightPools : Component, IDumpValues
{
    public const string EffectsPrefix = Fight.FightEffects.Prefix;

    public int fighters;
    public FightPoolWarmth warmth = null!;

    /// <summary>Copies made ahead, all templates together.</summary>
    public int Warmed { get; private set; }

    protected override void Start()
    {
        var pools = World.Pools;
        foreach (var w in warmth.templates)
            if (World.Templates.Load(w.template) is not { Pooled: true })
                World.Log.Fault($"cup-arenas.json: warmPools names '{w.template}', which is no pooled template");
        foreach (var template in World.Templates.All)
        {
            if (!template.Pooled) continue;
            var per = -1;
            foreach (var w in warmth.templates)
                if (w.template == template.Path) per = w.perFighter;
            if (per < 0) per = template.Path.StartsWith(EffectsPrefix, StringComparison.Ordinal) ? warmth.perFighter : 0;
            var want = per * fighters;
            if (want <= 0) continue;
            Warmed += Math.Max(0, want - pools.IdleCount(template));
            pools.Warm(template, want);
        }
    }

    public void DumpValues(DumpValues values) => values.Add("warmed", Warmed);
}
