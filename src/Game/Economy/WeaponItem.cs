using FourBanners.Engine;

namespace FourBanners.Game.Economy;

/// <summary>The weapon record a weapon model carries, and the white trail of its swing.</summary>
public sealed class WeaponItem : Component
{
    public Weapon? weapon;

    /// <summary>The swing trail object (off until a swing shows it).</summary>
    public GameObject? weaponSimpleHit_Trail;
}

/// <summary>The slow display spin of a weapon model shown on its own; removed when the model goes into a hand.</summary>
public sealed class WeaponRotateAround : Component
{
    public float degreesPerSecond = 45f;

    protected override void Update() => Transform.RotateAroundY(degreesPerSecond * World.Time.DeltaTime);
}
