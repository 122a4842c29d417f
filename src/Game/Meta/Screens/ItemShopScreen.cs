/*
 * Sells books and potions and lets the player use a book on the selected hero. Build creates a
 * card per item on two pages plus one shared details pop-up, which Open fills for the pressed
 * card. itemTechName ties these together: Open sets it, Use and ShowPopUpCount read it, and
 * ClosePopUp empties it. Buy and Use pass the change to Consumables, keep its answer in
 * lastResult, then re-read the counts for the cards and the pop-up.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.Meta.Scenes;
using static FourBanners.Game.Meta.Screens.ScreenParts;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The item shop: books and potions on two tabs, each card with its count, price and buy button, and a
/// details pop-up from which a book is used on the selected hero. Counts are re-read from the store
/// each time the shop shows and after every press.
/// </summary>
public sealed class ItemShopScreen : Component, IDumpValues
{
    public const string PanelName = "ItemsPanel";

    /// <summary>The pop-up's close button stands beside the use button, or alone in the middle for a potion.</summary>
    private const float CloseBesideUse = 120;

    public GameObject? notEnoughMoney, booksPage, potionsPage, itemPopUp, alert;
    public Image? booksTab, potionsTab;
    public Button? useBtn;
    public UiRect? popUpClose;
    public Text? popUpName, popUpDesc, popUpCount, popUpResult;
    public Image? popUpIcon;
    /// <summary>
    /// Both pages add their cards here, so one pass of ShowCounts covers the hidden tab as well.
    /// The dump takes its item keys from it too.
    /// </summary>
    public readonly Dictionary<string, Text> countTexts = new();

    /// <summary>Key of the item the details pop-up shows ("" when closed).</summary>
    public string itemTechName = "";
    public ItemResult lastResult = ItemResult.Done;

    // Read when first needed: a hidden screen has not woken yet but is still dumped.
    private ItemsContent? itemsContent;
    private ItemsContent items => itemsContent ??= Consumables.Items(World);

    /// <summary>
    /// Opening refreshes the counts but leaves the tab alone, so the one chosen last stays chosen.
    /// </summary>
    protected override void OnEnable() => ShowCounts();

    public void ShowCounts()
    {
        foreach (var (key, text) in countTexts) text.Content = items.texts.count + N(Consumables.Count(World.Store, key));
    }

    public void ShowTab(bool books)
    {
        booksPage?.SetActive(books);
        potionsPage?.SetActive(!books);
        if (booksTab != null) booksTab.Color = books ? UiKit.AccentButton : UiKit.ButtonColor;
        if (potionsTab != null) potionsTab.Color = books ? UiKit.ButtonColor : UiKit.AccentButton;
    }

    /// <summary>
    /// Called from a card, so the pop-up may be closed; ShowPopUpCount then finds an empty key and
    /// does nothing. Counts are redrawn even after a refused purchase.
    /// </summary>
    public void Buy(string key)
    {
        lastResult = Consumables.Buy(World, key);
        if (lastResult == ItemResult.NotEnoughMoney) notEnoughMoney?.SetActive(true);
        ShowCounts();
        ShowPopUpCount();
    }

    /// <summary>Opens the details of an item: name, picture, description, count; the use button only for a book.</summary>
    public void Open(string key)
    {
        // An unknown key leaves the pop-up and itemTechName as they were. For a known one the key
        // is set before ShowPopUpCount, which reads it.
        if (items.ShopItemOf(key) is not { } item) return;
        itemTechName = key;
        if (popUpName != null) popUpName.Content = item.name;
        if (popUpDesc != null) popUpDesc.Content = item.desc;
        if (popUpIcon != null)
        {
            popUpIcon.Color = Color.FromHex(item.color);
            popUpIcon.Shape = items.IsBook(key) ? ImageShape.RoundedRectangle : ImageShape.Circle;
        }
        var book = items.IsBook(key);
        alert?.SetActive(book);
        useBtn?.GameObject.SetActive(book);
        // For a book Close moves to x 120, opposite Use at -120; for a potion it goes to 0. Y is
        // carried over, so the height given in Build holds.
        if (popUpClose != null) popUpClose.AnchoredPosition = new Vector2(book ? CloseBesideUse : 0, popUpClose.AnchoredPosition.Y);
        // Use may have switched the button off when an earlier book ran out, and the same button
        // serves the next one.
        if (useBtn != null) useBtn.Interactable = true;
        if (popUpResult != null) popUpResult.Content = "";
        ShowPopUpCount();
        itemPopUp?.SetActive(true);
    }

    public void Use()
    {
        // The hero is looked up at each press, and the same name goes to UseBook and into the
        // message, so the text names the hero the book was used on.
        var cls = Consumables.SelectedClass(World.Store).Name;
        lastResult = Consumables.UseBook(World, itemTechName, cls, out var levelGained);
        if (lastResult == ItemResult.NoneLeft && useBtn != null) useBtn.Interactable = false;
        // The chosen text is a format string whose {0} becomes the hero's class name, so a literal
        // brace in it must be doubled.
        if (popUpResult != null && lastResult == ItemResult.Done)
            popUpResult.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, levelGained ? items.texts.bookLevelUp : items.texts.bookUsed, cls);
        ShowCounts();
        ShowPopUpCount();
    }

    /// <summary>
    /// Runs from the pop-up's close button. An empty key stops ShowPopUpCount from asking the store
    /// for a count and makes the dump report the pop-up as closed.
    /// </summary>
    public void ClosePopUp() => itemTechName = "";

    private void ShowPopUpCount()
    {
        if (popUpCount != null && itemTechName.Length > 0) popUpCount.Content = items.texts.count + N(Consumables.Count(World.Store, itemTechName));
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("tab", booksPage?.ActiveSelf == true ? "books" : "potions");
        values.Add("open", itemTechName);
        values.Add("lastResult", lastResult.ToString());
        foreach (var (key, _) in countTexts) values.Add(key, Consumables.Count(World.Store, key));
    }

    /// <summary>The shop panel, hidden until the hub's button opens it.</summary>
    public static GameObject Build(World world, Transform root, ItemsContent items, AudioClip? click)
    {
        var t = items.texts;
        var (panel, box) = UiKit.Popup(root, PanelName, new Vector2(1140, 576), t.itemsTitle);
        BelowTopBar(box);
        // Must exist before the pages are built: Page writes into its countTexts, and the card
        // buttons call this instance.
        var screen = panel.AddComponent<ItemShopScreen>();
        screen.booksTab = UiKit.Button(box, "BooksTab", t.booksTab, UiKit.TopLeft, new Vector2(40, 76), new Vector2(180, 50), () => { BtnAudio.Play(world, click); screen.ShowTab(true); }).GetComponent<Image>();
        screen.potionsTab = UiKit.Button(box, "PotionsTab", t.potionsTab, UiKit.TopLeft, new Vector2(236, 76), new Vector2(180, 50), () => { BtnAudio.Play(world, click); screen.ShowTab(false); }).GetComponent<Image>();
        screen.booksPage = Page(world, box, "Books", items.books, screen, t, false, click);
        screen.potionsPage = Page(world, box, "Potions", items.potions, screen, t, true, click);
        UiKit.CloseButton(box, panel, t.close, new Vector2(0, -20));

        var (pop, popBox) = UiKit.Popup(root, "ItemInfoPopUp", new Vector2(620, 420));
        screen.itemPopUp = pop;
        screen.popUpIcon = Picture(popBox, UiKit.TopLeft, new Vector2(40, 40), new Vector2(90, 90), "#FFFFFF", false);
        screen.popUpName = UiKit.Label(popBox, "Name", "", UiKit.TopLeft, new Vector2(150, 40), new Vector2(430, 50), 32, TextAnchor.MiddleLeft, UiKit.Gold);
        screen.popUpCount = UiKit.Label(popBox, "Count", "", UiKit.TopLeft, new Vector2(150, 92), new Vector2(430, 36), 24, TextAnchor.MiddleLeft);
        screen.popUpDesc = UiKit.Label(popBox, "Desc", "", UiKit.TopLeft, new Vector2(40, 150), new Vector2(540, 80), 24, TextAnchor.UpperLeft);
        screen.alert = UiKit.Label(popBox, "Alert", t.bookAlert, UiKit.TopLeft, new Vector2(40, 236), new Vector2(540, 40), 22, TextAnchor.MiddleLeft, new Color(1, 1, 1, 0.75f)).GameObject;
        screen.popUpResult = UiKit.Label(popBox, "Result", "", UiKit.TopLeft, new Vector2(40, 280), new Vector2(540, 40), 24, TextAnchor.MiddleLeft, UiKit.Gold);
        screen.useBtn = UiKit.Button(popBox, "Use", t.use, UiKit.Bottom, new Vector2(-120, -24), new Vector2(200, 56), () => { BtnAudio.Play(world, click); screen.Use(); }, UiKit.AccentButton);
        screen.popUpClose = UiKit.CloseButton(popBox, pop, t.close, new Vector2(CloseBesideUse, -24), screen.ClosePopUp).GetComponent<UiRect>();

        screen.notEnoughMoney = UiKit.NotEnoughMoney(root, "NotEnoughMoney", t.notEnoughMoneyTitle, t.notEnoughMoney, t.close).GameObject;
        // Picks the starting tab. Both pages are built at the same place and size, so one has to
        // be hidden or their cards would overlap.
        screen.ShowTab(true);
        return panel;
    }

    private static GameObject Page(World world, Transform box, string name, IReadOnlyList<ShopItem> list, ItemShopScreen screen, ItemTexts t, bool round, AudioClip? click)
    {
        var page = UiKit.Box(box, name, UiKit.TopLeft, new Vector2(40, 138), new Vector2(1060, 350));
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var key = item.key;
            // Four to a row: i = 5 lands in column 1, row 1, at (266, 180). With cards of 250 by
            // 170, two rows end at 350, the page height, so a page has room for eight.
            var card = Card(page, "ItemCard_" + key, UiKit.TopLeft, new Vector2((i % 4) * 266, (i / 4) * 180), new Vector2(250, 170)).Transform;
            Picture(card, UiKit.TopLeft, new Vector2(14, 14), new Vector2(56, 56), item.color, round);
            Quiet(UiKit.Label(card, "Name", item.name, UiKit.TopLeft, new Vector2(80, 10), new Vector2(160, 60), 22, TextAnchor.MiddleLeft));
            // Keys have to be unique across books and potions: a repeat would replace the earlier
            // card's text here, and that card's count would stop updating. The text stays empty
            // until ShowCounts runs.
            screen.countTexts[key] = Quiet(UiKit.Label(card, "Count", "", UiKit.TopLeft, new Vector2(14, 72), new Vector2(120, 30), 20, TextAnchor.MiddleLeft));
            Price(card, UiKit.TopRight, new Vector2(-6, 70), item.price, item.priceType);
            UiKit.Button(card, "Info", t.info, UiKit.BottomLeft, new Vector2(12, -12), new Vector2(108, 52), () => { BtnAudio.Play(world, click); screen.Open(key); }, fontSize: 22);
            UiKit.Button(card, "Buy", t.buy, UiKit.BottomRight, new Vector2(-12, -12), new Vector2(108, 52), () => { BtnAudio.Play(world, click); screen.Buy(key); }, UiKit.AccentButton, 22);
        }
        return page.GameObject;
    }
}
