/*
 * Shows how many of each battle item the player holds and sells more. Build makes a box and a shop
 * card per item and hands the changing parts to the component as fields. On enabling, ShowBoxes
 * copies the stock into the boxes and OpenShop(false) selects their page. A box press swaps to the
 * shop page; a Buy press goes through Consumables and then redraws. The component keeps no counts
 * of its own, so the store stays the one source.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy.Items;
using FourBanners.Game.Meta.Scenes;
using static FourBanners.Game.Meta.Screens.ScreenParts;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The battle items the stages take into the fight: one box per item with the number held (an empty box
/// is a dim picture with a plus), the "in stock / slots" counter, and the battle-item shop that any box
/// opens. Everything shown is read from the store when the screen shows and after every purchase.
/// </summary>
public sealed class InventoryScreen : Component, IDumpValues
{
    public const string PanelName = "InventoryPanel";

    /// <summary>Alpha of an empty box's picture.</summary>
    public const float EmptyAlpha = 150f / 255f;

    public GameObject? boxesPage, shopPage, shopBack, notEnoughMoney;
    public Text? inventoryCountText;
    public readonly Dictionary<string, (Text Count, Image Icon, GameObject Plus)> boxes = new();
    public ItemResult lastResult = ItemResult.Done;

    // Read when first needed: a hidden screen has not woken yet but is still dumped.
    private ItemsContent? itemsContent;
    private ItemsContent items => itemsContent ??= Consumables.Items(World);

    /// <summary>
    /// Resets the page too: a panel closed while the shop was showing opens on the boxes next time.
    /// </summary>
    protected override void OnEnable()
    {
        ShowBoxes();
        OpenShop(false);
    }

    public void ShowBoxes()
    {
        var store = World.Store;
        foreach (var item in items.battleItems)
        {
            // An item without a box is passed over, which also lets this run before Build has
            // filled the dictionary.
            if (!boxes.TryGetValue(item.stockKey, out var box)) continue;
            var held = Consumables.Stock(store, item.stockKey);
            box.Count.Content = N(held);
            // Holding 3 gives full alpha and hides the plus; holding 0 gives 150/255, about 0.59,
            // and shows it. Both tests split at zero, so picture and plus change together.
            box.Icon.Color = Color.FromHex(item.color).WithAlpha(held > 0 ? 1f : EmptyAlpha);
            box.Plus.SetActive(held <= 0);
        }
        if (inventoryCountText != null) inventoryCountText.Content = Counter;
    }

    /// <summary>"in stock / slots", counted afresh from the store.</summary>
    public string Counter => N(Consumables.KindsInStock(World.Store, items)) + " / " + N(items.inventorySlots);

    /// <summary>
    /// The two pages overlap in the panel, so one flag drives them in opposite directions. Back
    /// follows the shop page because it leads from there to the boxes.
    /// </summary>
    public void OpenShop(bool open)
    {
        boxesPage?.SetActive(!open);
        shopPage?.SetActive(open);
        shopBack?.SetActive(open);
    }

    /// <summary>
    /// Runs from a shop card's Buy button. lastResult records the outcome for the dump, and
    /// NotEnoughMoney is the one outcome that raises a pop-up here. The boxes are redrawn whatever
    /// the result.
    /// </summary>
    public void Buy(string stockKey)
    {
        lastResult = Consumables.BuyBattleItem(World, stockKey);
        if (lastResult == ItemResult.NotEnoughMoney) notEnoughMoney?.SetActive(true);
        ShowBoxes();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("counter", Counter);
        values.Add("shopOpen", shopPage?.ActiveSelf == true);
        values.Add("lastResult", lastResult.ToString());
        foreach (var item in items.battleItems) values.Add(item.stockKey, Consumables.Stock(World.Store, item.stockKey));
    }

    public static GameObject Build(World world, Transform root, ItemsContent items, AudioClip? click)
    {
        var t = items.texts;
        var (panel, box) = UiKit.Popup(root, PanelName, new Vector2(1040, 540), t.inventoryTitle);
        BelowTopBar(box);
        // Added before the cells, so that their button handlers can capture it and the loop can
        // fill its box dictionary.
        var screen = panel.AddComponent<InventoryScreen>();
        screen.inventoryCountText = UiKit.Label(box, "InventoryCount", "", UiKit.TopRight, new Vector2(-40, 24), new Vector2(160, 44), 30, TextAnchor.MiddleRight, UiKit.Gold);

        var boxes = UiKit.Box(box, "Boxes", UiKit.TopLeft, new Vector2(40, 100), new Vector2(960, 330));
        screen.boxesPage = boxes.GameObject;
        var shop = UiKit.Box(box, "ItemShop", UiKit.TopLeft, new Vector2(40, 76), new Vector2(960, 370));
        screen.shopPage = shop.GameObject;
        UiKit.Label(shop, "Title", t.battleShopTitle, UiKit.Top, Vector2.Zero, new Vector2(600, 40), 28, color: UiKit.Gold);

        for (var i = 0; i < items.battleItems.Count; i++)
        {
            var item = items.battleItems[i];
            // A local inside the loop body gives each handler its own key. Capturing i instead
            // would leave them all with its final value, the item count.
            var key = item.stockKey;
            // Cards are 228 wide, so a step of 244 leaves gaps of 16. Four fill the 960 page
            // exactly: the fourth starts at 732 and ends at 960.
            var x = i * 244;

            var cell = Card(boxes, "InventoryBox_" + key, UiKit.TopLeft, new Vector2(x, 0), new Vector2(228, 300));
            cell.GameObject.AddComponent<Button>().OnClick.AddListener(() => { BtnAudio.Play(world, click); screen.OpenShop(true); });
            var icon = Picture(cell.Transform, UiKit.Top, new Vector2(0, 30), new Vector2(130, 130), item.color, true);
            // The plus sits on a dark disc: on the dimmed picture alone the gold melts into light colours.
            var plus = ScreenParts.Decor(cell.Transform, "Plus", UiKit.Top, new Vector2(0, 45), new Vector2(100, 100), new Color(0.04f, 0.05f, 0.08f, 0.75f));
            plus.Shape = ImageShape.Circle;
            Quiet(UiKit.Label(plus.Transform, "Text", "+", UiKit.Center, Vector2.Zero, new Vector2(100, 100), 64, color: UiKit.Gold));
            Quiet(UiKit.Label(cell.Transform, "Name", item.name, UiKit.Top, new Vector2(0, 176), new Vector2(210, 56), 24));
            var count = Quiet(UiKit.Label(cell.Transform, "Count", "0", UiKit.Top, new Vector2(0, 236), new Vector2(210, 44), 32, color: UiKit.Gold));
            screen.boxes[key] = (count, icon, plus.GameObject);

            var buy = Card(shop, "BattleItemBuy_" + key, UiKit.TopLeft, new Vector2(x, 50), new Vector2(228, 300)).Transform;
            Picture(buy, UiKit.Top, new Vector2(0, 24), new Vector2(110, 110), item.color, true);
            Quiet(UiKit.Label(buy, "Name", item.name, UiKit.Top, new Vector2(0, 144), new Vector2(210, 56), 24));
            Price(buy, UiKit.Top, new Vector2(0, 200), item.price, item.priceType);
            UiKit.Button(buy, "Buy", t.buy, UiKit.Bottom, new Vector2(0, -16), new Vector2(160, 48), () => { BtnAudio.Play(world, click); screen.Buy(key); }, UiKit.AccentButton);
        }
        screen.shopBack = UiKit.Button(box, "ShopBack", t.back, UiKit.Bottom, new Vector2(-230, -20), new Vector2(200, 56), () => { BtnAudio.Play(world, click); screen.OpenShop(false); }).GameObject;
        UiKit.CloseButton(box, panel, t.close, new Vector2(0, -20));
        screen.notEnoughMoney = UiKit.NotEnoughMoney(root, "InventoryNotEnoughMoney", t.notEnoughMoneyTitle, t.notEnoughMoney, t.close).GameObject;
        // Puts the new pages in their starting state, so a dump taken before the first opening
        // reports the shop as closed.
        screen.OpenShop(false);
        return panel;
    }
}
