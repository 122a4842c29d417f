using System.Globalization;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Achievements;

/// <summary>
/// The arena damage total, kept as decimal text of a double: a 32-bit float stops counting small hits
/// once the total passes about 16.7 million. A total an older version stored as a float is read as it
/// is and rewritten as text on the next hit.
/// </summary>
public static class ArenaDamageTotal
{
    private static string Key => SaveKeys.ArenaDealDamage.Name;

    public static double Read(SettingsStore store)
    {
        if (!store.HasKey(Key)) return 0;
        var text = store.GetString(Key, "");
        if (text.Length == 0) return store.GetFloat(Key);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;
    }

    /// <summary>Adds a hit's damage and saves; a hit that is not a finite positive number changes nothing.</summary>
    public static void Add(SettingsStore store, double damage)
    {
        if (!double.IsFinite(damage) || damage <= 0) return;
        store.SetString(Key, (Read(store) + damage).ToString("R", CultureInfo.InvariantCulture));
        store.Save();
    }
}
