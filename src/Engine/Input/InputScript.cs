using System.Numerics;
using System.Text.Json;

namespace FourBanners.Engine;

/// <summary>
/// A replayable list of timed inputs, one JSON object a line, each applied at the start of its frame:
/// {"frame":0,"stick":[0,1]}, {"frame":5,"button":"Attack","down":true}, {"frame":9,"key":"Space","down":false},
/// {"frame":12,"drag":[40,0]}, {"frame":30,"click":"Panel/Card3/Buy"},
/// {"frame":40,"type":"Guest","into":"NameField","submit":true}. A widget is named by its object name or by
/// the end of its path ("Card3/Buy"); a leading '/' starts the path at a root. A name that matches no active
/// widget, or more than one, stops the run with an error naming the frame and the target.
/// </summary>
public sealed class InputScript
{
    public abstract record Entry(int Frame);
    public sealed record Stick(int Frame, Vector2 Value) : Entry(Frame);
    public sealed record Button(int Frame, string Name, bool Down) : Entry(Frame);
    public sealed record KeyPress(int Frame, Key Key, bool Down) : Entry(Frame);
    public sealed record Drag(int Frame, Vector2 Pixels) : Entry(Frame);
    public sealed record Click(int Frame, string Name) : Entry(Frame);
    public sealed record TypeText(int Frame, string Text, string Into, bool Submit) : Entry(Frame);

    private readonly List<Entry> entries;
    private int next;

    public InputScript(IEnumerable<Entry> entries) =>
        this.entries = entries.OrderBy(e => e.Frame).ToList(); // stable: same-frame lines keep file order

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Parses the script; a bad line fails with its line number and what is wrong.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<Entry>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//")) continue;
            try
            {
                list.Add(ParseLine(line));
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new FormatException($"input line {lineNo}: {e.Message}");
            }
        }
        return new InputScript(list);
    }

    private static Entry ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        if (!o.TryGetProperty("frame", out var f) || !f.TryGetInt32(out var frame) || frame < 0)
            throw new FormatException("\"frame\" must be a whole number of 0 or more");
        if (o.TryGetProperty("stick", out var s)) return new Stick(frame, Vec2(s, "stick"));
        if (o.TryGetProperty("drag", out var d)) return new Drag(frame, Vec2(d, "drag"));
        if (o.TryGetProperty("click", out var c)) return new Click(frame, Text(c, "click"));
        if (o.TryGetProperty("button", out var b)) return new Button(frame, Text(b, "button"), Down(o));
        if (o.TryGetProperty("type", out var t))
        {
            if (t.ValueKind != JsonValueKind.String) throw new FormatException("\"type\" must be a text");
            if (!o.TryGetProperty("into", out var into)) throw new FormatException("\"type\" needs \"into\": the input field's name or path");
            var submit = o.TryGetProperty("submit", out var sub)
                ? sub.ValueKind is JsonValueKind.True or JsonValueKind.False ? sub.GetBoolean() : throw new FormatException("\"submit\" must be true or false")
                : false;
            return new TypeText(frame, t.GetString()!, Text(into, "into"), submit);
        }
        if (o.TryGetProperty("key", out var k))
        {
            var name = Text(k, "key");
            // By name only: the enum's parser also takes numbers ("12345"), which name no key at all.
            if (!Enum.GetNames<Key>().Contains(name, StringComparer.Ordinal) || Enum.Parse<Key>(name) == Key.None)
                throw new FormatException($"unknown key \"{name}\"; keys are {string.Join(", ", Enum.GetNames<Key>().Skip(1))}");
            return new KeyPress(frame, Enum.Parse<Key>(name), Down(o));
        }
        throw new FormatException("a line needs one of \"stick\", \"button\", \"key\", \"drag\", \"click\", \"type\"");
    }

    private static bool Down(JsonElement o) =>
        o.TryGetProperty("down", out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean()
            : throw new FormatException("\"down\" must be true or false");

    private static string Text(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : throw new FormatException($"\"{field}\" must be a non-empty text");

    private static Vector2 Vec2(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException($"\"{field}\" must be [x, y]");
        return new Vector2(e[0].GetSingle(), e[1].GetSingle());
    }

    /// <summary>Applies every entry of <paramref name="frame"/> to the world before that frame runs.</summary>
    public void Apply(World world, long frame)
    {
        while (next < entries.Count && entries[next].Frame <= frame)
        {
            var e = entries[next++];
            if (e.Frame < frame) continue;
            switch (e)
            {
                case KeyPress k: world.Input.SetKey(k.Key, k.Down); break;
                case Stick s: First<IScriptableStick>(world, frame, "stick").SetScriptedValue(s.Value); break;
                case Drag d: First<IScriptableDrag>(world, frame, "drag field").ScriptedDrag(d.Pixels); break;
                // A release always goes through: a skill button greys out while its press is still held.
                case Button { Down: false } b: WidgetPath.Resolve<IScriptablePress>(world, frame, "button", b.Name).ScriptedPress(false); break;
                case Button b:
                    if (Usable(world, frame, "button", b.Name, out IScriptablePress? press)) press.ScriptedPress(true);
                    break;
                case Click c:
                    if (Usable(world, frame, "click", c.Name, out IScriptablePress? widget)) widget.ScriptedClick();
                    break;
                case TypeText t:
                    var field = WidgetPath.Resolve<IScriptableText>(world, frame, "type into", t.Into);
                    if (!field.ScriptedType(t.Text, t.Submit)) Ignored(world, frame, "type into", t.Into);
                    break;
            }
        }
    }

    private static T First<T>(World world, long frame, string what) where T : class =>
        world.Objects.FindComponent<T>() ?? throw new InvalidOperationException($"at frame {frame}: the scene has no on-screen {what}");

    // A press on a widget that is not interactable does nothing, as for the player; the log says so.
    private static bool Usable<T>(World world, long frame, string verb, string target, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? control) where T : class
    {
        control = WidgetPath.Resolve<T>(world, frame, verb, target);
        if (control is Component c && c.GameObject.GetComponent<Selectable>() is { } s && !s.IsInteractable())
        {
            Ignored(world, frame, verb, target);
            control = null;
            return false;
        }
        return true;
    }

    private static void Ignored(World world, long frame, string verb, string target) =>
        world.Log.Write($"input at frame {frame}, {verb} \"{target}\": the widget is not interactable, nothing happens");
}
