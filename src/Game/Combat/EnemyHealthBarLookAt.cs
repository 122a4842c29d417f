using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>
/// Turns a creep's health bar canvas to face the main camera, and shows the bar only while the camera
/// sees its creep: in front of the camera, near enough, and with no wall between. The wall test is a
/// ray a few times a second rather than every frame; the bar fades in and out rather than popping, and
/// fades with distance. It starts unseen, so no bar shows before its creep has been placed and checked.
/// </summary>
public sealed class EnemyHealthBarLookAt : Component, IPoolable
{
    public const string WallLayerName = "Wall";

    public CanvasGroup? group;
    public WorldAnchor? anchor;
    /// <summary>Set by the creep's template from the player camera's content.</summary>
    public Hero.CreepBarView? view;
    private Transform? cameraTransform;
    private int wallMask;
    private double nextCheck = double.NegativeInfinity;
    private bool seen;

    protected override void Start()
    {
        cameraTransform = World.Objects.FindWithTag(Tags.MainCamera)?.Transform;
        var wall = World.Physics.NameToLayer(WallLayerName);
        wallMask = wall >= 0 ? 1 << wall : 0;
        if (group != null) group.Alpha = 0f;
        if (group != null && view == null) throw new InvalidOperationException($"{GameObject.Name}: {nameof(EnemyHealthBarLookAt)} has a bar but no {nameof(view)} to show it by");
    }

    void IPoolable.OnReuse()
    {
        nextCheck = double.NegativeInfinity;
        seen = false;
        if (group != null) group.Alpha = 0f;
    }

    protected override void LateUpdate()
    {
        if (cameraTransform is not { GameObject.IsDestroyed: false })
        {
            if (group != null) group.Alpha = 0f;
            return;
        }
        Transform.LookAt(cameraTransform.Position);
        if (group == null || anchor == null || view == null) return;

        var from = cameraTransform.Position;
        var at = (anchor.Target is { GameObject.IsDestroyed: false } t ? t.Position : anchor.WorldPoint) + anchor.WorldOffset;
        var distance = Vector3.Distance(from, at);
        var now = World.Time.UnscaledTime;
        if (now >= nextCheck)
        {
            seen = InView(from, at, distance);
            // Spread the checks of many creeps over the interval instead of all in one frame.
            nextCheck = now + view.checkSeconds * (0.75 + 0.5 * World.LooksRandom.Value());
        }
        var goal = seen ? 1f - Math.Clamp((distance - view.fadeStart) / (view.fadeEnd - view.fadeStart), 0f, 1f) : 0f;
        var step = World.Time.UnscaledDeltaTime / view.fadeSeconds;
        group.Alpha = group.Alpha < goal ? MathF.Min(goal, group.Alpha + step) : MathF.Max(goal, group.Alpha - step);
    }

    private bool InView(Vector3 from, Vector3 at, float distance)
    {
        if (distance >= view!.fadeEnd || distance < 1e-3f) return false;
        var toBar = (at - from) / distance;
        if (Vector3.Dot(toBar, cameraTransform!.Forward) <= 0f) return false;
        return wallMask == 0 || !World.Physics.Raycast(from, toBar, distance, wallMask, out _);
    }
}
