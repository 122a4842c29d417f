using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>
/// Every back-key handler that is on screen. One release of the back key is taken by the one drawn on top
/// (last in hierarchy order), so closing a pop-up never also closes the screen under it or quits.
/// </summary>
public sealed class BackKeyHandlers
{
    private readonly List<BackKeyHandler> live = new();
    private long handledFrame = -1;

    public static BackKeyHandlers Shared(World world) => world.Services.Shared<BackKeyHandlers>();

    internal void Add(BackKeyHandler h) => live.Add(h);
    internal void Remove(BackKeyHandler h) => live.Remove(h);

    private bool typing;

    /// <summary>
    /// The back key pressed while typing in a text field only ends the typing: no pop-up closes on its
    /// release.
    /// </summary>
    internal bool TypingTakes(World world)
    {
        // Judged once a frame: every handler asks, and the first must not decide for the rest by asking.
        if (typingFrame == world.Time.FrameCount) return typingTakes;
        typingFrame = world.Time.FrameCount;
        if (world.Ui.Typing) return typingTakes = typing = true;
        if (!typing) return typingTakes = false;
        var input = world.Input;
        var released = BackKeyHandler.BackReleased(input);
        typing = input.GetKey(Key.Escape);
        return typingTakes = released || typing;
    }

    private long typingFrame = -1;
    private bool typingTakes;

    /// <summary>Runs the topmost handler once per frame in which the back key was released.</summary>
    internal void Handle(World world)
    {
        if (handledFrame == world.Time.FrameCount) return;
        handledFrame = world.Time.FrameCount;
        // The loading screen covers the old scene: its pop-ups and quit prompt are out of reach now.
        if (world.Objects.FindComponent<LoadingScreen>() is { IsActiveAndEnabled: true }) return;
        BackKeyHandler? top = null;
        foreach (var h in live)
            if (h.IsActiveAndEnabled && h.CanAct && (top == null || DrawOrder.Compare(h.Transform, top.Transform) > 0)) top = h;
        top?.Act();
    }
}

/// <summary>A component that answers the back key while it is on screen.</summary>
public abstract class BackKeyHandler : Component
{
    internal virtual bool CanAct => true;
    internal abstract void Act();

    protected override void OnEnable() => BackKeyHandlers.Shared(World).Add(this);
    protected override void OnDisable() => BackKeyHandlers.Shared(World).Remove(this);

    protected override void Update()
    {
        var handlers = BackKeyHandlers.Shared(World);
        if (handlers.TypingTakes(World)) return;
        if (BackReleased(World.Input)) handlers.Handle(World);
    }

    public static bool BackReleased(InputState input) => input.GetKeyUp(Key.Escape) || input.GetButtonUp(GamepadButton.Select);
}

/// <summary>Presses its own button when the back key is released (a pop-up's close button).</summary>
public sealed class EscapeBack : BackKeyHandler
{
    internal override bool CanAct => GetComponent<Button>()?.IsInteractable() == true;
    internal override void Act() => GetComponent<Button>()?.Click();
}

/// <summary>Quits the game when the back key is released on the screen it sits on.</summary>
public sealed class EscapeQuit : BackKeyHandler
{
    internal override void Act() => World.Device.Quit();
}

/// <summary>Orders objects as the screen draws them: parents before children, earlier siblings first.</summary>
public static class DrawOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x != null; x = x.Parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
