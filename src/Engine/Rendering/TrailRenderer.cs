using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// A ribbon behind a moving object (weapon swings, dashes): samples its object's position each frame
/// and keeps the samples younger than <see cref="Lifetime"/>, narrowing and fading towards the tail.
/// </summary>
public sealed class TrailRenderer : Component
{
    public struct Point
    {
        public Vector3 Position;
        public float Time;
    }

    private Point[] points = new Point[64];
    private int head; // index of the oldest point
    private int count;

    public float Lifetime { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.25f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = new(1f, 1f, 1f, 0.8f);
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>A new sample is kept only after moving at least this far.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>While false no new samples are taken (the ribbon shrinks away).</summary>
    public bool Emitting { get; set; } = true;

    public int Count => count;

    /// <summary>The i-th sample from the oldest (0) to the newest (Count - 1).</summary>
    public Point GetPoint(int i) => points[(head + i) % points.Length];

    /// <summary>0 for a brand-new sample, 1 for one about to vanish.</summary>
    public float AgeFraction(int i) => Lifetime <= 0 ? 1f : Math.Clamp(((float)World.Time.Time - GetPoint(i).Time) / Lifetime, 0f, 1f);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Trails.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(World).Trails.Remove(this);
        Clear();
    }

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    protected internal override void LateUpdate()
    {
        var now = (float)World.Time.Time;
        while (count > 0 && now - points[head].Time > Lifetime)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (count > 0)
        {
            var newest = points[(head + count - 1) % points.Length];
            if (Vector3.DistanceSquared(newest.Position, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        if (count == points.Length) Grow();
        points[(head + count) % points.Length] = new Point { Position = pos, Time = now };
        count++;
    }

    private void Grow()
    {
        var bigger = new Point[points.Length * 2];
        for (var i = 0; i < count; i++) bigger[i] = points[(head + i) % points.Length];
        points = bigger;
        head = 0;
    }
}
