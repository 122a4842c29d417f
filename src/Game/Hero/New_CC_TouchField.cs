using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero;

/// <summary>
/// The camera drag area: <see cref="TouchDist"/> is how far the pointer moved since the last sample,
/// taken each frame, or each physics step once <see cref="UseFixedUpdate"/> is set. It reads the
/// engine's drag field on the same object, so pointer drags and scripted drags look alike.
/// </summary>
public sealed class New_CC_TouchField : Component
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId = -1;
    public bool Pressed;
    public bool UseFixedUpdate;

    private TouchField? field;
    private Vector2 pending;

    protected override void Awake() => field = GetComponent<TouchField>() ?? GameObject.AddComponent<TouchField>();

    protected override void Update()
    {
        if (field == null) return;
        // Movement since the last sample, gathered frame by frame so no drag is lost between steps.
        if (field.Pressed) pending += field.Delta;
        PointerId = field.PointerId;
        PointerOld = field.PointerOld;
        Pressed = field.Pressed || pending != Vector2.Zero;
        if (!UseFixedUpdate) Sample();
    }

    protected override void FixedUpdate()
    {
        if (UseFixedUpdate) Sample();
    }

    private void Sample()
    {
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        TouchDist = pending;
        pending = Vector2.Zero;
    }
}
