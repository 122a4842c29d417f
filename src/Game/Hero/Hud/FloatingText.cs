using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;

namespace FourBanners.Game.Hero.Hud;

/// <summary>
/// The number of a floating damage text: the intake writes it and its colour, and it drifts up as it fades.
/// It starts beside the point over its target, its left edge <see cref="clearOfBar"/> to the right, so it
/// never covers the target's health bar.
/// </summary>
public sealed class FloatingNumber : Component, IPoolable
{
    public Text? text;
    public WorldAnchor? anchor;

    /// <summary>Canvas units a number rises per second.</summary>
    public float rise = 60f;
    public float lifetime = 1f;
    public float clearOfBar = float.NaN;

    private float age, side;
    private Color color = Color.White;

    protected override void Start()
    {
        if (float.IsNaN(clearOfBar)) clearOfBar = World.Content().Load<HudLayout>().numberClearOfBar;
        if (text != null) text.Alignment = TextAnchor.MiddleLeft;
        var width = anchor?.GetComponent<UiRect>()?.SizeDelta.X ?? 0f;
        side = clearOfBar + width / 2;
        Place();
    }

    private void Place()
    {
        if (anchor != null) anchor.ScreenOffset = new Vector2(side, -rise * age);
    }

    void IPoolable.OnReuse()
    {
        age = 0;
        color = Color.White;
        Place();
    }

    /// <summary>Shows <paramref name="number"/> as its invariant text (whole numbers from a shared cache).</summary>
    public void Show(float number, Color colour) => Show(World.NumberTexts.Of(number), colour);

    public void Show(string number, Color colour)
    {
        color = colour;
        if (text == null) return;
        text.Content = number;
        text.Color = colour;
    }

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        Place();
        if (text != null) text.Color = color.WithAlpha(Math.Clamp(1f - age / lifetime, 0f, 1f));
    }
}

/// <summary>A floating text over a creep: gone after <see cref="DestroyTime"/>, turning to read from the camera.</summary>
public sealed class FloatingText : Component, IPoolable
{
    public Transform? targetNew;
    public float DestroyTime = 1f;

    protected override void Start()
    {
        World.Destroy(GameObject, DestroyTime);
        FindTarget();
    }

    void IPoolable.OnReuse() => Start();

    public void FindTarget() => targetNew = World.Objects.FindWithTag(Tags.MainCamera)?.Transform;

    protected override void Update()
    {
        if (targetNew is not { GameObject.IsDestroyed: false }) return;
        var away = Transform.Position - targetNew.Position;
        away.Y = 0;
        if (away.LengthSquared() < 1e-6f) return;
        var look = MathX.LookRotation(Vector3.Normalize(away), Axis.Up);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(World.Time.DeltaTime * 100f, 0f, 1f));
    }
}

/// <summary>A floating text over a hero: lifted by <see cref="offset"/> when created, never turned, gone after <see cref="DestroyTime"/>.</summary>
public sealed class PlayerFloatingText : Component, IPoolable
{
    public float DestroyTime = 1f;
    public Vector3 offset = new(0, 3, 0);

    protected override void Start()
    {
        World.Destroy(GameObject, DestroyTime);
        Transform.LocalPosition += offset;
    }

    void IPoolable.OnReuse() => Start();

    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}
