/*
 * Plays a whole stage fight by script to check that a low-level hero can win it. The test loads
 * the stage, raises the hero to the wanted level and then takes the nearest living creep in turn
 * until none stands. During a fight StepUpTo keeps the hero in reach and facing the creep, CastAny
 * taps a skill now and then, and the attack button is pressed before each step. Damage news is
 * totalled along the way to explain a failure.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Combat;

/// <summary>Stage 2's real creeps, fought by a level-2 or level-3 hero of the real template with its sword and skills.</summary>
public class StageTwoFightTests
{
    [Theory]
    [InlineData("warrior", "Warrior", 3)]
    [InlineData("rogue", "Rogue", 2)]
    public void A_level_2_or_3_hero_beats_every_creep_of_stage_2_without_falling(string code, string className, int level)
    {
        var f = new FrontEndFixture();
        // The class code must be stored before the load, since the hero is spawned from it.
        f.Store.SetString("charSpawnCode", code);
        f.Load(9);
        f.Seconds(1);
        var hero = PlayerManager.Shared(f.World).LocalPlayerInstance!;
        var record = hero.GetComponent<PlayerManager>()!;
        var levels = hero.GetComponent<LevelUpController>()!;
        while (record.Level < level) levels.GetExp(100);
        // Health is filled after levelling, so the fight starts from the maximum of the final
        // level.
        record.Health = record.maxHealth;
        var full = record.maxHealth;
        var lost = 0f;
        var dealt = 0f;
        var blows = 0;
        CombatNews.Of(f.World).Damaged += n => { if (n.Victim == hero) { lost += n.Dealt; blows++; } else dealt += n.Dealt; };
        var frames = 0;

        var creeps = f.World.Objects.FindComponents<Enemy>();
        Assert.NotEmpty(creeps);
        var attack = f.Object("Canvas/Attack");
        // As a player meets them: walk up to the nearest creep still standing and swing until it falls.
        while (creeps.Find(c => !c.IsDead) is not null)
        {
            var here = hero.Transform.Position;
            var next = creeps.Where(c => !c.IsDead).MinBy(c => Vector3.Distance(c.Transform.Position, here))!;
            // A creep gets at most 3600 frames, a minute at the 60 frames a second used in the
            // message. Running out ends the loop, and the check below then fails instead of the
            // test hanging.
            for (var i = 0; i < 60 * 60 && !next.IsDead; i++)
            {
                if (i % 30 == 0) StepUpTo(hero, next.Transform.Position);
                // Casts fall on frames 20, 65, 110 and so on, offset from frame 0, where the first
                // approach happens.
                if (i % 45 == 20) CastAny(f, className);
                f.World.Ui.Press(attack);
                f.Step();
                frames++;
                Assert.True(record.Health > 0, $"the {code} (max {full}, armor {record.armor}, dmg {record.physDmg}) cast skills and fell to a {next.GameObject.Name} after taking {lost} in {blows} blows over {frames / 60f:0.0} s, dealing {dealt}; {creeps.Count(c => c.IsDead)} of {creeps.Count} down; near: {string.Join(", ", creeps.Where(c => !c.IsDead && Vector3.Distance(c.Transform.Position, hero.Transform.Position) < 4).Select(c => c.GameObject.Name + " " + c.physDmg + "/" + c.Health))}");
            }
            f.World.Ui.Release(attack);
            Assert.True(next.IsDead, $"{next.GameObject.Name} still stands with {next.Health}");
        }
        Assert.False(hero.GetComponent<New_CC_Player>()!.Input.Death);
        Assert.Null(f.World.Objects.FindComponent<DeathPopUp>());
    }

    private static readonly string[] SkillButtons = ["FirstMagic", "SecondMagic", "ThirdMagic", Game.Hero.Skills.SkillHud.UltimateButton];

    /// <summary>Taps the first skill whose cooldown and mana allow it, as a player does in a crowd.</summary>
    private static void CastAny(FrontEndFixture f, string className)
    {
        foreach (var name in SkillButtons)
        {
            var button = f.Object($"Canvas/Skills/{className}Skills/{name}");
            // A skill on cooldown is passed over for the next in the list. The return after one
            // tap keeps a call to a single skill; if none is ready, nothing is pressed.
            if (button.GetComponent<Game.Hero.Skills.ButtonCD>()!.cdBool) continue;
            f.World.Ui.Press(button);
            f.World.Ui.Release(button);
            return;
        }
    }

    private static void StepUpTo(GameObject hero, Vector3 creep)
    {
        var flat = creep - hero.Transform.Position;
        flat.Y = 0;
        // When hero and creep stand on the same spot the direction has no length and normalizing
        // it would give NaN, so a fixed direction is used.
        if (flat.LengthSquared() < 1e-4f) flat = Axis.Forward;
        var dir = Vector3.Normalize(flat);
        // Beyond 1.6 the hero is set down 1.4 from the creep on the side it came from: from 5 away
        // it jumps to 1.4, while at 1.5 it stays. The gap between the two distances avoids moving
        // it for small drifts.
        if (flat.Length() > 1.6f) hero.Transform.Position = new Vector3(creep.X, hero.Transform.Position.Y, creep.Z) - dir * 1.4f;
        hero.Transform.LookAt(new Vector3(creep.X, hero.Transform.Position.Y, creep.Z));
        // Clearing the velocity keeps earlier motion from carrying the hero off its new place.
        if (hero.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }
}
