using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy.Items;

/// <summary>
/// A class's fighting numbers outside a fight, by the fight's own derivation: the saved profile, the
/// derivation, then the weapons its hand keys hold, left hand first. A hand holds what a hero body of
/// the class would attach: the stored name must be in the class's attach table for that hand and in
/// the catalogue; anything else leaves the hand empty.
/// </summary>
public static class ClassNumbers
{
    public static FightNumbers Of(World world, string className)
    {
        var tuning = world.Content().Load<HeroTuning>().ForClass(className);
        var n = HeroFormulas.LoadProfile(world.Store, className);
        HeroFormulas.Derive(ref n, tuning);
        var bonus = new HandBonus();
        foreach (var hand in new[] { WeaponHand.LeftHand, WeaponHand.RightHand })
        {
            if (Held(world, className, hand) is not { } w) continue;
            bonus.CopyFrom(w);
            HeroFormulas.AddHand(ref n, tuning, bonus);
        }
        return n;
    }

    /// <summary>The weapon a body of the class would hold in that hand, or null for an empty hand.</summary>
    public static Weapon? Held(World world, string className, WeaponHand hand)
    {
        var store = world.Store;
        var key = hand == WeaponHand.LeftHand ? SaveKeys.LeftHandWeapon(className) : SaveKeys.RightHandWeapon(className);
        if (!store.HasKey(key.Name)) return null;
        var name = store.Get(key);
        var table = world.Content().Load<HeroBodies>().AttachTableOf(className)?.Expand();
        if (table == null || table.IndexOf(name, hand.ToString()) < 0) return null;
        return world.Content().Load<WeaponCatalogue>().ByName(name);
    }
}
