/*
 * Assembles the weapon shop's widget tree in code and wires it together; the behaviour lives in
 * the components it attaches. Build makes the frame through ScreenParts, then BuildDetails fills
 * the right panel, and the list component gets a delegate that calls Card for a weapon. Cards hold
 * the list and the details panel, and the panel holds the list, so a press can reach both.
 * ScreenKeys works on the same buttons through delegates. The colour and text helpers keep no
 * state and turn a weapon's rarity, class or price into what the widgets show.
 */
using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// Builds the weapons screen of the main menu: class tabs and weapon cards on the left, the pressed
/// weapon's model turning in the middle, its numbers and its one action on the right.
/// </summary>
public static class WeaponsScreen
{
    /// <summary>Where the preview model turns, from the menu camera: in the gap between the two panels.</summary>
    public static readonly Vector3 PreviewOffset = new(0.35f, -0.5f, 2.7f);

    /// <summary>
    /// Takes channels from 0 to 255, so an alpha of 168 becomes about 0.66; leaving the alpha out
    /// gives an opaque colour.
    /// </summary>
    public static Color Rgba(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// The alpha also sets how strongly CardBackground tints a card, so Legendary's 216 colours it
    /// more than the 168 of the others. An unlisted rarity gets the grey.
    /// </summary>
    public static Color RarityCard(string power) => power switch
    {
        Arsenal.Uncommon => Rgba(66, 255, 49, 168),
        Arsenal.Rare => Rgba(49, 121, 255, 168),
        Arsenal.Mythtical => Rgba(144, 38, 204, 168),
        Arsenal.Legendary => Rgba(251, 157, 32, 216),
        _ => Rgba(65, 65, 65, 168),
    };

    /// <summary>
    /// The card's own background: the rarity tint laid over the dark panel, dim enough that the name in its
    /// rarity colour, the kind and the level lock stay readable (the bright tint alone hid a green name on a
    /// green card). Opaque, so nothing behind the list lightens it.
    /// </summary>
    public static Color CardBackground(string power)
    {
        // Both ends of the blend have alpha 1, which keeps the result opaque. The tint's own alpha
        // only scales the blend: 168 gives 0.3 * 0.66, about 0.2, and 216 gives about 0.25.
        var tint = RarityCard(power);
        return Color.Lerp(new Color(0.1f, 0.11f, 0.15f, 1f), tint with { A = 1f }, 0.3f * tint.A);
    }

    public static Color RarityName(string power) => power switch
    {
        Arsenal.Uncommon => Rgba(71, 227, 0),
        Arsenal.Rare => Rgba(104, 164, 248),
        Arsenal.Mythtical => Rgba(248, 124, 250),
        Arsenal.Legendary => Rgba(250, 181, 91),
        _ => Rgba(178, 178, 178),
    };

    /// <summary>
    /// Follows RarityName, so a colour changed there changes here too.
    /// </summary>
    public static Color RarityText(string power) => RarityName(power);

    /// <summary>
    /// Matches the exact, case-sensitive class name; any other name falls back to the ordinary text
    /// colour.
    /// </summary>
    public static Color ClassColor(string className) => className switch
    {
        // Light enough to read on the dark panels and badges, each in its class's own hue.
        "Warrior" => Rgba(255, 124, 112),
        "Mage" => Rgba(80, 180, 255),
        "Rogue" => Rgba(163, 255, 0),
        "Berserk" => Rgba(250, 157, 18),
        _ => UiKit.TextColor,
    };

    /// <summary>A required level the hero has (green) or has not reached yet (red), on the dark panels.</summary>
    public static readonly Color LevelReached = Rgba(71, 227, 0), LevelShort = Rgba(255, 128, 108);

    /// <summary>
    /// The length check is needed because taking [..1] of an empty string throws; an empty class
    /// name gives an empty badge.
    /// </summary>
    public static string ClassLetter(string className) => className.Length > 0 ? className[..1] : "";

    /// <summary>
    /// Only the crystal price type is blue; every other value reads as gold.
    /// </summary>
    public static Color PriceColor(string priceType) => priceType == Arsenal.Crystal ? new Color(0.45f, 0.8f, 1f) : UiKit.Gold;

    /// <summary>A price as the shop shows it: a whole price without decimals.</summary>
    public static string Price(float price) => price.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The panel's stat rows, in the order they are shown.</summary>
    public static readonly IReadOnlyList<string> BonusKeys = ["Str", "Agi", "Intl", "As", "Ms", "Hp", "Mp", "Armor", "PhysDmg", "MagicDmg"];

    /// <summary>The ten bonus numbers by row; health and mana show decimals only when they have them.</summary>
    public static IEnumerable<(string Key, string Value)> Bonuses(Weapon w)
    {
        // Values pair with BonusKeys by position alone, so a row added, removed or moved there
        // needs the same change here. A key without a value would run past the end of this array.
        var values = new[] { I(w.weaponStr), I(w.weaponAgi), I(w.weaponIntl), I(w.weaponAs), I(w.weaponMs), Price(w.weaponHp), Price(w.weaponMp), I(w.weaponArmor), I(w.weaponPhysDmg), I(w.weaponMagDmg) };
        for (var i = 0; i < BonusKeys.Count; i++) yield return (BonusKeys[i], values[i]);
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The last arm serves "MagicDmg" and also any key not listed, so a new row without its own arm
    /// would be labelled as magic damage.
    /// </summary>
    private static string StatLabel(EquipTexts t, string key) => key switch
    {
        "Str" => t.strength, "Agi" => t.agility, "Intl" => t.intelligence, "As" => t.attackSpeed, "Ms" => t.moveSpeed,
        "Hp" => t.health, "Mp" => t.mana, "Armor" => t.armor, "PhysDmg" => t.physDmg, _ => t.magDmg,
    };

    /// <summary>Builds the screen, hidden, under <paramref name="root"/>; opening it hides <paramref name="hideWhileOpen"/>.</summary>
    public static GameObject Build(World world, Transform root, MenuTexts menu, EquipTexts t, Transform camera, IEnumerable<GameObject> hideWhileOpen, AudioClip? noMoneySound)
    {
        // The search includes inactive objects, so an Arsenal that is present but switched off
        // does not get a second one beside it.
        if (world.Objects.FindIncludingInactive("Arsenal") == null) world.Create("Arsenal").AddComponent<Arsenal>();
        // A child of the camera, so the offset is in camera space and the model keeps its place in
        // view. CardScreen hands it to MenuScreen, which shows it only while the screen is open.
        var preview = world.Create("weaponRTspawnCube", camera);
        preview.Transform.LocalPosition = PreviewOffset;

        // The 260 by 118 cell is repeated in Card for the selection bar and the level lock, so
        // change them together. Two columns fill the 540 wide scroll area: 2 * 260, plus 10
        // between them and 5 of padding at each side.
        var frame = ScreenParts.CardScreen(root, "WeaponsPanel", t.weapons, menu.close, t.keysHint, hideWhileOpen, preview, "WeaponList", "Details", new Vector2(260, 118), 2);
        var (screen, header, listPanel, content, details) = (frame.Screen, frame.Balances, frame.ListPanel, frame.Content, frame.Side);
        var panel = BuildDetails(world, screen, details, t, preview.Transform);
        // The panel comes first because the card delegate below captures it; its own link back to
        // the list can only be set once the list exists.
        var list = screen.AddComponent<WeaponListMenu>(l => l._content = content);
        panel.weaponList = list;
        list._weaponListing = (parent, w) => Card(world, parent, w, t, list, panel);
        // Sits on the screen itself, in the gap between the panels: the list panel ends at x 20 +
        // 560 = 580 and this label starts at 600.
        panel.noModel = UiKit.Label(screen.Transform, "NoModel", t.noModel, UiKit.TopLeft, new Vector2(600, 340), new Vector2(260, 40), 20);
        panel.noModel.GameObject.SetActive(false);

        // ScreenKeys calls these delegates when a key is released, so it follows the current
        // cards, selection and action. With no card pressed, selected gives null and an arrow key
        // presses the first card.
        var keys = screen.AddComponent<ScreenKeys>(k =>
        {
            k.cards = list.CardButtons;
            k.selected = () => list.Pressed?.GetComponent<Button>();
            k.scroll = content.Parent!.GameObject.GetComponent<ScrollRect>();
            k.action = panel.CurrentAction;
        });
        // This order is both the order on screen and the order Q and E step through. Tabs lights
        // the first entry and makes it current without running its action, so the entry for all
        // weapons belongs first.
        var tabs = new (string Name, string Word, Action Do)[]
        {
            ("TabAll", t.all, list.GenerateListing), ("TabWarrior", "Warrior", list.GenerateWarriorList), ("TabMage", "Mage", list.GenerateMageList),
            ("TabRogue", "Rogue", list.GenerateRogueList), ("TabBerserk", "Berserk", list.GenerateBerserkList),
        };
        ScreenParts.Tabs(listPanel, keys, tabs);

        screen.AddComponent<BalanceStrip>(b => (b.coins, b.crystals) = header);
        panel.NoMoneyPopUp = UiKit.NotEnoughMoney(screen.Transform, "NotEnoughMoneyPopUp", null, t.notEnoughMoney, menu.close, noMoneySound);
        // While a registered pop-up is active ScreenKeys ignores its keys, so Enter cannot press
        // the buy button behind it.
        keys.popUps.Add(panel.NoMoneyPopUp.GameObject);
        // Comes after all wiring. Opening and closing are just SetActive on this object:
        // MenuScreen's OnEnable and OnDisable swap the menu and the preview.
        screen.SetActive(false);
        return screen;
    }

    private static ListOfCharacteristics BuildDetails(World world, GameObject screen, Transform box, EquipTexts t, Transform preview)
    {
        var p = screen.AddComponent<ListOfCharacteristics>(l => { l.texts = t; l.weaponSpawnCoor = preview; });
        p.TextWeaponName = UiKit.Label(box, "TextWeaponName", "", UiKit.Top, new Vector2(0, 14), new Vector2(370, 44), 32, color: UiKit.Gold);
        p.TextWeaponPowerType = UiKit.Label(box, "TextWeaponPowerType", "", UiKit.TopLeft, new Vector2(20, 62), new Vector2(170, 30), 22, TextAnchor.MiddleLeft);
        p.TextWeaponClassType = UiKit.Label(box, "TextWeaponClassType", "", UiKit.TopRight, new Vector2(-20, 62), new Vector2(170, 30), 22, TextAnchor.MiddleRight);
        p.TextWeaponRequiredLevel = UiKit.Label(box, "TextWeaponRequiredLevel", "", UiKit.TopLeft, new Vector2(20, 96), new Vector2(170, 30), 22, TextAnchor.MiddleLeft);
        var priceBox = UiKit.Box(box, "Price", UiKit.TopRight, new Vector2(-20, 96), new Vector2(200, 30));
        p.priceIcon = ScreenParts.Coin(priceBox, UiKit.Left, new Vector2(0, 0));
        p.TextWeaponPrice = UiKit.Label(priceBox, "TextWeaponPrice", "", UiKit.Right, Vector2.Zero, new Vector2(170, 30), 22, TextAnchor.MiddleRight);

        var row = 0;
        foreach (var key in BonusKeys)
        {
            // Rows are 25 apart and 24 high: the first starts at 134 and the tenth at 134 + 9 * 25
            // = 359, ending at 383.
            var y = 134 + row * 25;
            UiKit.Label(box, "Label" + key, StatLabel(t, key), UiKit.TopLeft, new Vector2(24, y), new Vector2(240, 24), 19, TextAnchor.MiddleLeft, new Color(0.8f, 0.8f, 0.85f));
            // Stored under the BonusKeys name, so the details component can find the text for each
            // pair that Bonuses yields.
            p.stats[key] = UiKit.Label(box, "TextWeapon" + key, "", UiKit.TopRight, new Vector2(-24, y), new Vector2(110, 24), 19, TextAnchor.MiddleRight);
            row++;
        }

        // The level notice, buy, put on, not-for-sale and worn widgets all share this one slot, so
        // no more than one of them may be active at a time.
        var actionPos = new Vector2(0, -24);
        var actionSize = new Vector2(340, 60);
        // Has no click handler and is not interactable: it uses the button's look only to show a
        // message in the action slot.
        p.requireLevelButton = UiKit.Button(box, "RequireLevelButton", "", UiKit.Bottom, actionPos, actionSize, null, new Color(0.3f, 0.3f, 0.34f), 24);
        p.requireLevelButton.Interactable = false;
        p.buyButton = UiKit.Button(box, "BuyButton", t.buy, UiKit.Bottom, actionPos, actionSize, () => p.Buy(), UiKit.AccentButton, 26);
        p.putOnButton = UiKit.Button(box, "PutOnButton", t.putOn, UiKit.Bottom, actionPos, actionSize, () => p.PutOn(), UiKit.GoodColor, 26);
        p.notForSale = UiKit.Label(box, "NotForSale", t.notForSale, UiKit.Bottom, actionPos, actionSize, 24, color: new Color(0.8f, 0.8f, 0.85f)).GameObject;
        p.weaponPutOnGreen = ScreenParts.GreenMark(box, "WornMarker", t.worn, actionPos, actionSize);
        // Above the hand chooser: one hand's mark at a time (both hands read as the plain worn mark).
        p.weaponPutOnRogueLeftHandGreen = ScreenParts.GreenMark(box, "WornLeftMarker", t.wornLeft, new Vector2(0, -198), new Vector2(340, 28));
        p.weaponPutOnRogueRightHandGreen = ScreenParts.GreenMark(box, "WornRightMarker", t.wornRight, new Vector2(0, -198), new Vector2(340, 28));

        // Larger than the action slot, 360 by 104 against 340 by 60, and opaque, so it covers the
        // slot while a hand is being chosen.
        var chooser = UiKit.Panel(box, "RogueChooseHand", UiKit.Bottom, new Vector2(0, -16), new Vector2(360, 104), new Color(0.12f, 0.13f, 0.2f, 1f)).Transform;
        UiKit.Label(chooser, "Title", t.chooseHand, UiKit.Top, new Vector2(0, 4), new Vector2(340, 30), 20, color: UiKit.Gold);
        UiKit.Button(chooser, "LeftHandRogue", t.leftHand, UiKit.BottomLeft, new Vector2(10, -8), new Vector2(165, 52), () => p.LeftHandRogue(), fontSize: 22);
        UiKit.Button(chooser, "RightHandRogue", t.rightHand, UiKit.BottomRight, new Vector2(-10, -8), new Vector2(165, 52), () => p.RightHandRogue(), fontSize: 22);
        p.RogueChooseHand = chooser.GameObject;
        // Everything that depends on the pressed weapon starts hidden. A new state widget must
        // join this array, or it shows before a weapon has been pressed.
        foreach (var go in new[] { p.requireLevelButton.GameObject, p.buyButton.GameObject, p.putOnButton.GameObject, p.notForSale, p.weaponPutOnGreen, p.weaponPutOnRogueLeftHandGreen, p.weaponPutOnRogueRightHandGreen, p.RogueChooseHand })
            go.SetActive(false);
        return p;
    }

    private static OneWeaponMenu Card(World world, Transform parent, Weapon w, EquipTexts t, WeaponListMenu list, ListOfCharacteristics panel)
    {
        var card = world.Create("WeaponCard_" + w.weaponName, parent);
        card.AddComponent<UiRect>();
        var bg = card.AddComponent<Image>(i => { i.Color = CardBackground(w.weaponPower); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 12; });
        var select = ScreenParts.Decor(card.Transform, "Select", UiKit.Left, new Vector2(0, 0), new Vector2(8, 118), UiKit.Gold);
        // The background and selection bar are made first because this initializer hands them
        // over; the remaining widget fields are filled in below.
        var c = card.AddComponent<OneWeaponMenu>(m =>
        {
            m.weapon = w;
            m.texts = t;
            m.weaponList = list;
            m.listOfCharacteristics = panel;
            m.powerWeaponBg = bg;
            m.selectModeImage = select;
        });
        // The button covers the whole card; the Decor images above it ignore raycasts, so a press
        // on a badge, price or lock still lands here.
        card.AddComponent<Button>().OnClick.AddListener(c.OnClick_Button);
        var ct = card.Transform;
        c.weaponPowerText = ScreenParts.Text(ct, "Name", w.weaponNameForStore, UiKit.TopLeft, new Vector2(16, 8), new Vector2(200, 30), 22, TextAnchor.MiddleLeft, RarityName(w.weaponPower));
        c.classType = ScreenParts.ClassBadge(ct, w.weaponClassType, UiKit.TopRight, new Vector2(-10, 8));
        c.kind = ScreenParts.Text(ct, "Kind", w.weaponType, UiKit.TopLeft, new Vector2(16, 40), new Vector2(150, 24), 17, TextAnchor.MiddleLeft, new Color(0.85f, 0.85f, 0.9f));

        var held = ScreenParts.Decor(ct, "InUse", UiKit.BottomLeft, new Vector2(12, -10), new Vector2(120, 30), UiKit.GoodColor);
        c.activeModeGm = held.GameObject;
        c.activeModeText = ScreenParts.Text(held.Transform, "Text", "", UiKit.Center, Vector2.Zero, new Vector2(116, 28), 17, TextAnchor.MiddleCenter, Color.White);

        var price = ScreenParts.Decor(ct, "PriceOverlay", UiKit.BottomRight, new Vector2(-10, -10), new Vector2(136, 30), new Color(1, 1, 1, 75 / 255f));
        c.boughtWeaponBg = price.GameObject;
        c.priceIcon = ScreenParts.Coin(price.Transform, UiKit.Left, new Vector2(6, 0));
        c.boughtWeaponPrice = ScreenParts.Text(price.Transform, "Price", "", UiKit.Right, new Vector2(-6, 0), new Vector2(104, 28), 17, TextAnchor.MiddleRight, Color.White);

        // Created after the other widgets and as large as the card, so its 0.4 black dims all of
        // it.
        var locked = ScreenParts.Decor(ct, "LevelLock", UiKit.Center, Vector2.Zero, new Vector2(260, 118), new Color(0, 0, 0, 0.4f));
        c._weaponPersonLevelRequiredGO = locked.GameObject;
        c._weaponPersonLevelRequiredText = ScreenParts.Text(locked.Transform, "Text", "", UiKit.BottomRight, new Vector2(-12, -8), new Vector2(110, 40), 30, TextAnchor.MiddleRight, LevelShort);
        return c;
    }
}
