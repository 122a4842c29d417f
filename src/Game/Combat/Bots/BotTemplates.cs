using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat.Bots;

/// <summary>
/// A bot template "bots/&lt;look&gt;" for every hero look: the look's own fight body, driven by
/// <see cref="AI"/> over a path agent instead of the player's controls. The agent carries the body, so
/// it is moved kinematically like a creep's; its intake and defeat sequence are tuned as the player's.
/// </summary>
public static class BotTemplates
{
    public const string Prefix = "bots/";

    public static void Install(World world)
    {
        var heroes = HeroTemplates.FightList(world);
        if (heroes.Count == 0 || world.Templates.Contains(Prefix + heroes[0].Name)) return;
        var tuning = world.Content().Load<BotTuning>();
        foreach (var h in heroes)
        {
            var hero = h;
            world.Templates.Register(Prefix + hero.Name, go => Build(go, hero, tuning));
        }
    }

    /// <summary>The bot template of a look, or null for a name that is no look.</summary>
    public static Template? Of(World world, string look)
    {
        Install(world);
        return world.Templates.Contains(Prefix + look) ? world.Templates.Get(Prefix + look) : null;
    }

    private static void Build(GameObject go, Template hero, BotTuning tuning)
    {
        // First, so it wakes first: the touch controller is switched off before it would wake.
        go.AddComponent<AI>();
        hero.Build(go);
        go.AddComponent<NavMeshAgent>(n =>
        {
            n.StoppingDistance = tuning.stoppingDistance;
            n.AngularSpeed = 540f;
        });
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        HeroCombat.Equip(go);
    }
}
