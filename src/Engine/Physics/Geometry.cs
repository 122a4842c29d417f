/*
 * Decides whether two world shapes touch, which way and how far to move one to free it, and where
 * a ray enters a shape. A round shape is a core segment from A to B thickened by Radius; a ball is
 * the case where both ends coincide. Penetrate picks a round-round, round-box or box-box test by
 * kind, and Raycast picks a box or round test. PhysicsWorld filters pairs with AabbOverlap before
 * calling Penetrate, and must bring the shapes up to date first because nothing is remembered
 * between calls.
 */
using System.Numerics;

namespace FourBanners.Engine;

/// <summary>Contact and ray tests between world shapes. Pure functions of their arguments.</summary>
internal static class Geometry
{
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// Bounds that only touch count as overlapping, so this filter passes borderline pairs on to
    /// Penetrate, which treats exact contact as apart.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static bool Overlaps(in WorldShape a, in WorldShape b) =>
        AabbOverlap(a, b) && Penetrate(a, b, out _, out _);

    /// <summary>
    /// When <paramref name="a"/> and <paramref name="b"/> overlap: the unit direction to move
    /// <paramref name="a"/> and the distance that separates them.
    /// </summary>
    public static bool Penetrate(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round) return RoundRound(a, b, out normal, out depth);
        if (a.Kind == ShapeKind.Round) return RoundBox(a, b, out normal, out depth);
        if (b.Kind == ShapeKind.Round)
        {
            // RoundBox wants the round shape first and returns the direction that moves it. Here
            // the round shape is b, so the normal is flipped to move a instead.
            var hit = RoundBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // Two round shapes overlap when their cores come closer than the sum of the radii. With
        // radii 0.5 and 0.5 and cores 0.8 apart, the depth is 0.2.
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var p, out var q);
        var d = p - q;
        var r = a.Radius + b.Radius;
        var dist2 = d.LengthSquared();
        if (dist2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // When the cores cross, the difference has no usable direction, and dividing by its length
        // would give NaN or noise. The line between the centres stands in for it.
        normal = dist > 1e-6f ? d / dist : FallbackNormal(a.Center - b.Center);
        depth = r - dist;
        return true;
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out float depth)
    {
        // In the box's own frame the box spans -h to h on each axis, so the closest point in it is
        // a plain clamp.
        var p0 = box.ToLocal(round.A);
        var p1 = box.ToLocal(round.B);
        var h = box.Half;
        // Alternating projections between two convex sets converge on their closest pair.
        var s = (p0 + p1) * 0.5f;
        var x = Vector3.Clamp(s, -h, h);
        for (var i = 0; i < 4; i++)
        {
            s = ClosestOnSegment(p0, p1, x);
            x = Vector3.Clamp(s, -h, h);
        }
        var diff = s - x;
        var dist2 = diff.LengthSquared();
        var r = round.Radius;
        // This compares a squared length, so the cores count as separate from a gap of about 1e-6.
        // Below that, dividing by the distance would give no reliable normal.
        if (dist2 > 1e-12f)
        {
            if (dist2 >= r * r)
            {
                normal = default;
                depth = 0;
                return false;
            }
            var dist = MathF.Sqrt(dist2);
            normal = box.ToWorldDirection(diff / dist);
            depth = r - dist;
            return true;
        }
        // The core is inside the box: push out along the face axis that frees the whole shape soonest.
        depth = float.MaxValue;
        var local = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var a0 = Component(p0, axis);
            var a1 = Component(p1, axis);
            var half = Component(h, axis);
            // Leaving through the plus face means lifting the lower end to half + r; the minus
            // face mirrors this with the upper end. With half 1, r 0.5 and ends at 0.2 and 0.6,
            // plus is 1.3 and minus is 2.1, so the shape goes out the plus side.
            var plus = half + r - MathF.Min(a0, a1);
            var minus = half + r + MathF.Max(a0, a1);
            if (plus < depth) { depth = plus; local = Unit(axis, 1f); }
            if (minus < depth) { depth = minus; local = Unit(axis, -1f); }
        }
        normal = box.ToWorldDirection(local);
        return true;
    }

    /// <summary>
    /// Separating axis test over three face normals of each box and up to nine edge cross products.
    /// One axis with a gap proves the boxes apart; otherwise the axis of least overlap gives the
    /// push. On false, normal and depth may hold values from earlier axes and mean nothing.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        var t = b.Center - a.Center;
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        for (var i = 0; i < 3; i++)
        {
            if (!TestAxis(axesA[i], a, b, t, 1f, ref normal, ref depth)) return false;
            if (!TestAxis(axesB[i], a, b, t, 1f, ref normal, ref depth)) return false;
        }
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // The box axes have unit length, so this is the squared sine of the angle between
                // the edges. It must be divided out before TestAxis, which needs a unit axis to
                // measure overlap as a distance.
                var len2 = axis.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: a face axis already covers it
                // Slight bias towards face axes keeps resting boxes from rocking between equal choices.
                if (!TestAxis(axis / MathF.Sqrt(len2), a, b, t, 1.05f, ref normal, ref depth)) return false;
            }
        return true;
    }

    private static bool TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t, float bias, ref Vector3 normal, ref float depth)
    {
        var ra = ProjectedRadius(a, axis);
        var rb = ProjectedRadius(b, axis);
        var dist = Vector3.Dot(t, axis);
        var overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0) return false;
        // Bias affects only the comparison, while the stored depth stays the real overlap. Against
        // a face overlap of 1.0, an edge overlap of 0.98 loses (1.029) and one of 0.95 wins
        // (0.9975).
        if (overlap * bias < depth)
        {
            depth = overlap;
            // t points from a to b, so a moves against it.
            normal = dist > 0 ? -axis : axis;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. Absolute values pick the farthest corner
    /// whatever the signs: half extents of 1 seen at 45 degrees in a plane give about 1.414.
    /// </summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X +
        MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y +
        MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    /// <summary>
    /// First entry of the ray into the shape within <paramref name="maxDistance"/>. A ray that starts
    /// inside the shape does not hit it, so a body's own feet never block its ground test.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have unit length, or the distances come out wrong; PhysicsWorld
        // ensures this with NormalizeRay. Neither branch may rely on Min and Max, because
        // SphereCast enlarges only Half or Radius before calling.
        return s.Kind == ShapeKind.Box
            ? RayBox(s, origin, dir, maxDistance, out distance, out normal)
            : RayRound(s, origin, dir, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        // A direction is only rotated into the box frame, not shifted like the origin. Its length
        // is kept, so distances found here are also world distances.
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var nearAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = Component(o, axis);
            var da = Component(d, axis);
            var h = Component(s.Half, axis);
            // A ray parallel to this pair of faces never crosses them, so it either misses
            // outright or leaves this axis without a say.
            if (MathF.Abs(da) < Epsilon)
            {
                if (oa < -h || oa > h) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box only after entering all three slabs, so the latest entry
            // counts, and its axis names the face that was hit.
            if (t1 > tNear) { tNear = t1; nearAxis = axis; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) { distance = 0; normal = default; return false; }
        }
        // A negative tNear means the origin is inside the box or the box lies behind. An origin
        // exactly on a face, heading inwards, still hits at distance 0.
        if (nearAxis < 0 || tNear < 0 || tNear > maxDistance)
        {
            distance = 0;
            normal = default;
            return false;
        }
        distance = tNear;
        normal = s.ToWorldDirection(Unit(nearAxis, Component(d, nearAxis) > 0 ? -1f : 1f));
        return true;
    }

    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var r = s.Radius;
        distance = float.MaxValue;
        normal = default;
        if ((ClosestOnSegment(s.A, s.B, origin) - origin).LengthSquared() <= r * r) return false;

        var ba = s.B - s.A;
        var baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            var oa = origin - s.A;
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(dir, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // This falls to zero as the ray becomes parallel to the core. The ray then has no
            // single crossing with the side, and the end balls decide.
            var qa = baba - bard * bard;
            if (qa > Epsilon)
            {
                var qb = baba * rdoa - baoa * bard;
                var qc = baba * oaoa - baoa * baoa - r * r * baba;
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position of the hit along the core, scaled by its squared length. Only
                    // values between 0 and baba lie on the side; beyond them the surface belongs
                    // to an end ball.
                    var y = baoa + t * bard;
                    if (t >= 0 && y > 0 && y < baba)
                    {
                        distance = t;
                        normal = Vector3.Normalize(oa + dir * t - ba * (y / baba));
                    }
                }
            }
        }
        // The balls also reach inside the cylinder, but an entry there comes no sooner than the
        // side hit, so keeping the smallest distance gives the outer surface.
        RaySphere(s.A, r, origin, dir, ref distance, ref normal);
        if (baba > Epsilon) RaySphere(s.B, r, origin, dir, ref distance, ref normal);
        return distance <= maxDistance;
    }

    private static void RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best, ref Vector3 normal)
    {
        var oc = origin - c;
        var b = Vector3.Dot(oc, dir);
        // With the centre 5 ahead and radius 1, b is -5 and disc is 25 - 24 = 1, so the ray enters
        // at 5 - 1 = 4.
        var disc = b * b - (Vector3.Dot(oc, oc) - r * r);
        if (disc < 0) return;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t >= best) return;
        best = t;
        normal = Vector3.Normalize(origin + dir * t - c);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment this short is treated as a point, which also avoids dividing by zero.
        if (len2 < Epsilon) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no unique closest pair, so s starts at 0 and t follows
                // from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. For
                // (0,0,0)–(4,0,0) and (1,1,0)–(5,5,0), s is 0 and t is -0.25; t becomes 0 and s
                // becomes 0.25, giving (1,0,0).
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static Vector3 FallbackNormal(Vector3 v)
    {
        var len = v.Length();
        // Coinciding centres give no direction either, so up is used and the result still has unit
        // length.
        return len > 1e-6f ? v / len : Axis.Up;
    }

    /// <summary>
    /// Axes are numbered 0 for X and 1 for Y, and anything else reads as Z, matching Unit.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int axis, float sign) =>
        axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
}
