using FourBanners.Engine;

namespace FourBanners.Game.State;

/// <summary>An int key of the settings store and what a reader takes when it is missing.</summary>
/// <param name="Cap">Largest value a reader accepts; a larger saved value reads as the cap.</param>
public readonly record struct IntKey(string Name, int Missing = 0, int Cap = int.MaxValue)
{
    /// <summary>The same key read with another missing value (readers that differ from the table).</summary>
    public IntKey Or(int missing) => this with { Missing = missing };
    public override string ToString() => Name;
}

/// <summary>A float key of the settings store and what a reader takes when it is missing.</summary>
public readonly record struct FloatKey(string Name, float Missing = 0f)
{
    public FloatKey Or(float missing) => this with { Missing = missing };
    public override string ToString() => Name;
}

/// <summary>A text key of the settings store and what a reader takes when it is missing.</summary>
public readonly record struct TextKey(string Name, string Missing = "")
{
    public TextKey Or(string missing) => this with { Missing = missing };
    public override string ToString() => Name;
}

/// <summary>
/// Typed reads and writes of catalogued keys. Writing only sets: callers that change several keys
/// set them all and call <see cref="SettingsStore.Save"/> once, so a crash never leaves half a purchase.
/// </summary>
public static class SaveKeyAccess
{
    public static bool Has(this SettingsStore store, IntKey key) => store.HasKey(key.Name);
    public static bool Has(this SettingsStore store, FloatKey key) => store.HasKey(key.Name);
    public static bool Has(this SettingsStore store, TextKey key) => store.HasKey(key.Name);

    public static int Get(this SettingsStore store, IntKey key) => Math.Min(store.GetInt(key.Name, key.Missing), key.Cap);
    public static float Get(this SettingsStore store, FloatKey key) => store.GetFloat(key.Name, key.Missing);
    public static string Get(this SettingsStore store, TextKey key) => store.GetString(key.Name, key.Missing);

    public static void Set(this SettingsStore store, IntKey key, int value) => store.SetInt(key.Name, value);
    public static void Set(this SettingsStore store, FloatKey key, float value) => store.SetFloat(key.Name, value);
    public static void Set(this SettingsStore store, TextKey key, string value) => store.SetString(key.Name, value);

    /// <summary>One change that stands alone: set, then flush.</summary>
    public static void SetAndSave(this SettingsStore store, IntKey key, int value) { store.Set(key, value); store.Save(); }
    public static void SetAndSave(this SettingsStore store, FloatKey key, float value) { store.Set(key, value); store.Save(); }
    public static void SetAndSave(this SettingsStore store, TextKey key, string value) { store.Set(key, value); store.Save(); }

    public static void Delete(this SettingsStore store, IntKey key) => store.DeleteKey(key.Name);
    public static void Delete(this SettingsStore store, FloatKey key) => store.DeleteKey(key.Name);
    public static void Delete(this SettingsStore store, TextKey key) => store.DeleteKey(key.Name);
}
