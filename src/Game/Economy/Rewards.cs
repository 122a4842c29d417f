using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy;

/// <summary>
/// Rewards given outside a fight (the daily gifts, later achievements): coins and crystals through the
/// wallet, looks and weapons by their ownership keys. Each one saves at once, whether or not its key was
/// there before, so a gift is never taken without being kept.
/// </summary>
public static class Rewards
{
    public static WalletResult GiveCoins(World world, int count) => Wallet.Add(world, Arsenal.Coin, count);
    public static WalletResult GiveCrystals(World world, int count) => Wallet.Add(world, Arsenal.Crystal, count);

    /// <summary>Owns the looks of these names; names of no look are skipped. Answers how many were given.</summary>
    public static int GiveSkins(World world, IEnumerable<string> skinNames)
    {
        var bodies = world.Content().Load<HeroBodies>();
        var given = 0;
        foreach (var name in skinNames)
        {
            if (bodies.IndexOfSkin(name) < 0) { world.Log.Write($"Rewards: no hero look '{name}' to give"); continue; }
            world.Store.Set(SaveKeys.SkinOwned(name), 1);
            given++;
        }
        world.Store.Save();
        return given;
    }

    /// <summary>Owns the weapons of these identifiers; identifiers of no weapon are skipped. Answers how many were given.</summary>
    public static int GiveWeapons(World world, IEnumerable<string> weaponUniqueIds)
    {
        var catalogue = world.Content().Load<WeaponCatalogue>();
        var given = 0;
        foreach (var id in weaponUniqueIds)
        {
            if (catalogue.ByUniqueId(id) == null) { world.Log.Write($"Rewards: no weapon '{id}' to give"); continue; }
            Arsenal.MarkOwned(world.Store, id);
            given++;
        }
        world.Store.Save();
        return given;
    }
}

/// <summary>
/// A reward button's action: plays its sound, gives the reward and reports the gift taken to whoever
/// listens (the gift calendar sets <see cref="GiftTaken"/> to its own callback).
/// </summary>
public abstract class RewardAction : Component, IDumpValues
{
    public int numberGift;
    public AudioClip? getSound;

    /// <summary>Called with <see cref="numberGift"/> after the reward is given.</summary>
    public Action<int>? GiftTaken;

    /// <summary>How many times this button has given its reward (read in dumps).</summary>
    public int Given { get; private set; }

    protected void Taken()
    {
        if (getSound != null) World.Audio.PlayOneShot(getSound);
        Given++;
        GiftTaken?.Invoke(numberGift);
    }

    public virtual void DumpValues(DumpValues values)
    {
        values.Add("numberGift", numberGift);
        values.Add("given", Given);
    }
}

public sealed class GetGold : RewardAction
{
    public void Get(int _goldCount)
    {
        if (Rewards.GiveCoins(World, _goldCount) == WalletResult.Done) Taken();
    }
}

public sealed class GetCrystal : RewardAction
{
    public void Get(int _crystalCount)
    {
        if (Rewards.GiveCrystals(World, _crystalCount) == WalletResult.Done) Taken();
    }
}

public sealed class GetSkins : RewardAction
{
    public string firstSkinUniqueId = "", secondSkinUniqueId = "", thirdSkinUniqueId = "";

    public void Get()
    {
        Rewards.GiveSkins(World, new[] { firstSkinUniqueId, secondSkinUniqueId, thirdSkinUniqueId }.Where(n => n.Length > 0));
        Taken();
    }
}

public sealed class GetWeapon : RewardAction
{
    public string firstWeaponUniqueId = "", secondWeaponUniqueId = "", thirdWeaponUniqueId = "";

    public void Get()
    {
        Rewards.GiveWeapons(World, new[] { firstWeaponUniqueId, secondWeaponUniqueId, thirdWeaponUniqueId }.Where(n => n.Length > 0));
        Taken();
    }
}
