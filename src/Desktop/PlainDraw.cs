using System.Numerics;
using Raylib_cs;

namespace FourBanners.Desktop;

/// <summary>A mesh drawn with the library's default material and a colour: the baseline the renderer is measured against.</summary>
internal static class PlainDraw
{
    public static unsafe void Mesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 model, Raylib_cs.Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, material, model);
    }
}
