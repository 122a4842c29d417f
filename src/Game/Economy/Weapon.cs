using FourBanners.Game.Content;

namespace FourBanners.Game.Economy;

/// <summary>One weapon on sale, as the designers set it in <c>content/weapons.json</c>.</summary>
/// <param name="weaponUniqueId">Decides ownership ("boughtWeapon" + id).</param>
/// <param name="weaponName">Decides equipment: the name stored in a hand key, of the template and of its attach-table entries.</param>
/// <param name="weaponRequiredLevel">Class level from which the weapon may be bought and shows as available.</param>
/// <param name="weaponPower">Rarity word; "mythtical" is the game's own spelling.</param>
/// <param name="model">How the weapon model is built from primitives.</param>
public sealed record Weapon(
    [OneOf("Warrior", "Mage", "Rogue", "Berserk")] string weaponClassType,
    [NotEmpty] string weaponUniqueId,
    [OneOf(Arsenal.Sword, Arsenal.Axe, Arsenal.Shield, Arsenal.Staff)] string weaponType,
    [Range(1, 1000)] int weaponRequiredLevel,
    [NotEmpty] string weaponName,
    [Range(0, 100000)] int weaponStr,
    [Range(0, 100000)] int weaponAgi,
    [Range(0, 100000)] int weaponIntl,
    [Range(0, 100000)] int weaponArmor,
    [Range(0, 100000)] int weaponMs,
    [Range(0, 100000)] int weaponAs,
    [Range(0, 1e7)] float weaponHp,
    [Range(0, 1e7)] float weaponMp,
    [Range(0, 100000)] int weaponPhysDmg,
    [Range(0, 100000)] int weaponMagDmg,
    [Range(0, 1e9)] float weaponPrice,
    [OneOf(Arsenal.Coin, Arsenal.Crystal, Arsenal.Pvp, Arsenal.Pve)] string weaponTypeOfPrice,
    [OneOf(Arsenal.Common, Arsenal.Uncommon, Arsenal.Rare, Arsenal.Mythtical, Arsenal.Legendary)] string weaponPower,
    [NotEmpty] string weaponNameForStore,
    WeaponModel model);

/// <summary>
/// A weapon model made of primitive parts, in the weapon's own space: +Y runs from the grip toward the
/// tip, the grip sits at the origin. <see cref="trailPart"/> names the part whose swing draws the trail.
/// </summary>
public sealed record WeaponModel([NotEmpty] IReadOnlyList<WeaponPart> parts, [NotEmpty] string trailPart) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        check.Unique(parts, ContentChecker.Field(path, "parts"), "name", p => p.name);
        if (!parts.Any(p => p.name == trailPart))
            check.Error(ContentChecker.Field(path, "trailPart"), $"'{trailPart}' names no part of this model");
    }
}

/// <summary>One primitive of a weapon model.</summary>
/// <param name="role">What the part is to the weapon (the hit volume follows the blade or head).</param>
/// <param name="size">Full extents x, y, z (a cylinder's diameter is x, its length y).</param>
/// <param name="offset">Centre of the part from the grip, x, y, z.</param>
/// <param name="color">"#RRGGBB".</param>
public sealed record WeaponPart(
    [NotEmpty] string name,
    [OneOf("blade", "handle", "guard", "head", "pommel", "board", "boss", "gem")] string role,
    [OneOf("box", "cylinder", "sphere", "cone", "capsule")] string shape,
    [Count(3), Positive] IReadOnlyList<float> size,
    [Count(3)] IReadOnlyList<float> offset,
    [Color] string color);
