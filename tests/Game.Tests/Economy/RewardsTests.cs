/*
 * Exercises the gift components on a FrontEndFixture world and reads the results back from its
 * store. Currency gifts add to a balance and report their gift number through GiftTaken; look and
 * weapon gifts set an ownership key to 1 for each id they recognise. After a payout the store must
 * have no unsaved changes, so a gift cannot be lost by quitting.
 */
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Tests.Meta;

namespace FourBanners.Game.Tests.Economy;

/// <summary>The reward actions the daily gifts call: each pays through the wallet or the ownership keys and saves at once.</summary>
public class RewardsTests
{
    [Fact]
    public void Coins_and_crystals_are_added_and_saved_even_on_a_store_without_those_keys()
    {
        var f = new FrontEndFixture();
        var gold = f.World.Create("Gold").AddComponent<GetGold>(g => g.numberGift = 1);
        var crystal = f.World.Create("Crystal").AddComponent<GetCrystal>(g => g.numberGift = 2);
        var taken = new List<int>();
        // Both components report into one list, so it records the order of the gifts as well as
        // their numbers: gold twice, then crystal, gives 1, 1, 2.
        gold.GiftTaken = taken.Add;
        crystal.GiftTaken = taken.Add;
        // Guards the premise that the first payout starts from a missing key, which has to count
        // as zero.
        Assert.False(f.Store.HasKey("PersonResourcesCoins"));

        gold.Get(300);
        Assert.Equal(300, f.Store.GetInt("PersonResourcesCoins"));
        Assert.False(f.Store.HasUnsavedChanges);
        gold.Get(200);
        crystal.Get(15);
        Assert.Equal(500, f.Store.GetInt("PersonResourcesCoins"));
        Assert.Equal(15, f.Store.GetInt("PersonResourcesCrystals"));
        Assert.False(f.Store.HasUnsavedChanges);
        Assert.Equal([1, 1, 2], taken);

        // A nonsense amount gives nothing and takes no gift.
        gold.Get(-50);
        Assert.Equal(500, f.Store.GetInt("PersonResourcesCoins"));
        Assert.Equal(3, taken.Count);
    }

    [Fact]
    public void Looks_and_weapons_are_owned_and_saved_and_unknown_names_are_skipped()
    {
        var f = new FrontEndFixture();
        // The unknown id sits between two known ones, so the third is granted only if the skip
        // does not end the work early.
        var skins = f.World.Create("Skins").AddComponent<GetSkins>(g => { g.firstSkinUniqueId = "Ranger"; g.secondSkinUniqueId = "NoSuchLook"; g.thirdSkinUniqueId = "Sorcerer"; });
        var weapons = f.World.Create("Weapons").AddComponent<GetWeapon>(g => { g.firstWeaponUniqueId = "w_rare_blade"; g.secondWeaponUniqueId = "nothing"; g.thirdWeaponUniqueId = "m_legendary_staff"; });
        skins.Get();
        weapons.Get();
        Assert.Equal(1, f.Store.GetInt("Ranger-hero"));
        Assert.Equal(1, f.Store.GetInt("Sorcerer-hero"));
        Assert.False(f.Store.HasKey("NoSuchLook-hero"));
        Assert.Equal(1, f.Store.GetInt("boughtWeaponw_rare_blade"));
        Assert.Equal(1, f.Store.GetInt("boughtWeaponm_legendary_staff"));
        Assert.False(f.Store.HasKey("boughtWeaponnothing"));
        Assert.False(f.Store.HasUnsavedChanges);
    }
}
