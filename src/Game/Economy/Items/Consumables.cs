using FourBanners.Engine;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Content;
using FourBanners.Game.Hero;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy.Items;

/// <summary>What buying or using an item came to; anything but <see cref="Done"/> changed nothing.</summary>
public enum ItemResult
{
    Done,
    /// <summary>The key names no item on sale: refused before anything is paid.</summary>
    UnknownItem,
    NotEnoughMoney,
    /// <summary>A book with none left.</summary>
    NoneLeft,
    /// <summary>Only books are used from the shop.</summary>
    NotABook,
    /// <summary>The wallet refused for another reason (a price type it does not know, a bad price, a full count).</summary>
    Refused,
}

/// <summary>
/// The rules of the item shop and the battle-item shop, on the settings store: counts, buying through the
/// wallet, and books used on a class. Every rule re-reads the store when it runs, so a press checks what
/// holds at that moment, not what a screen showed earlier. A count that is stored negative reads as none.
/// </summary>
public static class Consumables
{
    public static ItemsContent Items(World world) => world.Content().Load<ItemsContent>();

    /// <summary>How many of a book or potion the player holds (never below 0).</summary>
    public static int Count(SettingsStore store, string itemKey) => Math.Max(0, store.Get(SaveKeys.ShopItemCount(itemKey)));

    /// <summary>How many of a battle item the player holds (never below 0).</summary>
    public static int Stock(SettingsStore store, string stockKey) => Math.Max(0, store.Get(SaveKeys.BattleItemCount(stockKey)));

    /// <summary>How many battle item kinds are held at least once: computed afresh from the store on every call.</summary>
    public static int KindsInStock(SettingsStore store, ItemsContent items) => items.battleItems.Count(b => Stock(store, b.stockKey) > 0);

    /// <summary>Buys one book or potion: an unknown key is refused before paying; otherwise pays and adds one, saved once.</summary>
    public static ItemResult Buy(World world, string itemKey)
    {
        var item = Items(world).ShopItemOf(itemKey);
        if (item == null) return ItemResult.UnknownItem;
        return PayAndAddOne(world.Store, item.priceType, item.price, SaveKeys.ShopItemCount(itemKey));
    }

    /// <summary>Buys one battle item by its stock key: pays and adds one, saved once.</summary>
    public static ItemResult BuyBattleItem(World world, string stockKey)
    {
        var item = Items(world).BattleItemOf(stockKey);
        if (item == null) return ItemResult.UnknownItem;
        return PayAndAddOne(world.Store, item.priceType, item.price, SaveKeys.BattleItemCount(stockKey));
    }

    // The new count is staged before paying so that the wallet's one save writes the balance and the
    // count together: no crash in between can take the money and lose the item.
    private static ItemResult PayAndAddOne(SettingsStore store, string priceType, int price, IntKey countKey)
    {
        // A refusal the wallet would give leaves the store untouched, not staged and put back.
        if (Wallet.Balance(store, priceType) is not { } balance) return ItemResult.Refused;
        if (balance < price) return ItemResult.NotEnoughMoney;
        var had = store.HasKey(countKey.Name);
        var before = store.Get(countKey);
        var held = Math.Max(0, before);
        if (held >= int.MaxValue - 1) return ItemResult.Refused;
        store.Set(countKey, held + 1);
        var paid = Wallet.TrySpend(store, priceType, price);
        if (paid == WalletResult.Done) return ItemResult.Done;
        if (had) store.Set(countKey, before);
        else store.DeleteKey(countKey.Name);
        return paid == WalletResult.NotEnough ? ItemResult.NotEnoughMoney : ItemResult.Refused;
    }

    /// <summary>
    /// Uses one book on the class: its class key rises by the book's amount (the book of knowledge adds
    /// experience with at most one level-up, by the fight's level-up rule), one book is taken, saved once.
    /// </summary>
    public static ItemResult UseBook(World world, string itemKey, string className) => UseBook(world, itemKey, className, out _);

    /// <param name="levelGained">Whether the book brought a level.</param>
    public static ItemResult UseBook(World world, string itemKey, string className, out bool levelGained)
    {
        levelGained = false;
        var items = Items(world);
        var item = items.ShopItemOf(itemKey);
        if (item == null) return ItemResult.UnknownItem;
        if (!items.IsBook(itemKey) || item.raises == null) return ItemResult.NotABook;
        var store = world.Store;
        var count = Count(store, itemKey);
        if (count < 1) return ItemResult.NoneLeft;

        if (item.raises == ShopItem.Experience) levelGained = GainExperience(world, className, item.amount);
        else Raise(store, ClassKey(className, item.raises), item.amount);
        store.Set(SaveKeys.ShopItemCount(itemKey), count - 1);
        store.Save();
        return ItemResult.Done;
    }

    /// <summary>The class key a book's suffix names, read with the same missing value the fight reads it with.</summary>
    public static IntKey ClassKey(string className, string suffix) => suffix switch
    {
        "str" => SaveKeys.Str(className),
        "agi" => SaveKeys.Agi(className),
        "intl" => SaveKeys.Intl(className),
        "physDmg" => SaveKeys.BonusPhysDmg(className),
        "magDmg" => SaveKeys.BonusMagDmg(className),
        "hp" => SaveKeys.BonusHp(className),
        "mp" => SaveKeys.BonusMp(className),
        ShopItem.Experience => SaveKeys.Exp(className),
        _ => throw new ArgumentException($"'{suffix}' is no class key a book raises", nameof(suffix)),
    };

    private static void Raise(SettingsStore store, IntKey key, int amount) =>
        store.Set(key, (int)Math.Min(int.MaxValue, (long)store.Get(key) + amount));

    /// <summary>
    /// Experience for a class outside a fight, by the fight's rule: reaching the level's requirement gains a
    /// level, keeps the rest, grows the class and gives the level's points. At most one level per gain.
    /// Set only; the caller saves.
    /// </summary>
    public static bool GainExperience(World world, string className, int amount)
    {
        var store = world.Store;
        var levelUp = world.Content().Load<LevelUpTuning>();
        var level = Math.Max(1, store.Get(SaveKeys.Level(className)));
        var exp = (long)Math.Max(0, store.Get(SaveKeys.Exp(className))) + amount;
        var requirement = levelUp.RequirementOf(level);
        var gained = requirement > 0 && exp >= requirement;
        if (gained)
        {
            exp -= requirement;
            level += 1;
            store.Set(SaveKeys.Level(className), level);
            if (world.Content().Load<HeroTuning>().ForClass(className)?.growth is { } growth)
            {
                Raise(store, SaveKeys.Str(className), growth.str);
                Raise(store, SaveKeys.Agi(className), growth.agi);
                Raise(store, SaveKeys.Intl(className), growth.intl);
            }
            Raise(store, SaveKeys.LevelupPoints(className), levelUp.pointsPerLevel);
        }
        store.Set(SaveKeys.Exp(className), (int)Math.Min(int.MaxValue, exp));
        return gained;
    }

    /// <summary>The class the menu has chosen; an unknown stored code falls back to the Warrior.</summary>
    public static HeroClass SelectedClass(SettingsStore store) =>
        HeroClass.FromCode(store.Get(SaveKeys.CharSpawnCode.Or(HeroClass.Warrior.Code))) ?? HeroClass.Warrior;
}
