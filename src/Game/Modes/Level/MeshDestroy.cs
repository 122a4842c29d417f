/*
 * Cuts an object's mesh with random planes and swaps the object for physics pieces. DestroyMesh,
 * called directly or through the Destroy flag in Update, starts from one PartMesh of the whole
 * mesh and, in each cascade, runs GenerateMesh twice per part, once for each side of a plane.
 * GenerateMesh passes the cut segment of each crossed triangle to AddEdge, which builds the cap.
 * MakeGameObject turns the parts into scene objects only after the last cascade.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Modes.Level;

/// <summary>
/// Breaks its object apart: cuts the mesh by random planes <see cref="CutCascades"/> times (2^c pieces),
/// caps every cut, and replaces the object by physics pieces that fly off and vanish after 2 s.
/// </summary>
public sealed class MeshDestroy : Component
{
    public const float BoundsGrowth = 0.5f;

    /// <summary>
    /// Scratch state shared by GenerateMesh and AddEdge: the first cut point of the current
    /// sub-mesh, from which the cap's triangles fan out.
    /// </summary>
    public bool edgeSet;
    public Vector3 edgeVertex;
    public Vector2 edgeUV;
    public Plane edgePlane;
    public int CutCascades = 1;
    public float ExplodeForce;
    public bool Destroy;

    /// <summary>The pieces the last break made (for the stage summary effects and tests).</summary>
    public IReadOnlyList<PartMesh> Pieces { get; private set; } = [];

    protected override void Update()
    {
        if (!Destroy) return;
        Destroy = false;
        DestroyMesh();
    }

    public void DestroyMesh()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null || GameObject.IsDestroyed)
        {
            World.Destroy(GameObject);
            return;
        }
        var mesh = renderer.Mesh;
        mesh.MarkChanged();
        var parts = new List<PartMesh> { PartMesh.Of(mesh) };
        // Each pass doubles the list, so 3 cascades give 8 parts and 0 leaves the mesh as one
        // uncut part.
        for (var c = 0; c < CutCascades; c++)
        {
            var next = new List<PartMesh>(parts.Count * 2);
            foreach (var part in parts)
            {
                // Both halves must get the same plane, or they would overlap or leave a gap.
                var plane = RandomPlane(part.Bounds);
                next.Add(GenerateMesh(part, plane, true));
                next.Add(GenerateMesh(part, plane, false));
            }
            parts = next;
        }
        foreach (var part in parts)
        {
            // Must come before the push, as it sets the part's GameObject with its Rigidbody and
            // refreshes Bounds.
            MakeGameObject(part, renderer);
            part.GameObject!.GetComponent<Rigidbody>()!.AddForceAtPosition(part.Bounds.Center * ExplodeForce, Transform.Position);
        }
        Pieces = parts;
        World.Destroy(GameObject);
    }

    private Plane RandomPlane(Bounds b)
    {
        var rnd = World.LooksRandom;
        // Half the growth goes on each side, so a span of 0 to 1 becomes -0.25 to 1.25. The plane
        // can therefore miss the part and leave one half empty.
        var grow = new Vector3(BoundsGrowth * 0.5f);
        var min = b.Min - grow;
        var max = b.Max + grow;
        var point = new Vector3(rnd.Range(min.X, max.X), rnd.Range(min.Y, max.Y), rnd.Range(min.Z, max.Z));
        var normal = OnUnitSphere(rnd);
        return new Plane(normal, -Vector3.Dot(normal, point));
    }

    private static Vector3 OnUnitSphere(RandomSource rnd)
    {
        // Uniform direction: uniform height and uniform angle round it.
        var z = rnd.Range(-1f, 1f);
        var a = rnd.Range(0f, MathF.PI * 2);
        // Radius of the circle at height z, such as 0.8 at 0.6; Max keeps rounding from giving
        // Sqrt a negative number.
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// A point exactly on the plane counts as the negative side, so a vertex belongs to one half
    /// and not to both.
    /// </summary>
    public static bool GetSide(Plane p, Vector3 point) => Plane.DotCoordinate(p, point) > 0;

    /// <summary>One half of <paramref name="original"/>: the side the normal points to when <paramref name="left"/>, else the other.</summary>
    public PartMesh GenerateMesh(PartMesh original, Plane plane, bool left)
    {
        var part = new PartMesh();
        part.EnsureSubMeshes(original.Triangles.Length);
        var v = original.Vertices;
        var n = original.Normals;
        var uv = original.UV;
        for (var sub = 0; sub < original.Triangles.Length; sub++)
        {
            var tris = original.Triangles[sub];
            edgeSet = false;
            for (var j = 0; j + 2 < tris.Length; j += 3)
            {
                var a = GetSide(plane, v[tris[j]]) == left;
                var b = GetSide(plane, v[tris[j + 1]]) == left;
                var c = GetSide(plane, v[tris[j + 2]]) == left;
                var count = (a ? 1 : 0) + (b ? 1 : 0) + (c ? 1 : 0);
                if (count == 0) continue;
                if (count == 3)
                {
                    part.AddTriangle(sub, v[tris[j]], v[tris[j + 1]], v[tris[j + 2]], n[tris[j]], n[tris[j + 1]], n[tris[j + 2]], uv[tris[j]], uv[tris[j + 1]], uv[tris[j + 2]]);
                    continue;
                }
                // Index of the corner alone on its side, whether kept or not: it is 0 when only a
                // is true and also when only a is false. Taking the other two in cyclic order
                // preserves the triangle's winding.
                var single = b == c ? 0 : a == c ? 1 : 2;
                var s = tris[j + single];
                var c1 = tris[j + (single + 1) % 3];
                var c2 = tris[j + (single + 2) % 3];
                var t1 = Cut(plane, v[s], v[c1]);
                var t2 = Cut(plane, v[s], v[c2]);
                var p1 = v[s] + (v[c1] - v[s]) * t1;
                var p2 = v[s] + (v[c2] - v[s]) * t2;
                var n1 = Vector3.Lerp(n[s], n[c1], t1);
                var n2 = Vector3.Lerp(n[s], n[c2], t2);
                var uv1 = Vector2.Lerp(uv[s], uv[c1], t1);
                var uv2 = Vector2.Lerp(uv[s], uv[c2], t2);
                // The left half lies where the plane's normal points, so its cap must face the
                // opposite way.
                AddEdge(sub, part, left ? -plane.Normal : plane.Normal, p1, p2, uv1, uv2);
                if (count == 1)
                    part.AddTriangle(sub, v[s], p1, p2, n[s], n1, n2, uv[s], uv1, uv2);
                else
                {
                    // Two kept corners leave the quad p1, c1, c2, p2, split along the diagonal
                    // from p1 to c2.
                    part.AddTriangle(sub, p1, v[c1], v[c2], n1, n[c1], n[c2], uv1, uv[c1], uv[c2]);
                    part.AddTriangle(sub, p1, v[c2], p2, n1, n[c2], n2, uv1, uv[c2], uv2);
                }
            }
        }
        // Also computes Bounds, which RandomPlane needs if a later cascade cuts this part again.
        part.FillArrays();
        return part;
    }

    /// <summary>Where along the edge from <paramref name="from"/> to <paramref name="to"/> the plane lies, 0…1.</summary>
    private static float Cut(Plane plane, Vector3 from, Vector3 to)
    {
        var dir = to - from;
        var denom = Vector3.Dot(plane.Normal, dir);
        if (MathF.Abs(denom) < 1e-12f) return 0f;
        // Negated start distance over its change along the edge: for the plane x = 1 and an edge
        // from x = 0 to x = 4, 1 / 4 = 0.25.
        return Math.Clamp(-Plane.DotCoordinate(plane, from) / denom, 0f, 1f);
    }

    private void AddEdge(int sub, PartMesh part, Vector3 normal, Vector3 a, Vector3 b, Vector2 uvA, Vector2 uvB)
    {
        // The first segment of a sub-mesh only supplies the fan's anchor; later ones each add a
        // triangle from it.
        if (!edgeSet)
        {
            edgeSet = true;
            edgeVertex = a;
            edgeUV = uvA;
            return;
        }
        var across = Vector3.Cross(a - edgeVertex, b - edgeVertex);
        if (across.LengthSquared() < 1e-20f) return; // a sliver with no area caps nothing
        edgePlane = Plane.CreateFromVertices(edgeVertex, a, b);
        // Tells whether the order a, b already faces along normal; if not, the two are swapped
        // below.
        var forward = GetSide(edgePlane, edgeVertex + normal);
        part.AddTriangle(sub, edgeVertex, forward ? a : b, forward ? b : a, normal, normal, normal, edgeUV, uvA, uvB);
    }

    private void MakeGameObject(PartMesh part, MeshRenderer original)
    {
        var mesh = new Mesh(original.Mesh!.Name, part.Vertices, part.Normals, part.AllTriangles(), part.UV);
        part.Bounds = mesh.Bounds;
        var go = World.Create(Name, g =>
        {
            g.Transform.Position = Transform.Position;
            g.Transform.Rotation = Transform.Rotation;
            g.Transform.LocalScale = Transform.LossyScale;
            g.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = original.Material; });
            g.AddComponent<BoundsCollider>(c =>
            {
                c.IsTrigger = true;
                // An empty half has no points to fit a collider to.
                if (mesh.VertexCount > 0) c.FitPoints(mesh.Positions);
            });
            g.AddComponent<Rigidbody>();
            g.AddComponent<MeshDestroy>(m => { m.CutCascades = CutCascades; m.ExplodeForce = ExplodeForce; });
            g.AddComponent<SelfDestroy>();
        });
        part.GameObject = go;
    }
}
