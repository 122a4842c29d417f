namespace FourBanners.Game.Economy;

/// <summary>A hand of a hero; the names are the words the attach tables use.</summary>
public enum WeaponHand
{
    LeftHand,
    RightHand,
}
