using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Combat.Bots;
using FourBanners.Game.Hero;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Combat.Bots;

/// <summary>A battle-cup arena as the player opens it: the player's warrior and the arena's bots, ready to be thinned out and placed.</summary>
internal sealed class ArenaFight
{
    public const float Frame = FrontEndFixture.Frame;

    public ArenaFight(int buildIndex = 5, int seed = 7)
    {
        F = new FrontEndFixture(seed: seed);
        F.Store.SetString("charSpawnCode", "warrior");
        F.Load(buildIndex);
        F.Step(2);
        Hero = PlayerManager.Shared(World).LocalPlayerInstance ?? throw new InvalidOperationException("no hero in the arena");
        Controller = AIController.Of(World) ?? throw new InvalidOperationException("no bot controller in the arena");
    }

    public FrontEndFixture F { get; }
    public World World => F.World;
    public GameObject Hero { get; }
    public AIController Controller { get; }
    public PlayerManager HeroRecord => Hero.GetComponent<PlayerManager>()!;

    public List<GameObject> Bots => Controller.bots.Where(b => !b.IsDestroyed).ToList();

    /// <summary>Takes every bot of the arena away but the first <paramref name="keep"/>.</summary>
    public List<GameObject> Keep(int keep)
    {
        var bots = Bots;
        foreach (var b in bots.Skip(keep)) World.Destroy(b);
        F.Step();
        return bots.Take(keep).ToList();
    }

    /// <summary>A fresh bot of a hero look, sent in where the arena's own would come in.</summary>
    public GameObject Send(string look, Vector3 at)
    {
        var bot = World.Instantiate(BotTemplates.Of(World, look)!, at, Quaternion.Identity);
        F.Step();
        return bot;
    }

    public static void Place(GameObject body, Vector3 at)
    {
        if (body.GetComponent<NavMeshAgent>() is { } agent) agent.Warp(at);
        else body.Transform.Position = at;
    }

    /// <summary>Nobody falls: every fighter's health is topped up to a figure no fight spends.</summary>
    public void Unbreakable()
    {
        foreach (var f in Controller.Fighters)
            if (f.Record != null) f.Record.maxHealth = f.Record.Health = 1e7f;
    }

    public static AI Brain(GameObject bot) => bot.GetComponent<AI>()!;

    public static Animator Model(GameObject body) => body.GetComponent<New_CC_Player>()!.ModelAnimator!;
}
