using System.Numerics;

namespace FourBanners.Engine;

/// <summary>What a state plays: one clip, or a blend of clips keyed by float parameters.</summary>
public abstract record Motion
{
    /// <summary>A state that plays one clip.</summary>
    public static Motion Of(AnimationClip clip) => new ClipMotion(clip);

    internal abstract int ChildCount { get; }
    internal abstract AnimationClip Child(int index);
}

/// <summary>One clip.</summary>
public sealed record ClipMotion(AnimationClip Clip) : Motion
{
    internal override int ChildCount => 1;
    internal override AnimationClip Child(int index) => Clip;
}

/// <summary>A clip at a threshold of a 1D blend.</summary>
public sealed record BlendChild1D(AnimationClip Clip, float Threshold);

/// <summary>
/// Clips placed along one float parameter; the value picks the two nearest and blends them linearly
/// (below the first or above the last, that end's clip plays alone).
/// </summary>
public sealed record BlendTree1D(string Parameter, IReadOnlyList<BlendChild1D> Children) : Motion
{
    internal override int ChildCount => Children.Count;
    internal override AnimationClip Child(int index) => Children[index].Clip;
}

/// <summary>A clip at a point of a 2D blend (for example a run direction).</summary>
public sealed record BlendChild2D(AnimationClip Clip, Vector2 Position);

/// <summary>
/// Clips placed on a plane of two float parameters (such as "PosX"/"PosY" for a run blend). Weights follow
/// gradient bands: each clip has full weight at its own point and fades towards every other clip's point,
/// so any layout of points works and a value on a point plays that clip alone.
/// </summary>
public sealed record BlendTree2D(string ParameterX, string ParameterY, IReadOnlyList<BlendChild2D> Children) : Motion
{
    internal override int ChildCount => Children.Count;
    internal override AnimationClip Child(int index) => Children[index].Clip;
}
