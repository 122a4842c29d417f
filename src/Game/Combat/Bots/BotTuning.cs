using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Combat.Bots;

/// <summary>
/// <c>content/bots.json</c>: the pace of a bot's decisions, how many bots an arena sends, the four skill
/// slots and how each class fights.
/// </summary>
[ContentFile("bots.json")]
public sealed record BotTuning(
    [Range(0.01, 2)] float decideEvery,
    [Range(1, 50)] int botCount,
    [Range(0, 30)] float removeAfterDeath,
    [Range(0.05, 5)] float arriveDistance,
    [Range(0, 5)] float stoppingDistance,
    [Range(0, 30)] float castSeconds,
    [Range(0, 1000)] float engageDistance,
    [Range(1, 200)] int patrolPoints,
    [Count(4)] IReadOnlyList<BotSlot> slots,
    [NotEmpty] IReadOnlyList<BotClass> classes) : IContentCheck
{
    public BotClass? ForClass(string heroClass)
    {
        foreach (var c in classes)
            if (c.heroClass == heroClass) return c;
        return null;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "classes");
        check.Unique(classes, list, "heroClass", c => c.heroClass);
        foreach (var c in HeroClass.All)
            if (ForClass(c.Name) == null) check.Error(list, $"the class '{c.Name}' has no entry");
        for (var i = 0; i < classes.Count; i++)
        {
            var at = ContentChecker.Item(list, i);
            CheckDraws(check, ContentChecker.Field(at, "inRange"), classes[i].inRange);
            CheckDraws(check, ContentChecker.Field(ContentChecker.Field(at, "outOfRange"), "draws"), classes[i].outOfRange.draws);
        }
    }

    private void CheckDraws(ContentChecker check, string path, IReadOnlyList<BotDraw> draws)
    {
        for (var i = 0; i < draws.Count; i++)
            if (slots[draws[i].slot - 1].flag.Length == 0)
                check.Error(ContentChecker.Field(ContentChecker.Item(path, i), "slot"), $"slot {draws[i].slot} casts no skill");
    }
}

/// <summary>A skill slot: the animation flag its cast raises (empty: no skill) and how long until it can be cast again.</summary>
public sealed record BotSlot(
    [OneOf("FirstMagic", "SecondMagic", "ThirdMagic", "Ultimate", "")] string flag,
    [Range(0, 600)] float cooldown);

/// <summary>One try at a skill: the slot it casts and the odds, 1 in <paramref name="oneIn"/>.</summary>
public sealed record BotDraw([Range(1, 4)] int slot, [Range(1, 10000)] int oneIn);

/// <summary>The draws a bot makes while its target is farther than its attack range, when it is beyond <paramref name="beyond"/>.</summary>
public sealed record BotFarDraws([Range(0, 1000)] float beyond, IReadOnlyList<BotDraw> draws);

/// <param name="pausesToCast">A cast stops the swing and sends the bot wandering for the cast time (all but the rogue).</param>
public sealed record BotClass(
    [NotEmpty] string heroClass,
    [Range(0, 20)] float fightSpeed,
    [Range(0.1, 20)] float attackRange,
    [Range(0, 20)] float wanderSpeed,
    bool pausesToCast,
    IReadOnlyList<BotDraw> inRange,
    BotFarDraws outOfRange);
