using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>A thrown shuriken spins about its own up axis by <see cref="degrees"/> every frame, and is gone after <see cref="lifetime"/> seconds.</summary>
public sealed class ShurikenRotateAround : Component, Fight.IShurikenFlight, IPoolable
{
    public float degrees = 10f;
    public float lifetime = 2f;

    private string? volumeTag;

    protected override void Start()
    {
        volumeTag ??= Volume?.Tag;
        World.Destroy(GameObject, lifetime);
    }

    /// <summary>The hit volume a shuriken carries as its first child (the thrown axe has none).</summary>
    private GameObject? Volume => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Collider>() != null ? Transform.GetChild(0).GameObject : null;

    /// <summary>
    /// A reused shuriken flies again as it was built: a stuck one had its flight stopped, its body held
    /// and its volume hidden, and a poisoned throw retagged the volume.
    /// </summary>
    void IPoolable.OnReuse()
    {
        Enabled = true;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        if (Volume is { } v && volumeTag != null)
        {
            v.SetActive(true);
            v.Tag = volumeTag;
        }
        Start();
    }

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Axis.Up, degrees * MathX.Deg2Rad);
}
