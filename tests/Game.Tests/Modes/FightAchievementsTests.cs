/*
 * Plays a stage through the front-end fixture and checks that the saved creep-kill count rises by
 * one per felled creep, whatever blows land on the body later. FellAndHitAgain deals the blows and
 * Kills reads the count from the save store, so the assertions see what was saved. The second test
 * changes scenes to show that the counting component lives only in a stage.
 */
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Modes;
using FourBanners.Game.State;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Modes;

/// <summary>The creep-kill achievement counter, kept from the combat news by the stage's own counters.</summary>
public class FightAchievementsTests
{
    private static int Kills(FrontEndFixture f) => f.World.Store.Get(SaveKeys.AchievementsKillsCreep);

    /// <summary>Fells a creep of the stage with the hero's blows, then hits the fallen creep three times more.</summary>
    private static void FellAndHitAgain(FrontEndFixture f, Enemy creep)
    {
        var hero = StageRun.Hero(f).GetComponent<CapsuleCollider>()!;
        var intake = creep.GetComponent<EnemyGetDamage>()!;
        intake.GetDamageVoronka(hero, 99999);
        Assert.True(creep.IsDead);
        for (var i = 0; i < 3; i++)
        {
            f.Step(5);
            intake.CheckTrigger(hero, "axe");
            intake.GetDamageVoronka(hero, 99999);
        }
        f.Step();
    }

    [Theory]
    [InlineData(null, 2)]
    [InlineData(41, 43)]
    public void Each_creep_felled_in_a_stage_counts_once_however_often_it_is_hit_after(int? stored, int expected)
    {
        // A null leaves the key unset, so two kills give 2; a stored 41 is carried on to 43.
        var f = StageRun.Start(profile: s => { if (stored is { } n) s.SetInt(SaveKeys.AchievementsKillsCreep.Name, n); });
        var creeps = f.World.Objects.FindComponents<Enemy>();
        Assert.True(creeps.Count >= 2, "stage 1 places creeps");
        FellAndHitAgain(f, creeps[0]);
        FellAndHitAgain(f, creeps[1]);
        Assert.Equal(expected, Kills(f));
        Assert.Equal(2f, StageStatistics.Shared(f.World).DefeatedMonsters);
        Assert.Equal(2, f.World.Objects.FindComponent<FightAchievements>()!.CreepsCounted);
    }

    [Fact]
    public void A_stage_played_again_counts_with_one_counter_and_the_menu_keeps_none()
    {
        var f = StageRun.Start();
        FellAndHitAgain(f, f.World.Objects.FindComponents<Enemy>()[0]);
        // The store outlives these loads. A counter left over from the first visit would count the
        // next kill a second time and bring the total to 3 instead of 2.
        f.Load(1);
        f.Step(3);
        Assert.Empty(f.World.Objects.FindComponents<FightAchievements>());
        f.Load(3);
        f.Step(3);
        Assert.Single(f.World.Objects.FindComponents<FightAchievements>());
        FellAndHitAgain(f, f.World.Objects.FindComponents<Enemy>()[0]);
        Assert.Equal(2, Kills(f));
    }
}
