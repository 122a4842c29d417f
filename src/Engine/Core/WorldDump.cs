using System.Globalization;
using System.Text;
using System.Text.Json;

namespace FourBanners.Engine;

/// <summary>A component that shows testers some of its numbers in the world dump.</summary>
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
}

/// <summary>
/// Writes the world as JSON: frame, scene, build index, every object in hierarchy order with its
/// position and opted-in values, the faults logged (latest kept), and the settings store under "store". The same world gives the same text.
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
        w.WriteString("tag", go.Tag);
        w.WriteNumber("layer", go.Layer);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        var p = go.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
        var any = false;
        foreach (var c in go.Components)
        {
            if (c is not IDumpValues d || c.IsDestroyed) continue;
            if (!any) { w.WriteStartObject("values"); any = true; }
            var values = new DumpValues();
            d.DumpValues(values);
            w.WriteStartObject(c.GetType().Name);
            foreach (var (name, value) in values.Items) WriteValue(w, name, value);
            w.WriteEndObject();
        }
        if (any) w.WriteEndObject();
        w.WriteEndObject();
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
            default: w.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    // Six decimals keep dumps stable across tiny float noise while still showing every visible change.
    private static double Round(double v) => double.IsFinite(v) ? Math.Round(v, 6) : 0;
}
