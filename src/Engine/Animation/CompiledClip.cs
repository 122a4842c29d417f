/*
 * Copies a clip's curves and events into arrays laid out for sampling, with part names replaced by
 * numbers. CompiledClip builds one CompiledCurve per part curve and orders the events. A curve is
 * then sampled at a time in seconds: Segment picks the key and the eased fraction, and the two
 * sample methods blend from that key to the next. Event times, by contrast, are stored as
 * fractions of the clip's length.
 */
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>A clip with its parts resolved to the controller's part indices and its events sorted by time.</summary>
internal sealed class CompiledClip
{
    public readonly AnimationClip Source;
    public readonly float Length;
    public readonly CompiledCurve[] Curves;

    /// <summary>Events by rising time; <see cref="CompiledEvent.Index"/> is the controller-wide event number.</summary>
    public readonly CompiledEvent[] Events;

    public CompiledClip(AnimationClip clip, Func<string, int> partIndex, int firstEvent)
    {
        Source = clip;
        Length = clip.Length;
        Curves = new CompiledCurve[clip.Curves.Count];
        for (var i = 0; i < Curves.Length; i++) Curves[i] = new CompiledCurve(clip.Curves[i], partIndex(clip.Curves[i].Part));
        Events = new CompiledEvent[clip.Events.Count];
        // An event at 0.5 s in a 2 s clip gets fraction 0.25. The index is taken before sorting,
        // so it still names the same event in the controller's list afterwards.
        for (var i = 0; i < Events.Length; i++) Events[i] = new CompiledEvent(clip.Events[i].Time / clip.Length, firstEvent + i);
        // Array.Sort is not stable, so events at the same fraction are ordered by index to keep
        // the order the clip declares them in.
        Array.Sort(Events, (a, b) => a.Fraction.CompareTo(b.Fraction) is var c and not 0 ? c : a.Index.CompareTo(b.Index));
    }
}

internal readonly record struct CompiledEvent(float Fraction, int Index);

internal sealed class CompiledCurve
{
    public readonly int Part;
    public readonly float[] RotationTimes;
    public readonly Quaternion[] Rotations;
    public readonly float[] PositionTimes;
    public readonly Vector3[] Positions;
    public readonly KeyInterpolation Interpolation;

    public CompiledCurve(PartCurve curve, int part)
    {
        Part = part;
        Interpolation = curve.Interpolation;
        RotationTimes = new float[curve.Rotation.Count];
        Rotations = new Quaternion[curve.Rotation.Count];
        for (var i = 0; i < Rotations.Length; i++)
        {
            RotationTimes[i] = curve.Rotation[i].Time;
            var q = Quaternion.Normalize(curve.Rotation[i].Value);
            // Keep neighbours in one hemisphere so each segment turns the short way.
            if (i > 0 && Quaternion.Dot(Rotations[i - 1], q) < 0) q = -q;
            // Stored after any sign flip, so the next key is compared with the adjusted value and
            // the whole chain stays consistent. Negating a quaternion leaves the rotation it
            // stands for unchanged.
            Rotations[i] = q;
        }
        PositionTimes = new float[curve.Position.Count];
        Positions = new Vector3[curve.Position.Count];
        for (var i = 0; i < Positions.Length; i++)
        {
            PositionTimes[i] = curve.Position[i].Time;
            Positions[i] = curve.Position[i].Value;
        }
    }

    public bool HasRotation => Rotations.Length > 0;
    public bool HasPosition => Positions.Length > 0;

    /// <summary>
    /// Needs at least one rotation key; check HasRotation first.
    /// </summary>
    public Quaternion SampleRotation(float time)
    {
        var i = Segment(RotationTimes, time, out var t);
        // A zero fraction returns the key itself, which also keeps i + 1 from running past the
        // array when Segment returns the last key.
        return t <= 0f ? Rotations[i] : Quaternion.Slerp(Rotations[i], Rotations[i + 1], t);
    }

    public Vector3 SamplePosition(float time)
    {
        var i = Segment(PositionTimes, time, out var t);
        return t <= 0f ? Positions[i] : Vector3.Lerp(Positions[i], Positions[i + 1], t);
    }

    /// <summary>The key at or before <paramref name="time"/> and the eased fraction towards the next one.</summary>
    private int Segment(float[] times, float time, out float t)
    {
        t = 0f;
        var last = times.Length - 1;
        // Times outside the keys hold the nearest end key; nothing is extrapolated.
        if (last == 0 || time <= times[0]) return 0;
        if (time >= times[last]) return last;
        var i = Array.BinarySearch(times, time);
        if (i >= 0) return i;
        // On a miss BinarySearch returns the complement of the next larger key's index. With keys
        // at 0, 1 and 3 and time 1.5 that key is 2, so i becomes 1, the span is 2 and t is 0.25.
        // The span is above zero because the time lies strictly between the two keys.
        i = ~i - 1;
        var span = times[i + 1] - times[i];
        t = (time - times[i]) / span;
        // Smooth eases in and out, turning 0.25 into 0.15625. Constant holds the earlier key until
        // the next one is reached.
        t = Interpolation switch
        {
            KeyInterpolation.Smooth => t * t * (3f - 2f * t),
            KeyInterpolation.Constant => 0f,
            _ => t,
        };
        return i;
    }
}
