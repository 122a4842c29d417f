using FourBanners.Game.Combat;

namespace FourBanners.Game.Tests.Combat;

/// <summary>
/// Wherever a creep comes from, where it stops to swing and what its swing sweeps agree: it walks up to
/// the player's hero in a real stage by itself, stops outside the hero's body and hurts it within a few
/// swings, one hit at most per volume it opens.
/// </summary>
public class CreepReachTests
{
    public static TheoryData<string, string, bool> Approaches()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var kind in ReachFixture.KindNames())
        {
            foreach (var (name, _) in ReachFixture.OpenAngles) data.Add(kind, name, false);
            foreach (var (name, _) in ReachFixture.WallAngles) data.Add(kind, name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_creep_walking_up_from_any_side_hurts_the_hero_within_a_few_swings(string kind, string side, bool heroFacesWall)
    {
        var angles = heroFacesWall ? ReachFixture.WallAngles : ReachFixture.OpenAngles;
        var r = new ReachFixture(kind, angles.First(a => a.Name == side).Degrees, heroFacesWall);
        var blows = 0;
        CombatNews.Of(r.F.World).Damaged += n =>
        {
            if (n.Victim == r.Hero && n.Attacker == r.Creep) blows++;
        };
        var full = r.Record.Health;
        var openedBefore = r.Openings;
        var closest = float.MaxValue;

        // Walking five metres takes two seconds at most; four swings of the slowest kind take six more.
        var start = r.Creep.Transform.Position;
        for (var i = 0; i < 8 * 60 && r.Record.Health >= full; i++)
        {
            r.F.Step();
            if (r.Enemy.dist < r.Enemy.attackDistanceMin) closest = Math.Min(closest, r.FlatDistance);
        }

        Assert.True(r.Record.Health < full,
            $"{kind} from the {side} never hurt the hero: it stands {r.FlatDistance:0.00} off (came from {start}, stands at {r.Creep.Transform.Position}, hero at {r.Hero.Transform.Position}) and opened its volumes {r.Openings - openedBefore} times");
        Assert.True(closest >= r.TouchDistance - 0.05f, $"{kind} from the {side} stood {closest:0.00} from the hero, inside its body ({r.TouchDistance:0.00})");
        Assert.InRange(blows, 1, Math.Max(1, r.Openings - openedBefore));
    }

    /// <summary>Every kind from every side, the hero's class taking turns so each class meets several kinds and sides.</summary>
    public static TheoryData<string, string, string> HeroSwings()
    {
        var classes = new[] { "warrior", "mage", "rogue", "berserk" };
        var data = new TheoryData<string, string, string>();
        var n = 0;
        foreach (var kind in ReachFixture.KindNames())
            foreach (var (name, _) in ReachFixture.OpenAngles)
                data.Add(kind, name, classes[n++ % classes.Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeroSwings))]
    public void The_heros_swings_land_on_a_creep_walking_up_from_any_side(string kind, string side, string classCode)
    {
        var r = new ReachFixture(kind, ReachFixture.OpenAngles.First(a => a.Name == side).Degrees, atWall: false, classCode);
        var blows = 0;
        CombatNews.Of(r.F.World).Damaged += n =>
        {
            if (n.Victim == r.Creep && n.Attacker == r.Hero) blows++;
        };
        var attack = r.F.World.Objects.Find("Attack")!;
        Assert.True(r.F.World.Ui.Press(attack));
        var full = r.Enemy.Health;

        // The creep walks up in two seconds at most; the hero turns to it and lands within a few swings.
        for (var i = 0; i < 6 * 60 && blows == 0; i++)
        {
            r.Record.Health = r.Record.maxHealth; // a boss's blows must not end the test before the hero's land
            r.F.Step();
        }

        Assert.True(blows > 0, $"the {classCode}'s swings never landed on the {kind} from the {side}: it stands {r.FlatDistance:0.00} off, the hero faces {r.Hero.Transform.Forward}");
        Assert.True(r.Enemy.Health < full);
    }
}
