using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Combat;

/// <summary>
/// A hit is a volume entering a body: each volume of a swing hurts a body at most once while it is open,
/// whatever its contacts do meanwhile, so a swing lands at most as many hits as the volumes it opens.
/// </summary>
public class HitsPerSwingTests
{
    public static TheoryData<string> Kinds() => CreepFightTests.Kinds();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_creeps_swing_lands_at_most_one_hit_per_volume_it_opens_on_the_players_hero(string kind)
    {
        // Stage 2 with its own creeps sent far off and idle: the player's hero with its weapons, swinging back.
        var f = new FrontEndFixture();
        f.Store.SetString("charSpawnCode", "warrior");
        f.Load(9);
        f.Step(2);
        foreach (var c in f.World.Objects.FindAllWithTag("Creep"))
        {
            c.Transform.Position += new Vector3(500, 0, 0);
            c.GetComponent<Enemy>()!.stopEverything = true;
        }
        var hero = Game.Hero.PlayerManager.Shared(f.World).LocalPlayerInstance!;
        var record = hero.GetComponent<Game.Hero.PlayerManager>()!;
        var body = hero.GetComponent<Game.Hero.New_CC_Player>()!;
        f.Seconds(1); // the hero lands
        var creep = CreepTemplates.Spawn(f.World, kind, hero.Transform.Position + hero.Transform.Forward * 1.1f, 0);
        creep.Transform.LookAt(hero.Transform.Position);
        var enemy = creep.GetComponent<Enemy>()!;
        var attack = creep.Transform.GetChild(0).GameObject.GetComponent<EnemyAttack>()!;
        var model = attack.GetComponent<Animator>()!;
        var volumes = new[] { attack.AttackCollider1, attack.AttackCollider2, attack.AttackCollider3, attack.AttackCollider4 }
            .Where(v => v != null).Select(v => v!).ToList();
        var blows = 0;
        CombatNews.Of(f.World).Damaged += n =>
        {
            if (n.Victim == hero && n.Attacker == creep) blows++;
        };
        var hits = volumes.Select(v => v.GetComponent<HitVolume>()!).ToList();
        var openedBefore = hits.Sum(h => h.Openings);
        var worst = 0;
        // Now and then the hero steps back mid-swing, so the creep cuts its swing short and chases.
        var away = Vector3.Normalize(hero.Transform.Position - creep.Transform.Position) * 2.5f;
        away.Y = 0;
        // Twenty seconds of swings between a hero and a creep that cannot fall; frames of uneven length as a busy machine
        // gives them, so some frames run several physics steps.
        for (var i = 0; i < 20 * 40; i++)
        {
            if (i % 200 == 110) hero.Transform.Position += away;
            if (i % 200 == 190) hero.Transform.Position -= away;
            record.maxHealth = record.Health = 1e7f;
            enemy.maxHealth = enemy.Health = 1e7f;
            body.Input.Attack = i % 80 < 30; // the hero swings back now and then
            var before = blows;
            f.World.Step(i % 3 == 0 ? 0.07f : 1f / 60f);
            worst = Math.Max(worst, blows - before);
            if (model.GetCurrentStateName(0) == "Run")
                Assert.True(volumes.All(v => !v.ActiveSelf), $"{kind} runs with a volume of its cut-short swing open");
        }

        // Every opening the swing clip asks for, a cut-short swing's volume opened again included.
        var openings = hits.Sum(h => h.Openings) - openedBefore;
        Assert.True(openings >= volumes.Count * 5, $"{kind} opened its volumes only {openings} times");
        Assert.True(blows >= 1, $"{kind} never landed a blow");
        Assert.True(blows <= openings, $"{kind} landed {blows} blows from {openings} volume openings");
        Assert.True(worst <= volumes.Count, $"{kind} landed {worst} blows in one frame with {volumes.Count} volumes");
    }

    [Fact]
    public void An_open_volume_hurts_once_however_often_it_leaves_and_enters_and_again_once_it_opens_anew()
    {
        var f = new CombatFixture();
        var caster = Attackers.Hero(f.World, physDmg: 50);
        var creep = f.Creep("ogre", new Vector3(0, 0, 0));
        creep.GetComponent<Enemy>()!.stopEverything = true;
        f.Step();
        var enemy = creep.GetComponent<Enemy>()!;
        enemy.armor = 0;
        var start = enemy.Health;
        var volume = Attackers.Volume(f.World, "WarriorFirstMagic", new Vector3(0, 1, 0), caster.GameObject, radius: 0.5f).GameObject;

        // In, out, in, out while open: one hit; and a frame of many physics steps changes nothing.
        for (var i = 0; i < 6; i++)
        {
            volume.Transform.Position = new Vector3(i % 2 == 0 ? 0 : 5, 1, 0);
            f.World.Step(i == 3 ? 0.1f : 1f / 60f);
        }
        Assert.Equal(start - 150, enemy.Health);

        // Closed and opened again over the creep: the new opening lands a new hit.
        volume.Transform.Position = new Vector3(0, 1, 0);
        volume.SetActive(false);
        f.Step(2);
        volume.SetActive(true);
        f.Step(2);
        Assert.Equal(start - 300, enemy.Health);

        // Retagged while open (a skill taking over the hand) is a new hit of the new kind.
        volume.Tag = "RogueThirdMagic";
        volume.SetActive(false);
        volume.SetActive(true);
        f.Step(2);
        Assert.Equal(start - 350 - 8, enemy.Health); // and the ogre's poison ticks at once
    }
}
