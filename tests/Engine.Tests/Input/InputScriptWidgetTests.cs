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
        var seen = new List<(Vector2 stick, Vector2 drag, bool fieldPressed, bool attackPressed)>();
        for (var f = 0; f < 8; f++)
        {
            script.Apply(world, f);
            world.Step(1 / 60f);
            seen.Add((stick.Direction, field.Delta, field.Pressed, attack.IsPressed));
        }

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
}
