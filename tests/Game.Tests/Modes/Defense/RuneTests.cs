using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Modes.Defense;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes.Defense;

/// <summary>Runes picked up by the real hero in the real scene: their effects, a second rune of a kind, their end, and level-ups meanwhile.</summary>
public class RuneTests
{
    // With a best wave stored the scene waits on its choice panel: no wave comes to disturb the hero.
    private static FrontEndFixture Quiet() => DefenseRun.Start(best: 3);

    /// <summary>Places a rune of <paramref name="template"/> on the hero, as a cleared wave places one, and lets the hero touch it.</summary>
    private static void PickUp(FrontEndFixture f, string template)
    {
        var hero = DefenseRun.Hero(f);
        var rune = f.World.Instantiate(template, hero.Transform.Position + new System.Numerics.Vector3(0, 1.82f, 0));
        f.Step(2);
        Assert.True(rune.IsDestroyed, "the hero did not take the rune");
    }

    private static HealingRune Runes(FrontEndFixture f) => DefenseRun.Hero(f).GetComponent<HealingRune>()!;

    [Fact]
    public void A_second_damage_rune_keeps_the_damage_doubled_once_restarts_the_time_and_the_end_gives_back_the_damage_from_before()
    {
        var f = Quiet();
        var record = DefenseRun.Record(f);
        var before = record.physDmg;
        PickUp(f, DefenseTemplates.DamageRune);
        Assert.Equal(before * 2, record.physDmg);
        Assert.True(DefenseRun.Named(f, "DamageRuneEffect").ActiveSelf);
        f.Seconds(10);
        PickUp(f, DefenseTemplates.DamageRune);
        Assert.Equal(before * 2, record.physDmg);
        f.Seconds(10); // past the first rune's end
        Assert.Equal(before * 2, record.physDmg);
        f.Seconds(5.2f);
        Assert.Equal(before, record.physDmg);
        Assert.False(Runes(f).doubleDamageState);
        Assert.False(DefenseRun.Named(f, "DamageRuneEffect").ActiveSelf);
    }

    [Fact]
    public void A_second_speed_rune_is_not_cut_short_by_the_first_ones_end()
    {
        var f = Quiet();
        var speed = DefenseRun.Hero(f).Transform.GetChild(0).GameObject.GetComponent<GetCurrentAnimState>()!;
        PickUp(f, DefenseTemplates.SpeedRune);
        Assert.True(speed.speedRune);
        f.Seconds(10);
        PickUp(f, DefenseTemplates.SpeedRune);
        f.Seconds(6); // the first rune would have ended here
        Assert.True(speed.speedRune);
        f.Seconds(9.2f);
        Assert.False(speed.speedRune);
    }

    [Fact]
    public void Healing_runs_until_its_time_ends_or_the_hero_is_hit()
    {
        var f = Quiet();
        var record = DefenseRun.Record(f);
        PickUp(f, DefenseTemplates.HealingRune);
        Assert.Equal(100f, record.healingPoint);
        Assert.True(DefenseRun.Named(f, "HealingEffect").ActiveSelf);
        f.Seconds(2);
        DefenseRun.Hero(f).GetComponent<GetDamage>()!.GetDamageVoronka(null, 1, null);
        f.Step();
        Assert.Equal(0f, record.healingPoint);
        Assert.False(DefenseRun.Named(f, "HealingEffect").ActiveSelf);

        PickUp(f, DefenseTemplates.HealingRune);
        f.Seconds(10.2f);
        Assert.Equal(0f, record.healingPoint);
    }

    [Fact]
    public void A_level_up_during_double_damage_doubles_the_new_damage_and_after_its_end_a_level_up_doubles_nothing()
    {
        // Two heroes level up alike; one of them takes a damage rune first.
        var plain = Quiet();
        var rune = Quiet();
        PickUp(rune, DefenseTemplates.DamageRune);
        void LevelUp(int exp)
        {
            foreach (var f in new[] { plain, rune })
            {
                DefenseRun.Hero(f).GetComponent<LevelUpController>()!.GetExp(exp);
                f.Step(2);
            }
        }
        LevelUp(1000);
        Assert.True(DefenseRun.Record(rune).Level > 1);
        Assert.Equal(DefenseRun.Record(plain).Level, DefenseRun.Record(rune).Level);
        Assert.Equal(DefenseRun.Record(plain).physDmg * 2, DefenseRun.Record(rune).physDmg);

        rune.Seconds(15.2f);
        Assert.Equal(DefenseRun.Record(plain).physDmg, DefenseRun.Record(rune).physDmg);
        LevelUp(5000);
        Assert.Equal(DefenseRun.Record(plain).Level, DefenseRun.Record(rune).Level);
        Assert.Equal(DefenseRun.Record(plain).physDmg, DefenseRun.Record(rune).physDmg);
        Assert.False(Runes(rune).doubleDamageState);
    }
}
