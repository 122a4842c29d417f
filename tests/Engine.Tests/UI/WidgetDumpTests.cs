/*
 * Fills a world with one of several kinds of widget, steps it once, writes it out with WorldDump
 * and reads the JSON back. Dump builds that world anew for each case, so the tests share nothing.
 * Objects are looked up by their path from the canvas down, and a component's values sit under its
 * type name, while systems have a section of their own.
 */
using System.Text.Json;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.UI;

/// <summary>The engine's widgets write what the player sees into the world dump.</summary>
public class WidgetDumpTests
{
    /// <summary>
    /// A system that exists only to be dumped; its type name becomes the key under "systems".
    /// </summary>
    private sealed class RoomCounter : IWorldSystem, IDumpValues
    {
        public void DumpValues(DumpValues v) => v.Add("rooms", ["red", "blue"]);
    }

    private static JsonElement Dump()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var canvas = Canvas.Create(world);
        world.Create("Title", canvas.Transform).AddComponent<Text>(t => t.Content = "Hello");
        world.Create("Bar", canvas.Transform).AddComponent<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.25f; i.Color = Color.FromHex("#FF000080"); });
        var shop = world.Create("Shop", canvas.Transform);
        // The group switches off the Buy button below it, whose own flag is left alone. Play sits
        // outside the group and serves as the counterpart.
        shop.AddComponent<CanvasGroup>(g => { g.Interactable = false; g.Alpha = 0.5f; });
        world.Create("Buy", shop.Transform).AddComponent<Button>();
        world.Create("Play", canvas.Transform).AddComponent<Button>();
        world.Create("Name", canvas.Transform).AddComponent<InputField>(f => f.Value = "Ann");
        world.Create("Volume", canvas.Transform).AddComponent<Slider>(s => s.Value = 0.5f);
        var hidden = world.Create("Hint", canvas.Transform);
        // Two components of one type would share a key, so the second is written as Text#2. The
        // object is also inactive, which shows that hidden objects are dumped too.
        hidden.AddComponent<Text>(t => t.Content = "first");
        hidden.AddComponent<Text>(t => t.Content = "second");
        hidden.SetActive(false);
        world.AddSystem(new RoomCounter());
        world.Step(1 / 60f);
        // Clone detaches the element from its JsonDocument, so callers can keep using it after the
        // document is gone.
        return JsonDocument.Parse(WorldDump.Write(world)).RootElement.Clone();
    }

    /// <summary>
    /// The expected value is compared as raw JSON, so the type counts as well: text needs its
    /// quotes, and numbers and booleans must have none. Single also fails the case if the path is
    /// missing or occurs twice.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Title", "Text", "text", "\"Hello\"")]
    [InlineData("Canvas/Bar", "Image", "fill", "0.25")]
    [InlineData("Canvas/Bar", "Image", "color", "\"#FF000080\"")]
    [InlineData("Canvas/Play", "Button", "interactable", "true")]
    [InlineData("Canvas/Shop/Buy", "Button", "interactable", "false")] // a group above switches it off
    [InlineData("Canvas/Shop", "CanvasGroup", "alpha", "0.5")]
    [InlineData("Canvas/Name", "InputField", "value", "\"Ann\"")]
    [InlineData("Canvas/Name", "InputField", "focused", "false")]
    [InlineData("Canvas/Volume", "Slider", "value", "0.5")]
    [InlineData("Canvas/Hint", "Text", "text", "\"first\"")]
    [InlineData("Canvas/Hint", "Text#2", "text", "\"second\"")] // two of a kind on one object keep both
    public void Each_widget_dumps_its_state(string path, string component, string field, string json)
    {
        var o = Dump().GetProperty("objects").EnumerateArray().Single(x => x.GetProperty("path").GetString() == path);
        Assert.Equal(json, o.GetProperty("values").GetProperty(component).GetProperty(field).GetRawText());
    }

    [Fact]
    public void Objects_show_whether_they_are_active_and_systems_dump_under_systems()
    {
        var dump = Dump();
        // ToDictionary throws on a repeated key, so this also requires that paths in the dump are
        // unique.
        var objects = dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.False(objects["Canvas/Hint"].GetProperty("active").GetBoolean());
        Assert.True(objects["Canvas/Title"].GetProperty("active").GetBoolean());
        // Raw text keeps the layout of the written file, so spaces and line breaks are removed
        // before comparing. The room names contain none, so they are not altered.
        Assert.Equal("[\"red\",\"blue\"]", dump.GetProperty("systems").GetProperty("RoomCounter").GetProperty("rooms").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }
}
