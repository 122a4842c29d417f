using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// Builders of the shapes every model is made of, one unit across and centred on the origin
/// (the plane lies flat facing +Y). Triangles wind clockwise seen from outside in the game's left-handed axes, so Cross(b - a, c - a)
/// points out of the shape.
/// </summary>
public static class Primitives
{
    public static Mesh Box() => Box(Vector3.One);

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // Each face: normal, and the two axes spanning it so that u × v = normal gives clockwise triangles.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Axis.Up, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Axis.Up, h);
        Face(b, Axis.Up, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Axis.Up, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Axis.Up, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Axis.Up, h);
        return b.Build("Box");
    }

    private static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var du = u * half;
        var dv = v * half;
        var i = b.Count;
        b.Add(c - du - dv, n, new Vector2(0, 1));
        b.Add(c + du - dv, n, new Vector2(1, 1));
        b.Add(c + du + dv, n, new Vector2(1, 0));
        b.Add(c - du + dv, n, new Vector2(0, 0));
        b.Quad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>A flat square facing +Y, <paramref name="size"/> across, with <paramref name="divisions"/> cells a side.</summary>
    public static Mesh Plane(float size = 1f, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        var b = new Builder();
        for (var z = 0; z <= divisions; z++)
            for (var x = 0; x <= divisions; x++)
            {
                var u = x / (float)divisions;
                var v = z / (float)divisions;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Axis.Up, new Vector2(u, 1 - v));
            }
        var row = divisions + 1;
        for (var z = 0; z < divisions; z++)
            for (var x = 0; x < divisions; x++)
            {
                var i = z * row + x;
                b.Quad(i, i + row, i + row + 1, i + 1);
            }
        return b.Build("Plane");
    }

    public static Mesh Sphere(int segments = 16, int rings = 10) => Capsule(1f, 1f, segments, rings, "Sphere");

    /// <summary>A capsule standing on Y: <paramref name="height"/> tall overall, <paramref name="diameter"/> across.</summary>
    public static Mesh Capsule(float height = 2f, float diameter = 1f, int segments = 16, int rings = 10) =>
        Capsule(height, diameter, segments, rings, "Capsule");

    private static Mesh Capsule(float height, float diameter, int segments, int rings, string name)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        if (rings % 2 == 1) rings++;
        var r = diameter * 0.5f;
        var halfCylinder = Math.Max(0f, height * 0.5f - r);
        var b = new Builder();
        for (var ring = 0; ring <= rings; ring++)
        {
            var phi = MathF.PI * ring / rings; // 0 at the top
            var y = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            var offset = ring <= rings / 2 ? halfCylinder : -halfCylinder;
            for (var seg = 0; seg <= segments; seg++)
            {
                var theta = 2f * MathF.PI * seg / segments;
                var n = new Vector3(s * MathF.Sin(theta), y, s * MathF.Cos(theta));
                var p = n * r + new Vector3(0, offset, 0);
                var v = (0.5f - p.Y / Math.Max(height, 1e-6f));
                b.Add(p, n, new Vector2(seg / (float)segments, v));
            }
            // The cylinder band: repeat the equator ring shifted down.
            if (ring == rings / 2 && halfCylinder > 0)
            {
                for (var seg = 0; seg <= segments; seg++)
                {
                    var theta = 2f * MathF.PI * seg / segments;
                    var n = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                    b.Add(n * r - new Vector3(0, halfCylinder, 0), n, new Vector2(seg / (float)segments, 0.5f + halfCylinder / Math.Max(height, 1e-6f)));
                }
            }
        }
        var rowsTotal = rings + (halfCylinder > 0 ? 2 : 1);
        var stride = segments + 1;
        for (var row = 0; row < rowsTotal - 1; row++)
            for (var seg = 0; seg < segments; seg++)
            {
                var a = row * stride + seg;
                b.Quad(a, a + stride, a + stride + 1, a + 1);
            }
        return b.Build(name);
    }

    /// <summary>A cylinder standing on Y, one unit tall, with capped ends.</summary>
    public static Mesh Cylinder(int segments = 16) => Frustum(0.5f, 0.5f, segments, "Cylinder");

    /// <summary>A cone standing on Y, one unit tall, its point at the top.</summary>
    public static Mesh Cone(int segments = 16) => Frustum(0.5f, 0f, segments, "Cone");

    private static Mesh Frustum(float bottom, float top, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var slope = bottom - top; // the side normal leans up by the radius change over the unit height
        for (var seg = 0; seg <= segments; seg++)
        {
            var theta = 2f * MathF.PI * seg / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Add(dir * top + new Vector3(0, 0.5f, 0), n, new Vector2(seg / (float)segments, 0));
            b.Add(dir * bottom - new Vector3(0, 0.5f, 0), n, new Vector2(seg / (float)segments, 1));
        }
        for (var seg = 0; seg < segments; seg++)
        {
            var a = seg * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        Cap(b, bottom, -0.5f, -1, segments);
        if (top > 0) Cap(b, top, 0.5f, 1, segments);
        return b.Build(name);
    }

    private static void Cap(Builder b, float radius, float y, int facing, int segments)
    {
        var n = new Vector3(0, facing, 0);
        var centre = b.Count;
        b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var seg = 0; seg <= segments; seg++)
        {
            var theta = 2f * MathF.PI * seg / segments;
            var d = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            b.Add(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
        }
        for (var seg = 0; seg < segments; seg++)
        {
            if (facing > 0) b.Tri(centre, centre + 1 + seg, centre + 2 + seg);
            else b.Tri(centre, centre + 2 + seg, centre + 1 + seg);
        }
    }

    /// <summary>A flat disc facing +Y, one unit across (ground circles and blob shadows).</summary>
    public static Mesh Disc(int segments = 24)
    {
        var b = new Builder();
        Cap(b, 0.5f, 0f, 1, Math.Max(3, segments));
        return b.Build("Disc");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();
        public int Count => positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Tri(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>Four corners going round so that the first edge crossed with the diagonal points out.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), uvs.ToArray());
    }
}
