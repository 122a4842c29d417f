using System.Numerics;

namespace FourBanners.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line (spherical for rotations).</summary>
    Linear,
    /// <summary>Eases out of one key and into the next.</summary>
    Smooth,
    /// <summary>Holds each key until the next one.</summary>
    Constant,
}

/// <summary>A local rotation at a clip time (seconds).</summary>
public readonly record struct RotationKey(float Time, Quaternion Value)
{
    /// <summary>A key given as degrees about X, Y, Z (the transform's Euler convention).</summary>
    public static RotationKey Euler(float time, float x, float y, float z) => new(time, MathX.FromEuler(x, y, z));
}

/// <summary>A local position at a clip time (seconds).</summary>
public readonly record struct PositionKey(float Time, Vector3 Value);

/// <summary>The keys of one rig part: its local rotation and, optionally, its local position.</summary>
public sealed record PartCurve(string Part)
{
    public IReadOnlyList<RotationKey> Rotation { get; init; } = Array.Empty<RotationKey>();
    public IReadOnlyList<PositionKey> Position { get; init; } = Array.Empty<PositionKey>();
    public KeyInterpolation Interpolation { get; init; } = KeyInterpolation.Linear;
}

/// <summary>
/// A moment of a clip that calls an operation by name on the animated object's components (a swing opening
/// its hit volume, a footstep). At most one argument: text, number or whole number.
/// </summary>
public sealed record AnimationEvent(float Time, string Operation)
{
    public string? Text { get; init; }
    public float? Number { get; init; }
    public int? Integer { get; init; }

    internal Type? ArgumentType =>
        Text != null ? typeof(string) : Number.HasValue ? typeof(float) : Integer.HasValue ? typeof(int) : null;
}

/// <summary>
/// A read-only animation: keyed poses of named rig parts over <see cref="Length"/> seconds, and events.
/// Shared by every animator whose controller uses it.
/// </summary>
public sealed record AnimationClip(string Name, float Length)
{
    public IReadOnlyList<PartCurve> Curves { get; init; } = Array.Empty<PartCurve>();
    public IReadOnlyList<AnimationEvent> Events { get; init; } = Array.Empty<AnimationEvent>();

    /// <summary>Whether a state playing this clip starts over at the end (a state may override it).</summary>
    public bool Loop { get; init; }

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) throw new ArgumentException("an animation clip needs a name");
        if (!(Length > 0) || float.IsInfinity(Length)) throw new ArgumentException($"clip '{Name}': length must be a positive number of seconds, not {Length}");
        var seen = new HashSet<string>();
        foreach (var c in Curves)
        {
            if (string.IsNullOrWhiteSpace(c.Part)) throw new ArgumentException($"clip '{Name}': a curve has no part name");
            if (!seen.Add(c.Part)) throw new ArgumentException($"clip '{Name}': part '{c.Part}' has two curves");
            if (c.Rotation.Count == 0 && c.Position.Count == 0) throw new ArgumentException($"clip '{Name}': the curve of part '{c.Part}' has no keys");
            CheckTimes(c.Part, "rotation", c.Rotation.Count, i => c.Rotation[i].Time);
            CheckTimes(c.Part, "position", c.Position.Count, i => c.Position[i].Time);
        }
        foreach (var e in Events)
        {
            if (string.IsNullOrWhiteSpace(e.Operation)) throw new ArgumentException($"clip '{Name}': an event has no operation name");
            if (!(e.Time >= 0 && e.Time <= Length)) throw new ArgumentException($"clip '{Name}': event '{e.Operation}' at {e.Time} s lies outside the clip's 0…{Length} s");
            var args = (e.Text != null ? 1 : 0) + (e.Number.HasValue ? 1 : 0) + (e.Integer.HasValue ? 1 : 0);
            if (args > 1) throw new ArgumentException($"clip '{Name}': event '{e.Operation}' carries more than one argument");
        }
    }

    private void CheckTimes(string part, string what, int count, Func<int, float> time)
    {
        for (var i = 0; i < count; i++)
        {
            var t = time(i);
            if (!float.IsFinite(t)) throw new ArgumentException($"clip '{Name}': a {what} key of part '{part}' has no valid time");
            if (i > 0 && t <= time(i - 1)) throw new ArgumentException($"clip '{Name}': the {what} keys of part '{part}' must have rising times ({time(i - 1)} then {t})");
        }
    }
}
