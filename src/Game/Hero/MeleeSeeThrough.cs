using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero;

/// <summary>
/// On the player's own hero: while the hero stands between the camera and the enemy it has in reach,
/// the hero turns see-through, so in melee the enemy stays in sight however the camera hangs behind.
/// </summary>
public sealed class MeleeSeeThrough : Component
{
    /// <summary>How opaque the hero stays while see-through (content's camera tuning).</summary>
    public float alpha = 0.35f;

    /// <summary>How far from the hero's axis its figure reaches sideways, shoulders and shield included.</summary>
    public float reach = 0.6f;

    private New_CC_Controller? controller;
    private CapsuleCollider? capsule;
    private readonly List<(MeshRenderer Renderer, Material Own)> faded = new();
    private readonly Dictionary<Material, Material> looks = new();

    /// <summary>True while the hero is drawn see-through.</summary>
    public bool SeeThrough => faded.Count > 0;

    protected override void Start()
    {
        controller = GetComponent<New_CC_Controller>();
        capsule = GetComponent<CapsuleCollider>();
    }

    protected override void LateUpdate()
    {
        var hide = HidesTarget();
        if (hide == SeeThrough) return;
        if (hide) Fade();
        else Restore();
    }

    protected override void OnDisable() => Restore();

    private bool HidesTarget()
    {
        if (controller?.CameraTransform is not { GameObject.IsDestroyed: false } cam || capsule == null) return false;
        if (controller.targetEnemy is not { IsDestroyed: false } target) return false;
        var aim = target.GetComponent<CapsuleCollider>() is { IsRegistered: true } body ? Centre(body.WorldBounds) : target.Transform.Position + Axis.Up;
        return Crosses(cam.Position, aim);
    }

    /// <summary>Whether the sight line passes within <see cref="reach"/> of the hero's upright figure.</summary>
    private bool Crosses(Vector3 from, Vector3 to)
    {
        var (min, max) = capsule!.WorldBounds;
        var axis = (min + max) * 0.5f;
        var line = new Vector2(to.X - from.X, to.Z - from.Z);
        var lengthSquared = line.LengthSquared();
        if (lengthSquared < 1e-6f) return false;
        var t = Math.Clamp(Vector2.Dot(new Vector2(axis.X - from.X, axis.Z - from.Z), line) / lengthSquared, 0f, 1f);
        var nearest = new Vector2(from.X, from.Z) + line * t;
        if (Vector2.Distance(nearest, new Vector2(axis.X, axis.Z)) >= reach) return false;
        var height = from.Y + (to.Y - from.Y) * t;
        return height >= min.Y && height <= max.Y + reach;
    }

    private static Vector3 Centre((Vector3 Min, Vector3 Max) b) => (b.Min + b.Max) * 0.5f;

    private readonly List<MeshRenderer> parts = new();

    private void Fade()
    {
        // Into one kept list: the hero fades again and again in a crowd.
        parts.Clear();
        GameObject.CollectInChildren(parts, false);
        foreach (var r in parts)
        {
            var own = r.Material;
            if (!looks.TryGetValue(own, out var look))
            {
                look = new Material(own.Name + " (see-through)", own.Color.WithAlpha(own.Color.A * alpha))
                {
                    Transparent = true,
                    TextureName = own.TextureName,
                    ProceduralTexture = own.ProceduralTexture,
                    Emissive = own.Emissive,
                    Unlit = own.Unlit,
                    TextureScale = own.TextureScale,
                    TextureOffset = own.TextureOffset,
                };
                looks[own] = look;
            }
            faded.Add((r, own));
            r.Material = look;
        }
    }

    private void Restore()
    {
        foreach (var (r, own) in faded)
            if (!r.IsDestroyed) r.Material = own;
        faded.Clear();
    }
}
