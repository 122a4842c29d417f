using FourBanners.Game.Fight;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.Tests.Meta;
using FourBanners.Game.Tests.Modes;

namespace FourBanners.Game.Tests.Combat;

/// <summary>
/// Stage 1 with the player's own hero and its stage creeps held far off: one creep of a kind is set down
/// five metres from the hero in a chosen direction and walks up by itself. The hero stands either on the
/// open floor at the start or with its face to the wall by the passage north of the start, where a creep
/// coming from the side swings with its arm close to the wall. The creep joins the stage's list of
/// creeps, so the hero's target search sees it as one the stage placed.
/// </summary>
internal sealed class ReachFixture
{
    public const float Approach = 5f;

    /// <summary>Directions from the hero, in degrees clockwise from where it faces.</summary>
    public static readonly (string Name, float Degrees)[] OpenAngles =
        [("front", 0), ("right side", 90), ("behind", 180), ("left side", 270), ("front diagonal", 45), ("back diagonal", 225)];

    /// <summary>Facing the wall, every way but into it.</summary>
    public static readonly (string Name, float Degrees)[] WallAngles =
        [("right side", 90), ("left side", 270), ("behind", 180), ("back diagonal right", 135), ("back diagonal left", 225)];

    /// <summary>Where the wall spot is: the hero's body touches the wall in front of it.</summary>
    public static readonly Vector3 WallSpot = new(0, 0, 9.65f);

    public FrontEndFixture F { get; }
    public GameObject Hero { get; }
    public PlayerManager Record { get; }
    public GameObject Creep { get; }
    public Enemy Enemy { get; }
    public List<GameObject> Volumes { get; }

    public ReachFixture(string kind, float degrees, bool atWall, string classCode = "warrior")
    {
        F = StageRun.Start(3, classCode);
        foreach (var c in F.World.Objects.FindAllWithTag("Creep"))
        {
            c.Transform.Position += new Vector3(500, 0, 0);
            c.GetComponent<Enemy>()!.stopEverything = true;
        }
        Hero = StageRun.Hero(F);
        Record = Hero.GetComponent<PlayerManager>()!;
        if (atWall) Hero.Transform.Position = WallSpot;
        F.Seconds(1); // the hero lands and faces where the camera looks (north)
        var a = degrees * MathX.Deg2Rad;
        var towards = Hero.Transform.Forward * MathF.Cos(a) + Hero.Transform.Right * MathF.Sin(a);
        var spot = Hero.Transform.Position + Vector3.Normalize(new Vector3(towards.X, 0, towards.Z)) * Approach;
        Creep = CreepTemplates.Spawn(F.World, kind, spot, 0);
        F.World.Objects.FindComponent<Game.Modes.Stages.StageCreepRoster>()!.creeps.Add(Creep); // as the stage lists the creeps it places
        Enemy = Creep.GetComponent<Enemy>()!;
        var attack = Creep.Transform.GetChild(0).GameObject.GetComponent<EnemyAttack>()!;
        Volumes = new[] { attack.AttackCollider1, attack.AttackCollider2, attack.AttackCollider3, attack.AttackCollider4 }
            .Where(v => v != null).Select(v => v!).ToList();
    }

    public int Openings => Volumes.Sum(v => v.GetComponent<HitVolume>()!.Openings);

    /// <summary>The creep's body radius and the hero's: closer than their sum, one stands inside the other.</summary>
    public float TouchDistance
    {
        get
        {
            var look = F.World.Content().Load<CreepKinds>().kinds.First(k => k.name == Enemy.GetComponent<EnemyGetDamage>()!.creepName).look;
            return look.bodyRadius * look.scale + HeroTemplates.BodyRadius;
        }
    }

    public float FlatDistance
    {
        get
        {
            var d = Creep.Transform.Position - Hero.Transform.Position;
            return new Vector2(d.X, d.Z).Length();
        }
    }

    public static IEnumerable<string> KindNames() =>
        new ContentLoader(ContentFolder.Find()).Load<CreepKinds>().kinds.Select(k => k.name);
}
