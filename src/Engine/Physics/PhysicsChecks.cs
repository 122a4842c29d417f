namespace FourBanners.Engine;

/// <summary>The one check behind every size, radius and drag the physics takes: finite and not negative.</summary>
internal static class PhysicsChecks
{
    public static float NonNegative(float value, string what, string parameter = "value")
    {
        if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(parameter, value, $"{what} is finite and not negative");
        return value;
    }
}
