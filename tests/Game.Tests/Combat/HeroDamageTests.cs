/*
 * Checks what a hit costs a hero after armor, guard or mana shield, and which get-hit, stun,
 * poison and death flags it leaves on the body. A test builds a Range, which steps the world once
 * and then overwrites the hero's record with round numbers, so expected health is a plain sum.
 * Some hits arrive as a tagged volume set on the hero and need a physics step to land. Others call
 * CheckTrigger or GetDamageVoronka directly and are read at once, and timed effects are followed
 * by advancing the world.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Combat;

/// <summary>Every way a hero is hurt, on a warrior (or mage) body in a real scene, with armor 20 and 1000 health.</summary>
public class HeroDamageTests
{
    /// <summary>
    /// Range gives this armor to the hero and the rows subtract it; literal results such as 970 for
    /// a guarded 100 count on 20 too.
    /// </summary>
    private const int Armor = 20;

    private sealed class Range
    {
        public readonly CombatFixture F;
        public readonly PlayerManager Caster;
        public readonly PlayerManager Me;
        public readonly GetDamage Intake;

        public Range(string heroClass = "Warrior")
        {
            F = new CombatFixture(heroClass: heroClass);
            Caster = Attackers.Hero(F.World, level: 3, str: 20, agi: 12, physDmg: 50, magDmg: 40);
            // The step runs before the record is overwritten, so values set while the world starts
            // up cannot replace the fixed numbers.
            F.Step();
            Me = F.HeroRecord;
            // No regeneration, so every change is a hit.
            (Me.str, Me.intl, Me.armor, Me.maxHealth, Me.Health, Me.maxMana, Me.Mana) = (0, 0, Armor, 1000, 1000, 600, 600);
            Intake = F.HeroIntake;
        }

        public Collider Hit(string tag, GameObject? root, Action<GameObject>? extra = null) =>
            Attackers.Volume(F.World, tag, F.Hero!.Transform.Position + new Vector3(0, 1, 0), root, extra);
    }

    /// <summary>
    /// The caster has str 20, agi 12, physDmg 50 and magDmg 40, so BerserkFirstMagic is 3 * 32 / 2
    /// + 150 = 198 raw and 178 after armor. Rows without "- Armor" pierce it: MageSecondMagic costs
    /// the full 40 + 150 = 190.
    /// </summary>
    public static TheoryData<string, float, bool> Rows() => new()
    {
        // tag, dealt after armor, shows the get-hit state
        { "BerserkFirstMagic", 3 * (20 + 12) / 2 + 150 - Armor, false },
        { "BerserkSecondMagic", 20 + 12 + 50 / 2 + 50 - Armor, false },
        { "Trap", 60 - Armor, false },
        { "RogueFirstMagic", 150 - Armor, true },
        { "RogueSecondMagic", 40 + 1000 * 3 / 100 - Armor, false },
        { "RogueSecondMagicPoison", 40 + 1000 * 3 / 100 - Armor, false },
        { "RogueThirdMagic", 50 - Armor, true },
        { "RogueUltimate", 25, true },
        { "RogueUltimatePoison", 25, true },
        { "NovaExplosion", 120, false },
        { "Nova", 120, false },
        { "Fireball", 120, false },
        { "MageSecondMagic", 40 + 50 * 3, false },
        { "MageUltimate", 50 * 3 - Armor, false },
        { "WarriorFirstMagic", 50 * 3 - Armor, false },
        { "WarriorSecondMagic", 20 * 2 + 100 * 3 - Armor, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_hit_kind_deals_its_raw_damage_with_armor_or_piercing_it(string tag, float dealt, bool reaction)
    {
        var r = new Range();
        r.Hit(tag, r.Caster.GameObject, g => Carriers.Carry(g, tag, r.Caster.GameObject));
        // A single step lands the hit and keeps poison to its first tick: RogueFirstMagic leaves
        // 1000 - 130 - 10 = 860.
        r.F.Step();

        var poisons = tag is "RogueFirstMagic" or "RogueSecondMagicPoison" or "RogueThirdMagic" or "RogueUltimatePoison";
        // The hero's poison (content: 10 a tick) ticks at once after a poisoning hit.
        Assert.Equal(1000 - dealt - (poisons ? 10 : 0), r.Me.Health);
        Assert.Equal(reaction, r.Intake.GetHitReactionVar);
        Assert.Equal(reaction, r.F.HeroBody.Input.GetHit);
        var stuns = tag is "RogueSecondMagic" or "RogueSecondMagicPoison" or "MageSecondMagic" or "WarriorSecondMagic";
        Assert.Equal(stuns, r.F.HeroBody.Input.Stunned);
        Assert.Equal(poisons, r.Intake.poisonActivate);
        // Once the body plays its stunned state it stands rooted.
        r.F.Seconds(0.3f);
        if (stuns) Assert.Equal(0f, r.F.HeroBody.Speed);
    }

    [Theory]
    [InlineData("Fireball")]
    [InlineData("Nova")]
    [InlineData("NovaExplosion")]
    [InlineData("BerserkFirstMagic")]
    public void A_casters_own_projectiles_and_thrown_axe_never_hurt_it(string tag)
    {
        var r = new Range();
        r.Hit(tag, null, g => Carriers.Carry(g, tag, r.F.Hero!));
        r.F.Step(2);
        Assert.Equal(1000f, r.Me.Health);
    }

    [Fact]
    public void The_berserks_cleave_has_no_such_check()
    {
        var r = new Range();
        r.Me.str = 0;
        r.Me.agi = 0;
        r.Me.physDmg = 60;
        // The hero is the root of a volume placed on itself and is still hurt: 60 / 2 + 50 - 20 =
        // 60, which leaves 940.
        r.Hit("BerserkSecondMagic", r.F.Hero);
        r.F.Step(2);
        Assert.Equal(1000f - (0 + 0 + 30 + 50 - Armor), r.Me.Health);
    }

    [Theory]
    [InlineData(30f, 40, 1f)]    // armor outweighs the hit: 1
    [InlineData(100f, 20, 80f)]
    public void Armor_leaves_a_least_hit_of_1(float raw, int armor, float dealt)
    {
        var r = new Range();
        r.Me.armor = armor;
        r.Intake.GetDamageVoronka(null, raw, null);
        Assert.Equal(1000 - dealt, r.Me.Health);
    }

    [Fact]
    public void A_warrior_holding_the_guard_takes_half_the_raw_damage_before_armor()
    {
        var r = new Range();
        r.F.HeroBody.Input.ThirdMagic = true;
        // Halving comes before armor: 100 / 2 - 20 = 30. The other order would give (100 - 20) / 2
        // = 40 and leave 960.
        r.Intake.GetDamageVoronka(null, 100, null);
        Assert.Equal(970f, r.Me.Health);

        var mage = new Range("Mage");
        mage.F.HeroBody.Input.ThirdMagic = true;
        mage.Intake.GetDamageVoronka(null, 100, null);
        Assert.Equal(920f, mage.Me.Health);
    }

    [Theory]
    // mana, hit, armor -> mana after, health lost, shield still up
    [InlineData(60f, 100f, 20, 10f, 0f, true)]
    [InlineData(40f, 100f, 20, 0f, 40f, false)]
    [InlineData(20f, 40f, 25, 0f, 0f, false)]
    public void The_mages_shield_drinks_hits_from_mana_and_drops_when_mana_runs_out(float mana, float hit, int armor, float manaAfter, float lost, bool up)
    {
        var r = new Range("Mage");
        var shield = r.F.Hero!.AddComponent<ShieldSkill>();
        r.Me.Mana = mana;
        r.Me.armor = armor;
        r.Intake.magicShieldState = true;
        // A raw 100 takes 50 of 60 mana and no health. With 40 mana the shield empties and 40
        // health is lost, which matches 100 - 20 armor - 40 mana. In the last row a raw 40 uses up
        // exactly 20 mana, so the shield drops although no health is lost.
        r.Intake.GetDamageVoronka(null, hit, null);
        Assert.Equal(manaAfter, r.Me.Mana);
        Assert.Equal(1000 - lost, r.Me.Health);
        Assert.Equal(up, r.Intake.magicShieldState);
        Assert.Equal(!up, shield.Dropped);
    }

    [Fact]
    public void The_shield_never_kills_the_next_unshielded_hit_does()
    {
        var r = new Range("Mage");
        r.Me.Mana = 0;
        r.Me.Health = 30;
        r.Intake.magicShieldState = true;
        // With no mana to absorb it, this hit takes 30 health below zero, yet the shielded path
        // leaves Death unset. The second call finds the shield down and sets it.
        r.Intake.GetDamageVoronka(null, 200, null);
        Assert.True(r.Me.Health < 0);
        Assert.False(r.F.HeroBody.Input.Death);
        r.Intake.GetDamageVoronka(null, 200, null);
        Assert.True(r.F.HeroBody.Input.Death);
    }

    [Fact]
    public void The_get_hit_state_shows_half_a_second_and_a_second_hit_does_not_lengthen_it()
    {
        var r = new Range();
        var capsule = r.Caster.GetComponent<CapsuleCollider>()!;
        r.Intake.CheckTrigger(capsule, "axe");
        Assert.Equal(1000f - 30, r.Me.Health);
        r.F.Seconds(0.3f);
        // This hit comes 0.3 s into the state, and the check at 0.55 s finds the state over; a
        // restarted timer would have run to 0.8 s. A hit after the end starts a new half second.
        r.Intake.CheckTrigger(capsule, "axe");
        r.F.Seconds(0.25f);
        Assert.False(r.F.HeroBody.Input.GetHit);
        r.Intake.CheckTrigger(capsule, "axe");
        Assert.True(r.F.HeroBody.Input.GetHit);
        r.F.Seconds(0.45f);
        Assert.True(r.F.HeroBody.Input.GetHit);
        r.F.Seconds(0.1f);
        Assert.False(r.F.HeroBody.Input.GetHit);
    }

    [Fact]
    public void The_stun_freezes_the_body_and_gives_its_speed_back_when_it_ends()
    {
        var r = new Range();
        r.F.HeroBody.Speed = 6;
        r.Intake.MicroStunFromShuriken();
        Assert.Equal((true, 0f), (r.F.HeroBody.Input.Stunned, r.F.HeroBody.Speed));
        r.F.Seconds(1.5f);
        // A second stun does extend the time: 3.4 s after the first it still holds, and it ends
        // about 2 s after the second. The speed given back must be 6, not the 0 in force when the
        // second stun began.
        r.Intake.MicroStunFromShuriken();
        r.F.Seconds(1.9f);
        Assert.True(r.F.HeroBody.Input.Stunned);
        r.F.Seconds(0.2f);
        Assert.Equal((false, 6f), (r.F.HeroBody.Input.Stunned, r.F.HeroBody.Speed));
    }

    [Fact]
    public void Poison_can_take_a_hero_to_zero_the_melee_path_then_does_nothing_and_the_next_skill_hit_kills()
    {
        var r = new Range();
        r.Me.Health = 15;
        r.Intake.PoisonStartOrRestart();
        // Ticks of 10 take 15 to 5 at once and then past zero within 1.2 s. Poison does not set
        // Death itself, so the hero stays up at 0.
        r.F.Seconds(1.2f);
        Assert.Equal(0f, r.Me.Health); // the fight record lifts a negative health to 0
        Assert.False(r.F.HeroBody.Input.Death);
        Assert.Null(r.F.World.Objects.FindComponent<DeathPopUp>());

        r.Intake.CheckTrigger(r.Caster.GetComponent<CapsuleCollider>()!, "axe");
        r.F.Step();
        Assert.False(r.F.HeroBody.Input.Death);

        // A skill volume takes the path that does set Death at zero health, and the DeathPopUp
        // follows.
        r.Hit("WarriorFirstMagic", r.Caster.GameObject);
        r.F.Step(2);
        Assert.True(r.F.HeroBody.Input.Death);
        Assert.NotNull(r.F.World.Objects.FindComponent<DeathPopUp>());
    }

    [Fact]
    public void Numbers_over_the_players_own_hero_are_red_and_shake_the_camera()
    {
        var r = new Range();
        // The number shows damage dealt, not the raw hit: 65 - 20 = 45.
        r.Intake.GetDamageVoronka(null, 65, null);
        var number = r.F.Hero!.GetComponentInChildren<Game.Hero.Hud.FloatingNumber>()!;
        Assert.Equal("45", number.text!.Content);
        Assert.Equal(Color.FromHex("#FF3B30"), number.text.Color);
        var shake = r.F.World.Objects.FindComponent<Game.Hero.Shake>()!;
        Assert.True(shake.IsShaking);
        r.F.Seconds(0.3f);
        Assert.False(shake.IsShaking);
    }

    private sealed class ShieldSkill : Component, IMagicShieldSkill
    {
        public bool Dropped { get; private set; }
        public void ShieldDown() => Dropped = true;
    }
}
