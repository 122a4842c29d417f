using System.Numerics;

namespace FourBanners.Engine;

/// <summary>A named builder of a fresh object tree. <see cref="Path"/> is how resources find it ("weapons/Sword").</summary>
public sealed class Template
{
    public Template(string path, Action<GameObject> build)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a template needs a name", nameof(path));
        Path = path;
        Name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        Build = build;
    }

    public string Path { get; }
    public string Name { get; }

    /// <summary>Fills the root object (already named after the template) with children and components.</summary>
    public Action<GameObject> Build { get; }

    /// <summary>
    /// Copies are reused rather than rebuilt: destroying one returns it to the world's pool (see
    /// <see cref="TemplatePools"/>). For short-lived copies made many times a second, such as hit sparks.
    /// </summary>
    public bool Pooled { get; set; }

    public override string ToString() => Path;
}

/// <summary>The template registry: by name and by resource path.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

    public Template Register(string path, Action<GameObject> build) => Register(new Template(path, build));

    public Template Register(Template t)
    {
        if (byPath.ContainsKey(t.Path)) throw new InvalidOperationException($"template '{t.Path}' is registered twice");
        byPath[t.Path] = t;
        byName.TryAdd(t.Name, t);
        return t;
    }

    /// <summary>Finds a template by its full path, else by its bare name; null when there is none.</summary>
    public Template? Load(string pathOrName) =>
        byPath.TryGetValue(pathOrName, out var t) ? t : byName.GetValueOrDefault(pathOrName);

    public Template Get(string pathOrName) =>
        Load(pathOrName) ?? throw new KeyNotFoundException($"no template '{pathOrName}'");

    public bool Contains(string pathOrName) => Load(pathOrName) != null;
    public IEnumerable<Template> All => byPath.Values;
}
