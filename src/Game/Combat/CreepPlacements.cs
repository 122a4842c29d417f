/*
 * Reads which creeps a scene starts with and spawns them through CreepTemplates, which registers
 * its templates first where needed; the content check reports a scene that is listed twice.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Combat;

/// <summary><c>content/creep-placements.json</c>: the creeps each scene starts with.</summary>
[ContentFile("creep-placements.json")]
public sealed record CreepPlacements([NotEmpty] IReadOnlyList<ScenePlacement> scenes) : IContentCheck
{
    /// <summary>Creates the creeps placed for <paramref name="scene"/> (none when it has no entry).</summary>
    public static List<GameObject> Place(World world, string scene)
    {
        var placed = new List<GameObject>();
        foreach (var s in world.Content().Load<CreepPlacements>().scenes)
        {
            if (s.scene != scene) continue;
            foreach (var c in s.creeps)
                placed.Add(CreepTemplates.Spawn(world, c.kind, new Vector3(c.position[0], c.position[1], c.position[2]), c.yaw));
        }
        return placed;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "scenes");
        check.Unique(scenes, list, "scene", s => s.scene);
    }
}

public sealed record ScenePlacement([NotEmpty] string scene, [NotEmpty] IReadOnlyList<CreepSpot> creeps);

/// <summary>
/// The kind must be the name of a CreepKind, because Spawn makes the template name from it. The
/// position is x, y, z, and the yaw is in degrees.
/// </summary>
public sealed record CreepSpot([NotEmpty] string kind, [Count(3)] IReadOnlyList<float> position, [Range(-360, 360)] float yaw = 0);
