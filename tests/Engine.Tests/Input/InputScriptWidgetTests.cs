/*
 * Checks that JSON input lines, each tied to a frame number, work on-screen widgets by name or
 * path. InputScript.Parse reads the lines, Apply carries out those of one frame, and the world
 * step after it lets the widgets react, so Apply has to come before Step in each frame. The first
 * test records widget state frame by frame; the others play lines against Shop, whose lists show
 * what was bought or submitted. A target that is missing, ambiguous or of the wrong kind raises an
 * error, while one that is greyed out is only logged.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Input;

/// <summary>The runner's input lines reach the real on-screen widgets through the same gates as a pointer.</summary>
public class InputScriptWidgetTests
{
    [Fact]
    public void Stick_drag_button_and_click_lines_drive_the_engine_widgets()
    {
        var world = new World();
        var canvas = Canvas.Create(world);
        var stick = world.Create("Stick", canvas.Transform).AddComponent<Joystick>();
        // With no dead zone the direction equals the scripted value exactly, so it can be compared
        // without a tolerance.
        stick.DeadZone = 0;
        var field = world.Create("TouchField", canvas.Transform).AddComponent<TouchField>();
        var attack = world.Create("Attack", canvas.Transform).AddComponent<Button>();
        attack.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var clicks = 0;
        attack.OnClick.AddListener(() => clicks++);

        var script = InputScript.Parse(string.Join('\n',
            "{\"frame\": 1, \"stick\": [0, 1]}",
            "{\"frame\": 2, \"drag\": [40, 0]}",
            "{\"frame\": 3, \"button\": \"Attack\", \"down\": true}",
            "{\"frame\": 4, \"button\": \"Attack\", \"down\": false}",
            "{\"frame\": 6, \"click\": \"Attack\"}"));
        // One entry per frame, so the index in this list is the frame number used in the script.
        var seen = new List<(Vector2 stick, Vector2 drag, bool fieldPressed, bool attackPressed)>();
        for (var f = 0; f < 8; f++)
        {
            script.Apply(world, f);
            world.Step(1 / 60f);
            seen.Add((stick.Direction, field.Delta, field.Pressed, attack.IsPressed));
        }

        // The first line belongs to frame 1, so frame 0 shows the widgets untouched.
        Assert.Equal(Vector2.Zero, seen[0].stick);
        Assert.Equal(new Vector2(0, 1), seen[1].stick);
        Assert.Equal(new Vector2(0, 1), seen[7].stick); // the raw value holds until changed
        Assert.Equal(new Vector2(40, 0), seen[2].drag);
        Assert.True(seen[2].fieldPressed);
        Assert.Equal(Vector2.Zero, seen[3].drag); // a drag lasts its one frame
        Assert.False(seen[3].fieldPressed);
        Assert.True(seen[3].attackPressed);
        Assert.False(seen[4].attackPressed);
        Assert.Equal(2, clicks); // the release after the press clicks, and so does the click line
    }

    /// <summary>A shop of four cards, each with a Buy button; card 2 is hidden and card 4's button greyed out.</summary>
    private sealed class Shop
    {
        public readonly World World = new(new WorldOptions { Log = new Log { Echo = null } });
        public readonly List<int> Bought = new();
        public readonly List<string> Submitted = new();
        public readonly InputField Name;

        public Shop()
        {
            var canvas = Canvas.Create(World);
            var shop = World.Create("Shop", canvas.Transform);
            for (var i = 1; i <= 4; i++)
            {
                var card = World.Create($"Card{i}", shop.Transform);
                // A for loop has one variable for its whole run, so a handler using i would add 5
                // for each card; the copy keeps each card's own number.
                var n = i;
                var buy = World.Create("Buy", card.Transform).AddComponent<Button>();
                buy.OnClick.AddListener(() => Bought.Add(n));
                // Card 4's button stays active and can be found but refuses input, while card 2 is
                // switched off as a whole. The two cases lead to different results.
                buy.Interactable = i != 4;
                card.SetActive(i != 2);
            }
            // The limit of 8 and the starting value "Al" are what the typing tests count on.
            Name = World.Create("Name", canvas.Transform).AddComponent<InputField>(f => { f.CharacterLimit = 8; f.Value = "Al"; });
            Name.OnSubmit.AddListener(Submitted.Add);
        }

        /// <summary>Runs the lines over five frames; an input that cannot be applied comes back as its message.</summary>
        public string? Play(params string[] lines)
        {
            var script = InputScript.Parse(string.Join('\n', lines));
            try
            {
                // Only frames 0 to 4 are played, so a line for a later frame would have no effect.
                for (var f = 0; f < 5; f++)
                {
                    script.Apply(World, f);
                    World.Step(1 / 60f);
                }
                return null;
            }
            catch (InvalidOperationException e)
            {
                // An error ends the run at its frame; lines for later frames are not played.
                return e.Message;
            }
        }
    }

    [Theory]
    [InlineData("Card3/Buy", "3", null)]
    [InlineData("Shop/Card1/Buy", "1", null)]
    [InlineData("/Canvas/Shop/Card3/Buy", "3", null)]                     // a leading '/' starts at a root
    [InlineData("Buy", "", "at frame 2, click \"Buy\": 3 active objects match (Canvas/Shop/Card1/Buy, Canvas/Shop/Card3/Buy, Canvas/Shop/Card4/Buy)")]
    [InlineData("Card2/Buy", "", "at frame 2, click \"Card2/Buy\": no active object has that name or path (Canvas/Shop/Card2/Buy is inactive)")]
    [InlineData("/Shop/Card1/Buy", "", "no active object")]                // Shop is not a root
    [InlineData("Card9/Buy", "", "no active object")]
    [InlineData("Card1", "", "the object there is not something to click")]
    [InlineData("Card4/Buy", "", null)]                                    // greyed out: nothing happens, the run goes on
    public void A_click_names_its_widget_by_name_or_path_and_a_missing_or_ambiguous_one_is_an_error(string target, string bought, string? error)
    {
        var shop = new Shop();
        var problem = shop.Play($"{{\"frame\": 2, \"click\": \"{target}\"}}");
        // Rows may give just a part of the message, as a full one can list several paths.
        if (error == null) Assert.Null(problem);
        else Assert.Contains(error, problem);
        // With nothing bought the joined text is empty, which also shows that a failed lookup
        // clicked no button.
        Assert.Equal(bought, string.Join(",", shop.Bought));
    }

    [Fact]
    public void A_click_on_a_greyed_out_widget_is_logged_with_its_frame()
    {
        var shop = new Shop();
        shop.Play("{\"frame\": 3, \"click\": \"Card4/Buy\"}");
        // The message is looked up by its parts, so only the frame, the target and the reason are
        // fixed.
        Assert.Contains(shop.World.Log.Lines, l => l.Contains("frame 3") && l.Contains("Card4/Buy") && l.Contains("not interactable"));
    }

    [Fact]
    public void A_button_that_greys_out_while_held_is_still_let_go()
    {
        var shop = new Shop();
        var buy = shop.World.Objects.FindPath("Canvas/Shop/Card1/Buy")!.GetComponent<Button>()!;
        buy.OnPointerDown.AddListener(() => buy.Interactable = false); // as a skill button starts its cooldown
        // The release reaches a button that no longer takes input. If the gate held it back as it
        // does a click, the button would stay pressed.
        Assert.Null(shop.Play("{\"frame\": 1, \"button\": \"Card1/Buy\", \"down\": true}", "{\"frame\": 2, \"button\": \"Card1/Buy\", \"down\": false}"));
        Assert.False(buy.IsPressed);
        Assert.Empty(shop.Bought); // greyed out before the release, so no click
    }

    [Fact]
    public void Typing_goes_in_at_the_end_within_the_limit_and_submit_hands_the_value_over()
    {
        var shop = new Shop();
        Assert.Null(shop.Play("{\"frame\": 1, \"type\": \"ice\", \"into\": \"Name\"}"));
        Assert.Equal("Alice", shop.Name.Value);
        Assert.True(shop.Name.IsFocused);
        // Typing without "submit" leaves the field focused and hands nothing over.
        Assert.Empty(shop.Submitted);

        var other = new Shop();
        Assert.Null(other.Play("{\"frame\": 1, \"type\": \"ice Smith\", \"into\": \"Canvas/Name\", \"submit\": true}"));
        // "Al" and "ice Smith" make 11 characters; the limit of 8 leaves "Alice Sm".
        Assert.Equal(["Alice Sm"], other.Submitted);
        Assert.False(other.Name.IsFocused);
    }

    [Fact]
    public void Typing_needs_an_input_field_the_player_could_type_into()
    {
        var shop = new Shop();
        // A button cannot take text at all, so this is an error that ends the run, unlike the
        // locked field below.
        Assert.Contains("at frame 0, type into \"Card1/Buy\": the object there is not something to type into",
            shop.Play("{\"frame\": 0, \"type\": \"x\", \"into\": \"Card1/Buy\"}"));

        var locked = new Shop();
        locked.Name.Interactable = false;
        // A locked field is the right kind of target, so the run goes on without an error; neither
        // the text nor the submit gets through, and the log keeps the reason.
        Assert.Null(locked.Play("{\"frame\": 0, \"type\": \"x\", \"into\": \"Name\", \"submit\": true}"));
        Assert.Equal("Al", locked.Name.Value);
        Assert.Empty(locked.Submitted);
        Assert.Contains(locked.World.Log.Lines, l => l.Contains("type into \"Name\"") && l.Contains("not interactable"));
    }
}
