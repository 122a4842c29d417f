using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FourBanners.Game.Content;

/// <summary>
/// Walks a freshly read content record and collects every broken field rule and cross-record check,
/// each with its file and JSON path, so a designer sees all faults of a file at once.
/// </summary>
public sealed class ContentChecker
{
    private readonly List<ContentError> errors = new();

    public ContentChecker(string file) => File = file;

    public string File { get; }
    public IReadOnlyList<ContentError> Errors => errors;

    public void Error(string path, string message) => errors.Add(new ContentError(File, path, message));

    /// <summary>The JSON path of a field below <paramref name="path"/>.</summary>
    public static string Field(string path, string name) => path + "." + name;
    public static string Item(string path, int index) => path + "[" + index + "]";

    /// <summary>Reports the second and later entries whose key repeats an earlier one.</summary>
    public void Unique<T>(IReadOnlyList<T> items, string path, string field, Func<T, string> key)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
            if (!seen.Add(key(items[i])))
                Error(Field(Item(path, i), field), $"'{key(items[i])}' is listed twice");
    }

    public void Walk(object? value, string path)
    {
        if (value == null || IsLeaf(value.GetType())) return;
        if (value is IEnumerable list)
        {
            var i = 0;
            foreach (var item in list) Walk(item, Item(path, i++));
            return;
        }
        foreach (var field in FieldsOf(value.GetType()))
        {
            var v = field.Property.GetValue(value);
            var at = Field(path, field.JsonName);
            foreach (var rule in field.Rules)
                if (rule.Check(v) is { } why) Error(at, why);
            Walk(v, at);
        }
        if (value is IContentCheck own) own.Check(this, path);
    }

    private static bool IsLeaf(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal);

    private sealed record FieldInfo(PropertyInfo Property, string JsonName, IReadOnlyList<ContentRuleAttribute> Rules);

    private static IEnumerable<FieldInfo> FieldsOf(Type t)
    {
        // Positional records carry their rules on the constructor parameters.
        var ctorParams = t.GetConstructors().SelectMany(c => c.GetParameters()).ToList();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
            var rules = p.GetCustomAttributes<ContentRuleAttribute>().ToList();
            foreach (var cp in ctorParams)
                if (string.Equals(cp.Name, p.Name, StringComparison.OrdinalIgnoreCase))
                    rules.AddRange(cp.GetCustomAttributes<ContentRuleAttribute>());
            var name = p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? JsonNamingPolicy.CamelCase.ConvertName(p.Name);
            yield return new FieldInfo(p, name, rules.Distinct().ToList());
        }
    }
}
