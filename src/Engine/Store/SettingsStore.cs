namespace FourBanners.Engine;

/// <summary>
/// The settings store: a flat map from text keys to a 32-bit int, a 32-bit float or a text.
/// Missing keys read as 0, 0 or "" unless the caller gives a default.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int missing = 0) => values.TryGetValue(key, out var v) && v is int i ? i : missing;
    public float GetFloat(string key, float missing = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : missing;
    public string GetString(string key, string missing = "") => values.TryGetValue(key, out var v) && v is string s ? s : missing;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public void DeleteKey(string key) => values.Remove(key);
    public void Save() { }
    public IEnumerable<KeyValuePair<string, object>> Entries => values;
}
