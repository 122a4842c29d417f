using System.Numerics;
using System.Text.Json;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Combat.Bots;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Tests.Combat.Bots;

/// <summary>Bots and the hero hurt each other through the one hit pipeline, a swing at a time, and a fight replays from its seed.</summary>
public class BotFightTests
{
    public static TheoryData<string> Pairs() => new() { "hero hits bot", "bot hits hero", "bot hits bot" };

    /// <summary>
    /// However the fight goes, a body takes at most one melee blow per opening of the attacker's hand
    /// volumes (each swing opens one), and the fight lands some.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Melee_between_heroes_lands_at_most_once_per_swing(string pair)
    {
        var a = new ArenaFight();
        var bots = a.Keep(pair == "bot hits bot" ? 2 : 1);
        var heroAt = a.Hero.Transform.Position;
        GameObject attacker, victim;
        if (pair == "bot hits bot")
        {
            // The hero stands far off, so the two bots have only each other near.
            ArenaFight.Place(a.Hero, heroAt + new Vector3(12, 0, 0));
            ArenaFight.Place(bots[0], heroAt + new Vector3(-8, 0, 0));
            ArenaFight.Place(bots[1], heroAt + new Vector3(-8, 0, 1.8f));
            (attacker, victim) = (bots[0], bots[1]);
        }
        else
        {
            ArenaFight.Place(bots[0], heroAt + new Vector3(0, 0, 1.6f));
            (attacker, victim) = pair == "hero hits bot" ? (a.Hero, bots[0]) : (bots[0], a.Hero);
        }
        var hands = Hands(attacker);
        Assert.NotEmpty(hands);
        var attackButton = a.World.Objects.Find("Attack")!.GetComponent<FixedButton>()!;
        var blows = 0;
        CombatNews.Of(a.World).Damaged += n =>
        {
            if (n.Victim == victim && n.Attacker == attacker && n.Kind == "axe") blows++;
        };
        var opened = hands.Sum(h => h.Openings);
        for (var i = 0; i < 60 * 12; i++)
        {
            a.Unbreakable();
            if (pair == "hero hits bot")
            {
                // The hero keeps facing the bot and swings.
                var to = victim.Transform.Position - a.Hero.Transform.Position;
                a.Hero.Transform.LookAt(a.Hero.Transform.Position + to with { Y = 0 });
                attackButton.Pressed = true;
            }
            a.World.Step(i % 5 == 0 ? 0.05f : ArenaFight.Frame);
            var openings = hands.Sum(h => h.Openings) - opened;
            Assert.True(blows <= openings, $"{pair}: {blows} blows from {openings} openings by frame {i}");
        }
        Assert.True(blows >= 3, $"{pair}: only {blows} blows landed in twelve seconds");
    }

    /// <summary>The typed hits of the attacker's hand volumes (the swing's, and a skill's while it takes a hand over).</summary>
    private static List<HitVolume> Hands(GameObject body)
    {
        var attack = body.GetComponentInChildren<PersonAttack>()!;
        return new[] { attack.swordTrigger, attack.swordTrigger2 }.Where(v => v != null).Select(v => HitVolume.On(v!)).ToList();
    }

    [Fact]
    public void A_bot_felled_by_the_hero_pays_the_hero_its_experience_and_one_felled_by_a_bot_pays_nobody()
    {
        var a = new ArenaFight();
        var bots = a.Keep(2);
        (int, int) Grown() => (a.HeroRecord.Level, a.HeroRecord.exp);
        var before = Grown();
        bots[0].GetComponent<GetDamage>()!.CheckTrigger(a.Hero.GetComponent<CapsuleCollider>()!, "axe");
        bots[0].GetComponent<PlayerManager>()!.Health = 1;
        bots[0].GetComponent<GetDamage>()!.CheckTrigger(a.Hero.GetComponent<CapsuleCollider>()!, "axe");
        a.F.Step();
        Assert.True(ArenaFight.Brain(bots[0]).Fallen);
        var paid = Grown();
        Assert.NotEqual(before, paid);

        bots[1].GetComponent<PlayerManager>()!.Health = 1;
        a.Controller.bots.Add(a.Send("Warrior", new Vector3(20, 0, 0)));
        var other = a.Controller.bots[^1];
        bots[1].GetComponent<GetDamage>()!.CheckTrigger(other.GetComponent<CapsuleCollider>()!, "axe");
        a.F.Step();
        Assert.True(ArenaFight.Brain(bots[1]).Fallen);
        Assert.Equal(paid, Grown());
    }

    [Fact]
    public void The_same_seed_replays_the_same_fight_and_another_seed_another()
    {
        static string Fight(int seed)
        {
            var a = new ArenaFight(5, seed);
            a.F.Seconds(15);
            return Sans(WorldDump.Write(a.World));
        }
        var first = Fight(21);
        Assert.Equal(first, Fight(21));
        Assert.NotEqual(first, Fight(22));
        // The fight went somewhere: fifteen seconds in, blows have landed.
        using var dump = JsonDocument.Parse(first);
        var hurt = dump.RootElement.EnumerateArray()
            .Where(o => o.TryGetProperty("values", out var v) && v.TryGetProperty("PlayerManager", out _))
            .Select(o => o.GetProperty("values"))
            .Count(v => v.GetProperty("PlayerManager").GetProperty("Health").GetDouble() < v.GetProperty("PlayerManager").GetProperty("maxHealth").GetDouble());
        Assert.True(hurt >= 2, $"only {hurt} fighters hurt");
    }

    /// <summary>The profile's generated player name differs by machine time; everything else is the fight.</summary>
    private static string Sans(string dump)
    {
        using var doc = JsonDocument.Parse(dump);
        return doc.RootElement.GetProperty("objects").GetRawText();
    }
}
