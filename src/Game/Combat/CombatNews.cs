using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>Damage dealt to a body: who took it, who dealt it (when known), by which kind, how much after armor.</summary>
public readonly record struct DamageNews(GameObject Victim, GameObject? Attacker, string Kind, float Dealt, bool VictimIsCreep)
{
    /// <summary>The hero-defense counter's share of the hit: its whole part, divided by 10.</summary>
    public int Tenths => (int)Dealt / 10;
}

/// <summary>A body fell: the victim, its killer's body when known, whether it was a creep, and the body that earns the kill's experience.</summary>
public readonly record struct KillNews(GameObject Victim, GameObject? Killer, bool VictimIsCreep, GameObject? Rewarded = null);

/// <summary>
/// The world's combat notifications. The damage intakes and the creep's death announce what happened;
/// whoever keeps count (the stage statistics, the kill reward, the hero-defense counter, later
/// achievements, arena statistics and the kill feed) subscribes here instead of being written into.
/// </summary>
public sealed class CombatNews
{
    public event Action<DamageNews>? Damaged;
    public event Action<KillNews>? Killed;

    /// <summary>What a kill is worth to the body that earns it.</summary>
    public const int KillExperience = 100;

    private CombatNews() => Killed += Reward;

    private static void Reward(KillNews news) => news.Rewarded?.GetComponent<IExperienceReceiver>()?.GetExp(KillExperience);

    public static CombatNews Of(World world)
    {
        if (world.Services.TryGet<CombatNews>(out var news)) return news;
        var made = new CombatNews();
        world.Services.Set(made);
        return made;
    }

    public void Announce(in DamageNews news) => Damaged?.Invoke(news);

    public void Announce(in KillNews news) => Killed?.Invoke(news);
}
