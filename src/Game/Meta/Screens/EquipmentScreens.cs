/*
 * Wires the item shop, battle-item inventory and characteristics screens into the menu: it builds
 * all three under the root from one shared items content, then gives the hub a button for each
 * that plays the click and activates its panel.
 */
using FourBanners.Engine;
using FourBanners.Game.Economy.Items;

namespace FourBanners.Game.Meta.Screens;

/// <summary>The main menu's books and potions, battle items and characteristics: their screens and hub buttons.</summary>
public static class EquipmentScreens
{
    public static void Build(World world, Transform root, Transform menu, MenuHub hub, AudioClip? click)
    {
        var items = Consumables.Items(world);
        var t = items.texts;
        var shop = ItemShopScreen.Build(world, root, items, click);
        var inventory = InventoryScreen.Build(world, root, items, click);
        var characteristics = CharacteristicsScreen.Build(world, root, items, click);
        hub.Add("Items", t.itemsButton, () => { BtnAudio.Play(world, click); shop.SetActive(true); });
        hub.Add("Inventory", t.inventoryButton, () => { BtnAudio.Play(world, click); inventory.SetActive(true); });
        var button = hub.Add("Characteristics", t.characteristicsButton, () => { BtnAudio.Play(world, click); characteristics.SetActive(true); });
        // Takes the button returned by the last hub.Add, so the marker hangs on Characteristics.
        PointsMarker.Build(button.Transform);
        HeroLevelWidget.Build(menu);
    }
}
