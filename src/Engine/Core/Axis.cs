using System.Numerics;

namespace FourBanners.Engine;

/// <summary>The world axes by their meaning in the game: +Y up, +Z forward, +X right.</summary>
public static class Axis
{
    public static Vector3 Up => new(0, 1, 0);
    public static Vector3 Forward => new(0, 0, 1);
    public static Vector3 Right => new(1, 0, 0);
}
