namespace FourBanners.Engine;

/// <summary>
/// A world-wide subsystem (physics, navigation, animation, audio, UI) stepped by the world's frame loop.
/// Every hook is optional; the order in a frame is fixed by <see cref="World.Step"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Start of a frame, before any component runs (input edges, pointer routing).</summary>
    void BeginFrame(float unscaledDelta) { }

    /// <summary>After the components' physics steps, once per fixed step.</summary>
    void FixedStep(float fixedDelta) { }

    /// <summary>After the components' frame updates and routines (agents, animators).</summary>
    void Frame(float delta) { }

    /// <summary>After the late updates, before deferred destruction.</summary>
    void EndFrame() { }
}
