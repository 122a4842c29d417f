/*
 * Moves its own transform a fraction of the way toward currentView in each LateUpdate; Start and
 * the two public methods only choose that target, so a switch shows as a glide, not a jump.
 */
using FourBanners.Engine;

namespace FourBanners.Game.Meta.Showcase;

/// <summary>The menu camera: glides toward the chosen stand (0 the characteristics view, 1 the showcase view).</summary>
public sealed class SmoothTransition : Component
{
    public IReadOnlyList<Transform> views = [];
    public float transitionSpeed = 4f;
    public Transform? currentView;

    protected override void Start()
    {
        if (views.Count > 1) currentView = views[1];
    }

    public void ShowCharactertistic()
    {
        if (views.Count > 0) currentView = views[0];
    }

    public void HideCharacteristic()
    {
        if (views.Count > 1) currentView = views[1];
    }

    protected override void LateUpdate()
    {
        if (currentView == null) return;
        // At speed 4 and 60 frames a second this is about 0.067 of the remaining gap, so the glide
        // slows as it nears; a frame of 0.25 s or more lands on the view.
        var t = World.Time.DeltaTime * transitionSpeed;
        Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, currentView.Position, Math.Clamp(t, 0f, 1f));
        var from = Transform.EulerAngles;
        var to = currentView.EulerAngles;
        // Each axis turns the short way: from 350 to 10 it goes +20, not -340.
        Transform.Rotation = MathX.FromEuler(LerpAngle(from.X, to.X, t), LerpAngle(from.Y, to.Y, t), LerpAngle(from.Z, to.Z, t));
    }

    /// <summary>Interpolates between two angles the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + MathX.Wrap180(b - a) * Math.Clamp(t, 0f, 1f);
}
