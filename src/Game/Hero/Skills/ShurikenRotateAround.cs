using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>A thrown shuriken spins about its own up axis by <see cref="degrees"/> every frame, and is gone after <see cref="lifetime"/> seconds.</summary>
public sealed class ShurikenRotateAround : Component, Fight.IShurikenFlight
{
    public float degrees = 10f;
    public float lifetime = 2f;

    protected override void Start() => World.Destroy(GameObject, lifetime);

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Axis.Up, degrees * MathX.Deg2Rad);
}
