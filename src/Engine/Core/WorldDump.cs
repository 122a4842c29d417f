using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FourBanners.Engine;

/// <summary>
/// A component (or a world system) that writes its own state into the world dump: what a player would
/// read off the screen (texts, counts, balances, flags), so a headless run reads as a bug report.
/// </summary>
public interface IDumpValues
{
    void DumpValues(DumpValues values);
}

/// <summary>The named numbers, texts and flags one component contributes to a dump.</summary>
public sealed class DumpValues
{
    internal readonly List<(string name, object value)> Items = new();
    public void Add(string name, double value) => Items.Add((name, value));
    public void Add(string name, string value) => Items.Add((name, value));
    public void Add(string name, bool value) => Items.Add((name, value));
    public void Add(string name, Color value) => Items.Add((name, value));
    public void Add(string name, IReadOnlyList<string> values) => Items.Add((name, values));
}

/// <summary>
/// Writes the world as JSON: frame, scene, build index, every object in hierarchy order with its path,
/// active flag, position and the values its components write (<see cref="IDumpValues"/>), the systems'
/// values under "systems", the faults logged (latest kept), and the settings store under "store". The same world gives the same text.
/// </summary>
public static class WorldDump
{
    public static string Write(World world)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteString("scene", world.Scenes.ActiveName);
            w.WriteNumber("buildIndex", world.Scenes.ActiveIndex);
            w.WriteStartArray("objects");
            foreach (var go in world.Objects.All()) WriteObject(w, go);
            w.WriteEndArray();
            WriteSystems(w, world);
            w.WriteStartArray("faults");
            foreach (var fault in world.Log.Faults) w.WriteStringValue(fault);
            w.WriteEndArray();
            w.WriteStartObject("store");
            foreach (var (key, value) in world.Store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
                WriteValue(w, key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        w.WriteString("path", WidgetPath.PathOf(go.Transform));
        w.WriteString("tag", go.Tag);
        w.WriteNumber("layer", go.Layer);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        var p = go.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
        WriteSources(w, "values", go.Components.Where(c => !c.IsDestroyed));
        w.WriteEndObject();
    }

    // The world's own systems (the room service, …) show under "systems" when they dump anything.
    private static void WriteSystems(Utf8JsonWriter w, World world) => WriteSources(w, "systems", world.Systems);

    // One object per source named by its type; a second source of the same type on one owner gets "#2".
    private static void WriteSources(Utf8JsonWriter w, string section, IEnumerable<object> sources)
    {
        var any = false;
        Dictionary<string, int>? seen = null;
        foreach (var source in sources)
        {
            if (source is not IDumpValues d) continue;
            if (!any) { w.WriteStartObject(section); any = true; }
            var values = new DumpValues();
            d.DumpValues(values);
            var key = source.GetType().Name;
            seen ??= new Dictionary<string, int>();
            var count = seen[key] = seen.GetValueOrDefault(key) + 1;
            w.WriteStartObject(count == 1 ? key : $"{key}#{count}");
            foreach (var (name, value) in values.Items) WriteValue(w, name, value);
            w.WriteEndObject();
        }
        if (any) w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: w.WriteNumber(name, Round(f)); break;
            case double d: w.WriteNumber(name, Round(d)); break;
            case Color c: w.WriteString(name, Hex(c)); break;
            case IReadOnlyList<string> list:
                w.WriteStartArray(name);
                foreach (var item in list) w.WriteStringValue(item);
                w.WriteEndArray();
                break;
            default: w.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>"#RRGGBBAA", as colours are written in content files.</summary>
    public static string Hex(Color c)
    {
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
        return $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}";
    }

    // Six decimals keep dumps stable across tiny float noise while still showing every visible change.
    private static double Round(double v) => double.IsFinite(v) ? Math.Round(v, 6) : 0;
}
