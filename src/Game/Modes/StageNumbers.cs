using System.Globalization;

namespace FourBanners.Game.Modes;

/// <summary>Numbers as the stage screens print them: the shortest decimal form, whole parts for payouts.</summary>
public static class StageNumbers
{
    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole part of a gold amount; what a stage pays into the coins.</summary>
    public static int WholeGold(float value) => value >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(MathF.Max(0, value));
}
