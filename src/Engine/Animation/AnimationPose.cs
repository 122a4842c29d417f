using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// The rig of one animator and the buffers its pose is blended in. Layer 0 starts from the rest pose (the
/// parts as they stood when the animator bound); each higher layer blends its clips over the result by its
/// weight, touching only the parts its playing clips animate (and its mask allows).
/// </summary>
internal sealed class AnimationPose
{
    private Transform[] rig = Array.Empty<Transform>();
    private bool[] hasPosition = Array.Empty<bool>();
    private Quaternion[] restRotation = Array.Empty<Quaternion>();
    private Vector3[] restPosition = Array.Empty<Vector3>();
    private Quaternion[] rotation = Array.Empty<Quaternion>();
    private Vector3[] position = Array.Empty<Vector3>();
    private Quaternion[] rotationSum = Array.Empty<Quaternion>();
    private float[] rotationWeight = Array.Empty<float>();
    private Vector3[] positionSum = Array.Empty<Vector3>();
    private float[] positionWeight = Array.Empty<float>();

    /// <summary>Scratch weights of a blend's clips (sized for the largest blend of the controller).</summary>
    public float[] BlendWeights { get; private set; } = new float[1];

    public void Bind(Animator animator, AnimatorController c)
    {
        var n = c.parts.Length;
        var found = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            found[i] = animator.Transform.FindDeep(c.parts[i])
                ?? throw new InvalidOperationException(
                    $"{animator.Describe()}: clip '{ClipNaming(c, i)}' animates part '{c.parts[i]}', but '{animator.Name}' has no child of that name");
        }
        var newRestRotation = new Quaternion[n];
        var newRestPosition = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // A part bound before keeps the rest pose it had then, not the animated pose it stands in now.
            var before = Array.IndexOf(rig, found[i]);
            newRestRotation[i] = before >= 0 ? restRotation[before] : found[i].LocalRotation;
            newRestPosition[i] = before >= 0 ? restPosition[before] : found[i].LocalPosition;
        }
        // Parts the new set no longer animates go back to rest rather than freeze mid-swing.
        for (var i = 0; i < rig.Length; i++)
        {
            if (Array.IndexOf(found, rig[i]) >= 0 || rig[i].GameObject.IsDestroyed) continue;
            rig[i].LocalRotation = restRotation[i];
            if (hasPosition[i]) rig[i].LocalPosition = restPosition[i];
        }
        rig = found;
        hasPosition = c.partHasPosition;
        restRotation = newRestRotation;
        restPosition = newRestPosition;
        rotation = new Quaternion[n];
        position = new Vector3[n];
        rotationSum = new Quaternion[n];
        rotationWeight = new float[n];
        positionSum = new Vector3[n];
        positionWeight = new float[n];
        BlendWeights = new float[Math.Max(1, c.maxBlendChildren)];
    }

    public void Evaluate(AnimatorController c, LayerRuntime[] layers, float[] floats)
    {
        Array.Copy(restRotation, rotation, rotation.Length);
        Array.Copy(restPosition, position, position.Length);
        for (var li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            var weight = li == 0 ? 1f : l.Weight;
            if (weight <= 0f) continue;
            Array.Clear(rotationSum);
            Array.Clear(rotationWeight);
            Array.Clear(positionSum);
            Array.Clear(positionWeight);
            var layer = c.layers[li];
            var fadeIn = 1f;
            if (l.Previous >= 0)
            {
                fadeIn = l.FadeDuration > 0f ? Math.Clamp(l.Fade / l.FadeDuration, 0f, 1f) : 1f;
                Accumulate(c, layer.States[l.Previous], l.PreviousTime, 1f - fadeIn, floats);
            }
            Accumulate(c, layer.States[l.Current], l.Time, fadeIn, floats);
            Combine(weight, layer.Mask);
        }
    }

    /// <summary>Puts every rig part back in its rest pose.</summary>
    public void WriteRest()
    {
        for (var i = 0; i < rig.Length; i++)
        {
            var t = rig[i];
            if (t.GameObject.IsDestroyed) continue;
            t.LocalRotation = restRotation[i];
            if (hasPosition[i]) t.LocalPosition = restPosition[i];
        }
    }

    /// <summary>Puts the pose on the rig parts (positions only on parts some clip moves).</summary>
    public void Write()
    {
        for (var i = 0; i < rig.Length; i++)
        {
            var t = rig[i];
            if (t.GameObject.IsDestroyed) continue;
            t.LocalRotation = rotation[i];
            if (hasPosition[i]) t.LocalPosition = position[i];
        }
    }

    private void Accumulate(AnimatorController c, CompiledState state, double time, float weight, float[] floats)
    {
        var motion = state.Motion;
        if (motion == null || weight <= 0f) return;
        var weights = BlendWeights;
        MotionWeights(c, motion, floats, weights);
        var phase = state.Loop ? time - Math.Floor(time) : Math.Clamp(time, 0.0, 1.0);
        for (var ci = 0; ci < motion.Clips.Length; ci++)
        {
            var w = weight * weights[ci];
            if (w <= 0f) continue;
            var clip = c.clips[motion.Clips[ci]];
            var t = (float)(phase * clip.Length);
            foreach (var curve in clip.Curves)
            {
                var p = curve.Part;
                if (curve.HasRotation)
                {
                    var q = curve.SampleRotation(t);
                    if (Quaternion.Dot(q, rotation[p]) < 0f) q = -q;
                    rotationSum[p] += q * w;
                    rotationWeight[p] += w;
                }
                if (curve.HasPosition)
                {
                    positionSum[p] += curve.SamplePosition(t) * w;
                    positionWeight[p] += w;
                }
            }
        }
    }

    /// <summary>Blends what the layer's clips gave each part over the pose below, by the layer's weight.</summary>
    private void Combine(float weight, bool[]? mask)
    {
        for (var p = 0; p < rotation.Length; p++)
        {
            if (mask != null && !mask[p]) continue;
            var rw = rotationWeight[p];
            if (rw > 0f)
            {
                // Where the clips cover less than the whole weight (a fade from a state that leaves this part
                // alone), the pose below makes up the rest.
                var below = rotation[p];
                var layerPose = Quaternion.Normalize(rotationSum[p] + below * Math.Max(0f, 1f - rw));
                rotation[p] = weight >= 1f ? layerPose : Quaternion.Slerp(below, layerPose, weight);
            }
            var pw = positionWeight[p];
            if (pw > 0f)
            {
                var below = position[p];
                var layerPos = positionSum[p] + below * Math.Max(0f, 1f - pw);
                position[p] = Vector3.Lerp(below, layerPos, weight);
            }
        }
    }

    /// <summary>Fills the weights of a motion's clips for the current parameters; returns its length in seconds.</summary>
    public static float MotionWeights(AnimatorController c, CompiledMotion m, float[] floats, float[] weights)
    {
        var n = m.Clips.Length;
        switch (m.Kind)
        {
            case MotionKind.Blend1D:
                Weights1D(m.Thresholds, floats[m.ParamX], weights);
                break;
            case MotionKind.Blend2D:
                Weights2D(m.Points, new Vector2(floats[m.ParamX], floats[m.ParamY]), weights);
                break;
            default:
                weights[0] = 1f;
                break;
        }
        var length = 0f;
        for (var i = 0; i < n; i++) length += weights[i] * c.clips[m.Clips[i]].Length;
        return length > 0f ? length : c.clips[m.Clips[0]].Length;
    }

    /// <summary>The clip with the greatest weight; its events are the blend's events (so a run blend steps once).</summary>
    public static int Dominant(float[] weights, int count)
    {
        var best = 0;
        for (var i = 1; i < count; i++)
            if (weights[i] > weights[best]) best = i;
        return best;
    }

    private static void Weights1D(float[] thresholds, float x, float[] weights)
    {
        var n = thresholds.Length;
        Array.Clear(weights, 0, n);
        if (x <= thresholds[0]) { weights[0] = 1f; return; }
        if (x >= thresholds[n - 1]) { weights[n - 1] = 1f; return; }
        var i = 0;
        while (x >= thresholds[i + 1]) i++;
        var t = (x - thresholds[i]) / (thresholds[i + 1] - thresholds[i]);
        weights[i] = 1f - t;
        weights[i + 1] = t;
    }

    private static void Weights2D(Vector2[] points, Vector2 at, float[] weights)
    {
        var n = points.Length;
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var w = 1f;
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var edge = points[j] - points[i];
                var h = 1f - Vector2.Dot(at - points[i], edge) / edge.LengthSquared();
                w = Math.Min(w, Math.Clamp(h, 0f, 1f));
            }
            weights[i] = w;
            sum += w;
        }
        if (sum > 0f)
        {
            for (var i = 0; i < n; i++) weights[i] /= sum;
            return;
        }
        // Cannot happen with distinct points, but a pose must always come out: take the nearest clip.
        var nearest = 0;
        for (var i = 1; i < n; i++)
            if (Vector2.DistanceSquared(at, points[i]) < Vector2.DistanceSquared(at, points[nearest])) nearest = i;
        for (var i = 0; i < n; i++) weights[i] = i == nearest ? 1f : 0f;
    }

    private static string ClipNaming(AnimatorController c, int part)
    {
        foreach (var clip in c.clips)
            foreach (var curve in clip.Curves)
                if (curve.Part == part) return clip.Source.Name;
        return "?";
    }
}
