/*
 * Builds the world and canvas that the UI tests share as a starting point. Widgets go under the
 * canvas unless a parent is given, and new ones should see a Frame before input is sent.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.UI;

/// <summary>A world with one 1280×720 canvas on a screen of the same size, and helpers to place widgets and press the mouse.</summary>
internal sealed class UiFixture
{
    public World World { get; } = new();
    public Canvas Canvas { get; }

    public UiFixture(Vector2? screen = null)
    {
        World.Ui.ScreenSize = screen ?? new Vector2(1280, 720);
        Canvas = Canvas.Create(World);
    }

    public UiRect Box(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var r = World.Create(name, parent ?? Canvas.Transform).AddComponent<UiRect>();
        r.Place(Vector2.Zero, position, size);
        return r;
    }

    public Button Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var r = Box(name, position, size, parent);
        r.GameObject.AddComponent<Image>();
        return r.GameObject.AddComponent<Button>();
    }

    public void Frame() => World.Step(1f / 60f);

    /// <summary>
    /// The pointer keeps this state in later frames until it is set again.
    /// </summary>
    public void Pointer(Vector2 at, bool down, int id = 0)
    {
        World.Input.SetPointer(id, at, down);
        Frame();
    }

    /// <summary>
    /// Down and up need a frame each, because setting both before one step would leave only the up
    /// to be seen.
    /// </summary>
    public void Tap(Vector2 at, int id = 0)
    {
        Pointer(at, true, id);
        Pointer(at, false, id);
    }
}
