namespace FourBanners.Engine;

/// <summary>The world's sounds by name, so content and templates can name a sound instead of holding it.</summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new();

    public int Count => clips.Count;
    public IEnumerable<string> Names => clips.Keys;

    /// <summary>Adds a sound; a second sound under a taken name is refused (use <see cref="Set"/> to replace).</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"a sound named '{clip.Name}' is already in the library", nameof(clip));
    }

    public void Set(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
    }

    public bool Contains(string name) => clips.ContainsKey(name);

    public bool TryGet(string name, out AudioClip clip) => clips.TryGetValue(name, out clip!);

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound named '{name}' (the library has {clips.Count})");

    public AudioClip this[string name] => Get(name);

    public bool Remove(string name) => clips.Remove(name);
}
