using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat;

/// <summary>
/// How a fight mode keeps its counters from the combat news: its controller follows the news while it
/// runs and disposes the subscription when it goes. The intakes only announce; they call no mode.
/// </summary>
public static class FightModeNews
{
    /// <summary>
    /// The battle cup's side of a fallen bot: the bot leaves the living enemies, and a bot the player's own
    /// hero felled (the kill's experience went to it) adds one to the cup's kill count.
    /// </summary>
    public static IDisposable Follow(this CombatNews news, IBattleCupFight cup)
    {
        void OnKilled(KillNews n)
        {
            if (n.VictimIsCreep || n.Victim.GetComponent<IBotBehaviour>() == null) return;
            cup.RemoveLivingEnemy(n.Victim);
            if (n.Rewarded != null) cup.AddKill();
        }
        news.Killed += OnKilled;
        return new Subscription(() => news.Killed -= OnKilled);
    }

    /// <summary>The hero defense's damage counter: a tenth of the whole damage of each hit on a creep.</summary>
    public static IDisposable Follow(this CombatNews news, IHeroDefenseMode mode)
    {
        void OnDamaged(DamageNews n)
        {
            if (n.VictimIsCreep) mode.AddDamageCounter(n.Tenths);
        }
        news.Damaged += OnDamaged;
        return new Subscription(() => news.Damaged -= OnDamaged);
    }

    private sealed class Subscription(Action stop) : IDisposable
    {
        private Action? stop = stop;

        public void Dispose()
        {
            stop?.Invoke();
            stop = null;
        }
    }
}
