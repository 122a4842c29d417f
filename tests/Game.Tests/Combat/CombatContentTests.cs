/*
 * Checks the creep and hit-kind tables from two sides. Some tests load the game's own content
 * through one shared loader and compare tables with each other and with names the code relies on.
 * The others parse small, deliberately broken JSON texts and read the errors collected in the
 * thrown ContentException, each given by its path in the document.
 */
using FourBanners.Game.Combat;
using FourBanners.Game.Content;

namespace FourBanners.Game.Tests.Combat;

public class CombatContentTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; this way the content
    /// folder is looked up once.
    /// </summary>
    private static readonly ContentLoader Content = new(ContentFolder.Find());

    [Fact]
    public void Placements_name_only_creep_kinds_that_exist_and_the_kinds_cover_what_the_fights_need()
    {
        var kinds = Content.Load<CreepKinds>();
        foreach (var scene in Content.Load<CreepPlacements>().scenes)
            foreach (var spot in scene.creeps)
                Assert.True(kinds.Find(spot.kind) != null, $"{scene.scene} places '{spot.kind}', which creeps.json does not have");

        // Code refers to this creep by a constant, so renaming it in the content alone breaks the
        // match.
        Assert.NotNull(kinds.Find(EnemyGetDamage.OgreName));
        foreach (var cls in new[] { "Warrior", "Rogue", "Mage" })
            Assert.Contains(kinds.kinds, k => k.@class == cls && !k.boss);
        // A class outside the three keeps the physDmg of its template, as the Berserk and Golem
        // rows in CreepBehaviourTests show, so a zero here would leave it no damage of its own.
        Assert.Contains(kinds.kinds, k => k.@class is not ("Warrior" or "Rogue" or "Mage") && !k.boss && k.physDmg > 0);
        Assert.True(kinds.kinds.Count(k => k.boss) >= 3);
        Assert.All(kinds.kinds, k => Assert.InRange(k.attack.volumes.Count, 1, 4));
    }

    [Fact]
    public void A_kind_with_a_rig_part_missing_or_an_attack_volume_on_no_part_is_refused_with_its_field()
    {
        // One kind carries four faults at once: attackDistanceMin 2 above its maximum 1, a rig of
        // only "Body", a volume on the absent "Club", and closeAt 0.4 before openAt 0.5. The
        // crystal distances, 3 and 2, are in order.
        const string json = """
        { "kinds": [ { "name": "x", "class": "Warrior", "str": 0, "agi": 0, "intl": 0, "level": 0, "physDmg": 0, "exp": 0,
          "moveSpeed": 3, "radius": 15, "attackDistanceMax": 1, "attackDistanceMin": 2, "crystalAttackDistanceMax": 3, "crystalAttackDistanceMin": 2,
          "stunnedDuration": 2, "poison": { "duration": 1, "damage": 1, "tick": 0.5 }, "shuriken": { "staticDamage": 1, "percentOfMaxHealth": 1 },
          "sounds": { "getHitFromWeapon": "hit", "getHitReaction": "hit", "die": "death", "findPlayerReaction": "hit", "footsteps": ["footstep1"] },
          "look": { "scale": 1, "bodyRadius": 0.5, "bodyHeight": 2, "barHeight": 2.5, "parts": [
            { "name": "Body", "parent": null, "shape": "Box", "position": [0, 1, 0], "offset": [0, 0, 0], "size": [1, 1, 1], "color": "#808080" } ] },
          "attack": { "length": 1, "openAt": 0.5, "closeAt": 0.4, "volumes": [ { "part": "Club", "center": [0, 0, 0], "size": [1, 1, 1] } ] } } ] }
        """;
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<CreepKinds>(json, "creeps.json"));
        // All faults must arrive in a single exception, so validation has to go on after the first
        // one.
        var text = string.Join("\n", e.Errors);
        Assert.Contains("$.kinds[0].attackDistanceMin", text);
        Assert.Contains("the rig part 'ArmR' is missing", text);
        Assert.Contains("$.kinds[0].attack.volumes[0].part: 'Club' is no part of the look", text);
        Assert.Contains("$.kinds[0].attack: the volumes must open before they close", text);
    }

    [Fact]
    public void A_hit_kind_reading_an_unknown_number_placing_an_unknown_effect_or_a_table_without_the_melee_kind_is_refused_with_its_field()
    {
        const string json = """
        { "kinds": [
          { "kind": "Fireball", "stun": "sometimes",
            "creep": { "terms": [ { "of": ["carried", "luck+str"] } ], "effects": [ { "effect": "sparkles" } ] } },
          { "kind": "Fireball", "hero": { "terms": [ { "times": 3 } ] } } ] }
        """;
        var e = Assert.Throws<ContentException>(() => ContentLoader.Parse<HitKinds>(json, "hit-kinds.json"));
        var text = string.Join("\n", e.Errors);
        Assert.Contains("hit-kinds.json", text);
        // The index counts from zero, and "luck+str" is split at the plus: only the unknown half
        // is named.
        Assert.Contains("$.kinds[0].creep.terms[0].of[1]: 'luck' is no number a hit can read", text);
        Assert.Contains("$.kinds[0].creep.effects[0].effect: 'sparkles' is no effect of combat.json", text);
        Assert.Contains("$.kinds[0].stun", text);
        Assert.Contains("$.kinds[1].kind: 'Fireball' is listed twice", text);
        Assert.Contains("the melee kind 'axe' must be listed with both sides", text);
    }

    [Fact]
    public void Every_tag_a_hero_or_creep_volume_carries_has_its_row_for_both_bodies()
    {
        var kinds = Content.Load<HitKinds>();
        // This list is kept by hand, so a new volume tag is checked only once it is added here.
        string[] tags =
        [
            "Fireball", "Nova", "NovaExplosion", "MageSecondMagic", "MageUltimate", "WarriorFirstMagic", "WarriorSecondMagic",
            "BerserkFirstMagic", "BerserkSecondMagic", "RogueFirstMagic", "RogueSecondMagic", "RogueSecondMagicPoison",
            "RogueThirdMagic", "RogueUltimate", "RogueUltimatePoison", "Trap", HitKinds.Melee,
        ];
        // The property pattern also fails on null, so a missing row and a row with one side
        // missing are both caught.
        foreach (var tag in tags)
            Assert.True(kinds.Find(tag) is { creep: not null, hero: not null }, $"'{tag}' lacks a row or a side");
    }
}
