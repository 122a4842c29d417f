using FourBanners.Game.Content;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy.Items;

/// <summary>
/// <c>content/items.json</c>: the books and potions of the item shop, the battle items of the inventory,
/// what a drunk potion restores in a stage, and the words of these screens and the characteristics screen.
/// </summary>
[ContentFile("items.json")]
public sealed record ItemsContent(
    [NotEmpty] IReadOnlyList<ShopItem> books,
    [NotEmpty] IReadOnlyList<ShopItem> potions,
    [NotEmpty] IReadOnlyList<BattleItem> battleItems,
    [Range(1, 100)] int inventorySlots,
    PotionDrink drink,
    ItemTexts texts,
    [Count(4)] IReadOnlyList<ClassTitle> classTitles) : IContentCheck
{
    /// <summary>The book or potion with this key, or null for a key the shop does not sell.</summary>
    public ShopItem? ShopItemOf(string key) => books.FirstOrDefault(b => b.key == key) ?? potions.FirstOrDefault(p => p.key == key);

    public bool IsBook(string key) => books.Any(b => b.key == key);

    public BattleItem? BattleItemOf(string stockKey) => battleItems.FirstOrDefault(b => b.stockKey == stockKey);

    public string TitleOf(string className) => classTitles.FirstOrDefault(t => t.heroClass == className)?.title ?? className;

    public void Check(ContentChecker check, string path)
    {
        Exactly(check, ContentChecker.Field(path, "books"), books.Select(b => b.key).ToList(), SaveKeys.BookNames);
        Exactly(check, ContentChecker.Field(path, "potions"), potions.Select(b => b.key).ToList(), SaveKeys.PotionNames);
        Exactly(check, ContentChecker.Field(path, "battleItems"), battleItems.Select(b => b.stockKey).ToList(), SaveKeys.BattleItemNames);
        var bookList = ContentChecker.Field(path, "books");
        for (var i = 0; i < books.Count; i++)
        {
            if (books[i].raises == null) check.Error(ContentChecker.Field(ContentChecker.Item(bookList, i), "raises"), "a book must name the class key it raises");
            else if (books[i].amount <= 0) check.Error(ContentChecker.Field(ContentChecker.Item(bookList, i), "amount"), "a book must raise by at least 1");
        }
        var potionList = ContentChecker.Field(path, "potions");
        for (var i = 0; i < potions.Count; i++)
            if (potions[i].raises != null) check.Error(ContentChecker.Field(ContentChecker.Item(potionList, i), "raises"), "a potion raises nothing");
        check.Unique(classTitles, ContentChecker.Field(path, "classTitles"), "heroClass", t => t.heroClass);
    }

    /// <summary>The list must hold each key the settings store knows exactly once, in that order.</summary>
    private static void Exactly(ContentChecker check, string list, IReadOnlyList<string> keys, IReadOnlyList<string> expected)
    {
        if (!keys.SequenceEqual(expected))
            check.Error(list, $"must list exactly {string.Join(", ", expected)} in that order (found {string.Join(", ", keys)})");
    }
}

/// <param name="key">The settings-store key of its count, also the name of its card.</param>
/// <param name="raises">For a book: the class key suffix it raises ("exp" goes by the level-up rule).</param>
/// <param name="amount">For a book: how much it adds.</param>
public sealed record ShopItem(
    [NotEmpty] string key,
    [NotEmpty] string name,
    [NotEmpty] string desc,
    [Range(1, 1000000)] int price,
    [OneOf(Arsenal.Coin, Arsenal.Crystal)] string priceType,
    [Color] string color,
    [OneOf(ShopItem.Experience, "str", "agi", "intl", "physDmg", "magDmg", "hp", "mp")] string? raises = null,
    [Range(0, 100000)] int amount = 0)
{
    /// <summary>The book of knowledge's key suffix: experience, added by the level-up rule.</summary>
    public const string Experience = "exp";
}

/// <param name="name">Display name, the item's identity on the screens.</param>
public sealed record BattleItem(
    [NotEmpty] string name,
    [NotEmpty] string stockKey,
    [Range(1, 1000000)] int price,
    [OneOf(Arsenal.Coin, Arsenal.Crystal)] string priceType,
    [Color] string color);

/// <summary>Share of the maximum that one potion drunk in a stage restores.</summary>
public sealed record PotionDrink([Range(0.01, 1)] float healing, [Range(0.01, 1)] float mana);

public sealed record ClassTitle([OneOf("Warrior", "Mage", "Rogue", "Berserk")] string heroClass, [NotEmpty] string title);

public sealed record ItemTexts(
    [NotEmpty] string itemsButton,
    [NotEmpty] string inventoryButton,
    [NotEmpty] string characteristicsButton,
    [NotEmpty] string itemsTitle,
    [NotEmpty] string booksTab,
    [NotEmpty] string potionsTab,
    [NotEmpty] string buy,
    [NotEmpty] string info,
    [NotEmpty] string use,
    [NotEmpty] string count,
    [NotEmpty] string bookAlert,
    [NotEmpty] string bookUsed,
    [NotEmpty] string bookLevelUp,
    [NotEmpty] string inventoryTitle,
    [NotEmpty] string battleShopTitle,
    [NotEmpty] string back,
    [NotEmpty] string close,
    [NotEmpty] string notEnoughMoneyTitle,
    [NotEmpty] string notEnoughMoney,
    [NotEmpty] string characteristicsTitle,
    [NotEmpty] string points,
    [NotEmpty] string level,
    [NotEmpty] string strength,
    [NotEmpty] string agility,
    [NotEmpty] string intelligence,
    [NotEmpty] string health,
    [NotEmpty] string mana,
    [NotEmpty] string physDmg,
    [NotEmpty] string magDmg,
    [NotEmpty] string armor,
    [NotEmpty] string moveSpeed,
    [NotEmpty] string attackSpeed,
    [NotEmpty] string experience);
