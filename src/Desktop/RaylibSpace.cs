using System.Numerics;

namespace FourBanners.Desktop;

/// <summary>
/// The game's axes are left-handed (+X right, +Y up, +Z forward); the graphics library's are
/// right-handed. Everything is drawn through a mirror of X, so a thing at +X appears to the right of
/// a camera looking along +Z, and the mirror turns the game's clockwise front faces anticlockwise.
/// </summary>
public static class RaylibSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// A world matrix of the game (row vectors, translation in the last row) as the library wants it
    /// (column vectors, translation in the last column), mirrored.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>Where a right-handed look-at camera and perspective put a point: pixels from the top-left.</summary>
    public static Vector2 Project(Vector3 glPoint, Vector3 glEye, Vector3 glTarget, Vector3 glUp, float fovY, Vector2 screen)
    {
        var view = Matrix4x4.CreateLookAt(glEye, glTarget, glUp);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fovY * MathF.PI / 180f, screen.X / screen.Y, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(glPoint, 1), view * proj);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1) * 0.5f * screen.X, (1 - ndc.Y) * 0.5f * screen.Y);
    }
}
