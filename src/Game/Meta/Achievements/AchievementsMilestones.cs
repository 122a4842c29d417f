/*
 * Pays repeating rewards as a saved counter passes multiples of a step. OnStart takes a snapshot
 * of the counter, works out the milestone to show and calls Status, which draws either a reward
 * waiting to be claimed or the progress so far. Claim pays the lowest unclaimed milestone and
 * draws again from the same snapshot. The sealed classes supply only where the counter is read,
 * which key marks a milestone as claimed and, for damage rows, how the next milestone is rounded.
 */
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Achievements;

/// <summary>
/// A row that pays at every milestone (step, 2 × step, …) its counter has passed, each exactly once
/// and lowest first; a milestone is claimed when its claim key exists.
/// </summary>
public abstract class AchievementsMilestones : AchievementsRow
{
    /// <summary>The counter as read when the row started, and the milestone it heads for.</summary>
    public long Counter { get; private set; }
    /// <summary>
    /// Used only for the progress display and the dump; what can be claimed is decided by
    /// CheckPrefs.
    /// </summary>
    public long Next { get; private set; }

    protected abstract long ReadCounter(SettingsStore store);
    protected abstract IntKey ClaimKey(int milestone);

    /// <summary>Damage rows head for the milestone at or above the counter; the others for the one above it.</summary>
    protected virtual long NextMilestone(long counter, long step) => (counter / step + 1) * step;

    /// <summary>
    /// Rounds up to a multiple of step, with step itself as the minimum. With step 1000, counters 0
    /// and 1000 both give 1000 and 1001 gives 2000, whereas the default rule already gives 2000 at
    /// 1000.
    /// </summary>
    protected static long AtOrAbove(long counter, long step) => counter < step ? step : (counter + step - 1) / step * step;

    public override void OnStart()
    {
        if (data == null) return;
        // The order matters: Next is computed from Counter, and Status reads both.
        Counter = ReadCounter(World.Store);
        Next = NextMilestone(Counter, data.step);
        Status();
    }

    /// <summary>The lowest passed milestone not yet claimed, or 0.</summary>
    public int CheckPrefs()
    {
        if (data == null) return 0;
        var store = World.Store;
        // With step 10, counter 35 and only 10 claimed, the loop skips 10 and returns 20. The long
        // m cannot wrap when step is added near int.MaxValue, and the cap keeps the cast for
        // ClaimKey exact. The step must be positive or the loop would not advance; the content
        // range starts at 1.
        for (long m = data.step; m <= Counter && m <= int.MaxValue; m += data.step)
            if (!store.Has(ClaimKey((int)m))) return (int)m;
        return 0;
    }

    public void Status()
    {
        if (data == null || texts == null) return;
        var due = CheckPrefs();
        // A waiting reward takes priority over progress: milestone 20 shows as "20 / 20" with a
        // full bar, even if the counter is already 35.
        if (due > 0) Draw(true, texts.forgotReward, 1f, N(due) + " / " + N(due));
        else Draw(false, string.Format(System.Globalization.CultureInfo.InvariantCulture, data.text, Next), Next > 0 ? Math.Clamp((float)((double)Counter / Next), 0f, 1f) : 0f, N(Counter) + " / " + N(Next));
    }

    /// <summary>
    /// Pays one milestone per press, judged by the Counter of the last OnStart. The key handed to
    /// the payout is the one CheckPrefs looks for, so once it is stored the redraw moves on to the
    /// next due milestone. Any result but Done plays no sound.
    /// </summary>
    public override void Claim()
    {
        if (data == null) return;
        var due = CheckPrefs();
        if (due == 0) return;
        if (MarkedPayout.Pay(World, ClaimKey(due), data.priceType, data.reward) == WalletResult.Done) BtnAudio.Play(World, claimSound);
        Status();
    }

    public override void DumpValues(DumpValues values)
    {
        base.DumpValues(values);
        values.Add("counter", Counter);
        values.Add("next", Next);
    }

    /// <summary>
    /// Gives 0 for a key that was never saved, without consulting the key's own default.
    /// </summary>
    protected static int Stored(SettingsStore store, IntKey key) => store.Has(key) ? store.Get(key) : 0;
    /// <summary>
    /// Falls back to the Warrior when the row has no class or an unknown one.
    /// </summary>
    protected HeroClass Class => HeroClass.FromName(data?.heroClass) ?? HeroClass.Warrior;
}

public sealed class AchievementsLevels : AchievementsMilestones
{
    /// <summary>
    /// Counter and claim keys both carry the class name, so each class's level rows progress
    /// separately.
    /// </summary>
    protected override long ReadCounter(SettingsStore store) => Stored(store, SaveKeys.Level(Class.Name));
    protected override IntKey ClaimKey(int m) => SaveKeys.AchievementLevelsClaimed(Class.Name, m);
}

public sealed class AchievementsWaves : AchievementsMilestones
{
    protected override long ReadCounter(SettingsStore store) => store.Get(SaveKeys.AchievementsWaves.Or(1));
    protected override IntKey ClaimKey(int m) => SaveKeys.MilestoneClaimed(SaveKeys.AchievementsWaves, m);
}

public sealed class AchievementsGoldSingle : AchievementsMilestones
{
    protected override long ReadCounter(SettingsStore store) => store.Get(SaveKeys.AchievementsGoldSingle);
    protected override IntKey ClaimKey(int m) => SaveKeys.MilestoneClaimed(SaveKeys.AchievementsGoldSingle, m);
}

public sealed class AchievementsKillsCreep : AchievementsMilestones
{
    protected override long ReadCounter(SettingsStore store) => store.Get(SaveKeys.AchievementsKillsCreep);
    protected override IntKey ClaimKey(int m) => SaveKeys.MilestoneClaimed(SaveKeys.AchievementsKillsCreep, m);
}

public sealed class AchievementsDealDamage : AchievementsMilestones
{
    protected override long ReadCounter(SettingsStore store) => store.Get(SaveKeys.AchievementsDealDamage);
    protected override IntKey ClaimKey(int m) => SaveKeys.MilestoneClaimed(SaveKeys.AchievementsDealDamage, m);
    /// <summary>
    /// A counter standing exactly on a milestone shows that milestone with a full bar, not the
    /// start of the next stretch.
    /// </summary>
    protected override long NextMilestone(long counter, long step) => AtOrAbove(counter, step);
}

/// <summary>A class's main characteristic: strength for the Warrior and the Berserk, intelligence for the Mage, agility for the Rogue.</summary>
public sealed class AchievementsWarStr : AchievementsMilestones
{
    protected override long ReadCounter(SettingsStore store)
    {
        var c = Class;
        // Must pick classes the same way as ClaimKey below, or one characteristic would be paid
        // against another's claim keys.
        return Stored(store, c == HeroClass.Mage ? SaveKeys.Intl(c.Name) : c == HeroClass.Rogue ? SaveKeys.Agi(c.Name) : SaveKeys.Str(c.Name));
    }

    protected override IntKey ClaimKey(int m)
    {
        var c = Class;
        // Each class has its own set of claim keys; the last arm serves the Warrior.
        return c == HeroClass.Mage ? SaveKeys.AchievementMageIntClaimed(m)
            : c == HeroClass.Rogue ? SaveKeys.AchievementRogueAgiClaimed(m)
            : c == HeroClass.Berserk ? SaveKeys.AchievementBerserkStrClaimed(m)
            : SaveKeys.AchievementWarStrClaimed(m);
    }
}

public sealed class AchievementsArenaStatistics : AchievementsMilestones
{
    protected override long ReadCounter(SettingsStore store) => store.Get(SaveKeys.ArenaKills);
    protected override IntKey ClaimKey(int m) => SaveKeys.MilestoneClaimed(SaveKeys.ArenaKills, m);
}

public sealed class AchievementsArenaDealDamage : AchievementsMilestones
{
    /// <summary>
    /// The total is a double that can exceed a long. Capping it at half the range keeps the cast
    /// valid and leaves room for AtOrAbove to add step - 1 without overflow.
    /// </summary>
    protected override long ReadCounter(SettingsStore store) => (long)Math.Min(ArenaDamageTotal.Read(store), long.MaxValue / 2);
    protected override IntKey ClaimKey(int m) => SaveKeys.MilestoneClaimed(SaveKeys.ArenaDealDamage, m);
    protected override long NextMilestone(long counter, long step) => AtOrAbove(counter, step);
}
