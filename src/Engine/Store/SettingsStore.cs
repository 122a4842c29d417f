namespace FourBanners.Engine;

/// <summary>
/// The settings store: a flat map from text keys to a 32-bit int, a 32-bit float or a text.
/// Missing keys read as 0, 0 or "" unless the caller gives a default, and a key is only ever read as
/// the type it was last written with (GetInt of a float key gives the missing value).
/// <para>
/// <c>new SettingsStore()</c> lives in memory only; <see cref="Open"/> keeps it in a profile folder,
/// where <see cref="Save"/> writes it safely (see <see cref="SettingsFiles"/>).
/// </para>
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly SettingsFiles? files;
    private readonly List<string> notices = new();

    // The player hears of a failing save once per run of failures, not at every save that fails again.
    private bool failureTold;

    /// <summary>A store in memory only: Save keeps nothing beyond the process.</summary>
    public SettingsStore()
    {
    }

    private SettingsStore(SettingsFiles files)
    {
        this.files = files;
        if (files.Load(values) is { } loaded) notices.Add(loaded);
    }

    /// <summary>
    /// Opens the settings kept in <paramref name="profileDirectory"/> (created if missing). A damaged
    /// file is set aside and the last good copy is used, with one line in <paramref name="log"/> and a
    /// notice for the player (<see cref="TakeRecoveryNotice"/>); nothing about the files' content throws.
    /// Two stores must not share a folder: open it through <see cref="ProfileSession"/>, which locks it.
    /// </summary>
    public static SettingsStore Open(string profileDirectory, Log log, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileDirectory);
        ArgumentNullException.ThrowIfNull(log);
        return new SettingsStore(new SettingsFiles(profileDirectory, log, clock ?? new SystemClock()));
    }

    /// <summary>The folder the store saves into, or null for a store in memory only.</summary>
    public string? Directory => files?.Directory;

    /// <summary>True while there are changes that the last save has not written.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Why the last save could not be written (disk full, folder read-only), or null when it was.</summary>
    public string? LastSaveError => files?.LastError;

    internal SettingsFiles? Files => files;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int missing = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingsValueKind.Int ? v.Bits : missing;

    public float GetFloat(string key, float missing = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingsValueKind.Float ? v.FloatValue : missing;

    public string GetString(string key, string missing = "") =>
        values.TryGetValue(key, out var v) && v.Kind == SettingsValueKind.Text ? v.Text! : missing;

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfText(value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) HasUnsavedChanges = true;
    }

    /// <summary>
    /// Writes the store to its folder. Cheap when nothing changed since the last save (no write at all).
    /// A failure to write is logged, never thrown: the changes stay here, the last good file stays on
    /// disk, the next save tries again, and the player is told once (<see cref="TakeRecoveryNotice"/>).
    /// </summary>
    public void Save()
    {
        if (!HasUnsavedChanges) return;
        if (files == null || files.Write(values))
        {
            HasUnsavedChanges = false;
            failureTold = false;
            return;
        }
        if (failureTold) return;
        failureTold = true;
        notices.Add(files.Refused
            ? $"Your profile folder {files.Directory} was removed and is now used by another copy of Four Banners, so this game stopped saving there; its progress from now on will not be kept."
            : $"Your progress could not be saved ({files.LastError}). The game keeps it and tries again at every save, and what was saved before is kept as it was.");
    }

    /// <summary>True while a message for the player waits to be taken.</summary>
    public bool HasRecoveryNotice => notices.Count > 0;

    /// <summary>
    /// A message for the player about this profile (its saved file was damaged and recovered, it is a
    /// temporary stand-in, or saving fails), returned once and then null so the game shows it a single
    /// time. Messages that came up before the game took them arrive together.
    /// </summary>
    public string? TakeRecoveryNotice()
    {
        if (notices.Count == 0) return null;
        var text = string.Join("\n\n", notices);
        notices.Clear();
        return text;
    }

    internal void SetNotice(string text) => notices.Add(text);

    /// <summary>Every key with its value boxed as int, float or string.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries
    {
        get
        {
            foreach (var (key, value) in values) yield return new KeyValuePair<string, object>(key, value.Boxed);
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        HasUnsavedChanges = true;
    }
}
