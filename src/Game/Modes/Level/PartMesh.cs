using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Modes.Level;

/// <summary>One piece of a broken mesh while it is being cut: growable vertex lists and one triangle list per sub-mesh.</summary>
public sealed class PartMesh
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<List<int>> triangles = new();

    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public int[][] Triangles = [];
    public Vector2[] UV = [];
    public GameObject? GameObject;
    public Bounds Bounds;

    /// <summary>The whole mesh as one piece.</summary>
    public static PartMesh Of(Mesh mesh)
    {
        var p = new PartMesh();
        p.vertices.AddRange(mesh.Positions);
        p.normals.AddRange(mesh.Normals);
        p.uvs.AddRange(mesh.UVs ?? new Vector2[mesh.VertexCount]);
        p.triangles.Add(new List<int>(mesh.Indices));
        p.FillArrays();
        p.Bounds = mesh.Bounds;
        return p;
    }

    public void AddTriangle(int submesh, Vector3 v1, Vector3 v2, Vector3 v3, Vector3 n1, Vector3 n2, Vector3 n3, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        while (triangles.Count <= submesh) triangles.Add(new List<int>());
        var list = triangles[submesh];
        var at = vertices.Count;
        vertices.Add(v1); vertices.Add(v2); vertices.Add(v3);
        normals.Add(n1); normals.Add(n2); normals.Add(n3);
        uvs.Add(uv1); uvs.Add(uv2); uvs.Add(uv3);
        list.Add(at); list.Add(at + 1); list.Add(at + 2);
    }

    /// <summary>Makes room for the sub-meshes of the mesh it is cut from, so empty ones keep their place.</summary>
    public void EnsureSubMeshes(int count)
    {
        while (triangles.Count < count) triangles.Add(new List<int>());
    }

    public void FillArrays()
    {
        Vertices = vertices.ToArray();
        Normals = normals.ToArray();
        UV = uvs.ToArray();
        Triangles = new int[triangles.Count][];
        for (var i = 0; i < triangles.Count; i++) Triangles[i] = triangles[i].ToArray();
        Bounds = Bounds.Of(Vertices);
    }

    /// <summary>All sub-meshes' triangles in one index list, as the renderer draws them.</summary>
    public int[] AllTriangles() => Triangles.SelectMany(t => t).ToArray();
}
