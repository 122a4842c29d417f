using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FourBanners.Game.Content;

/// <summary>
/// Reads <c>content/*.json</c> into read-only records. A file is strict: an unknown field, a missing
/// required one, a wrong type, a null where a value belongs or a value out of range fails the load with
/// the file and the JSON path of every fault. Comments and trailing commas are allowed.
/// </summary>
public sealed class ContentLoader
{
    private readonly Dictionary<Type, object> loaded = new();

    public ContentLoader(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"content folder '{folder}' does not exist");
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The content folder found next to the game (see <see cref="ContentFolder.Find"/>).</summary>
    public static ContentLoader FromDefaultFolder() => new(ContentFolder.Find());

    public string Folder { get; }

    public static JsonSerializerOptions CreateOptions() => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        AllowDuplicateProperties = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The file a root record is read from, named by its <see cref="ContentFileAttribute"/>.</summary>
    public static string FileOf(Type type) =>
        type.GetCustomAttribute<ContentFileAttribute>()?.FileName
        ?? throw new ArgumentException($"{type.Name} names no content file", nameof(type));

    /// <summary>Every root record type of the game with the file it is read from.</summary>
    public static IReadOnlyDictionary<string, Type> KnownFiles()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(ContentLoader).Assembly.GetTypes())
            if (t.GetCustomAttribute<ContentFileAttribute>() is { } a)
            {
                if (!map.TryAdd(a.FileName, t))
                    throw new InvalidOperationException($"content file '{a.FileName}' is claimed by both {map[a.FileName].Name} and {t.Name}");
            }
        return map;
    }

    /// <summary>The record of <typeparamref name="T"/>'s file, read once per loader.</summary>
    public T Load<T>() where T : class => (T)Load(typeof(T));

    public object Load(Type type)
    {
        if (loaded.TryGetValue(type, out var done)) return done;
        var file = FileOf(type);
        var path = Path.Combine(Folder, file);
        if (!File.Exists(path)) throw new ContentException([new ContentError(file, "$", $"the file is missing from '{Folder}'")]);
        var value = Parse(type, File.ReadAllText(path), file);
        loaded[type] = value;
        return value;
    }

    /// <summary>
    /// Reads every content file the game knows (each once, so later use costs nothing) and returns all
    /// their faults, each with its file and JSON path; empty when everything can be used. The game runs
    /// this at start, since some files are otherwise first read when a stage opens.
    /// </summary>
    public IReadOnlyList<ContentError> CheckAll()
    {
        var errors = new List<ContentError>();
        foreach (var (file, type) in KnownFiles().OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            try
            {
                Load(type);
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(file, "$", $"cannot be read: {e.Message}"));
            }
        }
        return errors;
    }

    public static T Parse<T>(string json, string file) where T : class => (T)Parse(typeof(T), json, file);

    /// <summary>Reads and checks one file's text; <paramref name="file"/> names it in errors.</summary>
    public static object Parse(Type type, string json, string file)
    {
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException([new ContentError(file, e.Path ?? "$", Describe(e))], e);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or InvalidOperationException)
        {
            // A record that refuses its own values while being built: still the file's fault, named as one.
            throw new ContentException([new ContentError(file, "$", e.Message)], e);
        }
        if (value == null) throw new ContentException([new ContentError(file, "$", "the file holds null instead of a record")]);
        var check = new ContentChecker(file);
        check.Walk(value, "$");
        if (check.Errors.Count > 0) throw new ContentException(check.Errors);
        return value;
    }

    private static string Describe(JsonException e)
    {
        var text = e.Message;
        var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) text = text[..cut];
        return e.LineNumber is { } line ? $"{text} (line {line + 1})" : text;
    }
}

/// <summary>Where the game's content lives.</summary>
public static class ContentFolder
{
    /// <summary>Environment variable that points the game at another content folder.</summary>
    public const string EnvironmentVariable = "FOUR_BANNERS_CONTENT";

    /// <summary>
    /// The override when given (or set in <see cref="EnvironmentVariable"/>), else the first folder named
    /// "content" found walking up from the program's own folder: next to the binary in a build, the
    /// repository's own when run from the source tree.
    /// </summary>
    public static string Find(string? overridePath = null)
    {
        overridePath ??= Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(overridePath))
            return Directory.Exists(overridePath)
                ? Path.GetFullPath(overridePath)
                : throw new DirectoryNotFoundException($"content folder '{overridePath}' does not exist");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"no 'content' folder next to '{AppContext.BaseDirectory}' or above it; set {EnvironmentVariable}");
    }
}
