/*
 * Keeps one uploaded copy of each engine mesh and hands it to the renderer on request. Get looks
 * the mesh up in a weak table and compares version numbers, and Upload builds the copy when there
 * is none or when the version has changed. A plain list holds the same entries, so that Dispose
 * can unload what was uploaded. The calls reach the graphics library directly, so they need its
 * window and context to be open.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineMesh = FourBanners.Engine.Mesh;

namespace FourBanners.Desktop;

/// <summary>
/// Uploads each engine mesh to the graphics card once and reuses it; a mesh whose version moved is
/// uploaded again. Keyed by the mesh object itself, so a mesh the game drops is freed with it.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
    }

    /// <summary>
    /// Weak keys, compared by reference: an entry here does not keep its engine mesh alive.
    /// </summary>
    private readonly ConditionalWeakTable<EngineMesh, Entry> entries = new();
    private readonly List<Entry> all = new();

    public int Uploads { get; private set; }

    /// <summary>
    /// The returned struct holds the buffer ids of the current upload. Ask again for each draw
    /// instead of storing it, because a later call with a new version unloads those buffers.
    /// </summary>
    public Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
            // The entry is changed in place, so the list used by Dispose sees the new upload too.
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
        entries.Add(mesh, e);
        all.Add(e);
        return e.Gpu;
    }

    private unsafe Raylib_cs.Mesh Upload(EngineMesh m)
    {
        Uploads++;
        var gpu = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<System.Numerics.Vector3>();
        var n = gpu.NormalsAs<System.Numerics.Vector3>();
        var t = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var ix = gpu.IndicesAs<ushort>();
        m.Positions.CopyTo(v);
        m.Normals.CopyTo(n);
        if (m.UVs != null) m.UVs.CopyTo(t);
        else t.Clear();
        // Indices are narrowed to 16 bits, so they must lie in 0 to 65535 to keep their value.
        for (var i = 0; i < m.Indices.Length; i++) ix[i] = (ushort)m.Indices[i];
        if (m.Colors != null)
        {
            gpu.AllocColors();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (var i = 0; i < m.Colors.Length; i++)
            {
                var s = m.Colors[i];
                // Channels are expected in 0 to 1 and the fraction is cut off: 0.5 becomes 127.
                c[i] = new Raylib_cs.Color((byte)(s.X * 255), (byte)(s.Y * 255), (byte)(s.Z * 255), (byte)(s.W * 255));
            }
        }
        // Passed by reference because the upload writes the new buffer ids into the struct, which
        // is then returned.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in all) Raylib.UnloadMesh(e.Gpu);
        all.Clear();
        entries.Clear();
    }
}
