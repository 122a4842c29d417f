using FourBanners.Game.Content;

namespace FourBanners.Game.Combat;

/// <summary>
/// How a creep looks: parts made of primitives, each under a named parent part. The parts named in
/// <see cref="RigParts"/> are the joints the creep's clips move, so every kind has them.
/// </summary>
public sealed record CreepLook(
    [Range(0.1, 10)] float scale,
    [Range(0.1, 5)] float bodyRadius,
    [Range(0.2, 20)] float bodyHeight,
    [Range(0.5, 30)] float barHeight,
    [NotEmpty] IReadOnlyList<CreepPart> parts)
{
    public static readonly string[] RigParts = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    public bool HasPart(string name)
    {
        foreach (var p in parts)
            if (p.name == name) return true;
        return false;
    }

    public void CheckRig(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "parts");
        check.Unique(parts, list, "name", p => p.name);
        foreach (var joint in RigParts)
            if (!HasPart(joint)) check.Error(list, $"the rig part '{joint}' is missing");
        for (var i = 0; i < parts.Count; i++)
        {
            var parent = parts[i].parent;
            if (parent == null) continue;
            var found = false;
            for (var j = 0; j < i; j++)
                if (parts[j].name == parent) found = true;
            if (!found) check.Error(ContentChecker.Field(ContentChecker.Item(list, i), "parent"), $"'{parent}' is not a part listed before this one");
        }
    }
}

/// <param name="parent">A part listed earlier, or null for a part on the model's root.</param>
/// <param name="position">Local position under the parent; a rig part turns about this point.</param>
/// <param name="offset">Where the shape sits from that point (an arm hangs below its shoulder).</param>
public sealed record CreepPart(
    [NotEmpty] string name,
    string? parent,
    [OneOf("Box", "Sphere", "Capsule", "Cylinder", "Cone")] string shape,
    [Count(3)] IReadOnlyList<float> position,
    [Count(3)] IReadOnlyList<float> offset,
    [Count(3), Positive] IReadOnlyList<float> size,
    [Color] string color,
    [Count(3)] IReadOnlyList<float>? rotation = null,
    [Color] string? emissive = null);
