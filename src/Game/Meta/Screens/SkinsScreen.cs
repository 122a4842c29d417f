/*
 * Runs the main menu's heroes screen, where looks are shown, bought and chosen. SkinsScreen builds
 * the tree and wires HeroesList to a card factory, a display point and a buy panel. Pressing a
 * HeroOne card puts its model on display, then either chooses the look through SkinShop or opens
 * HeroBuy for it. After either path the list refreshes the cards, which read ownership and choice
 * again from World.Store instead of trusting their own copies. A look's position in the full
 * heroList identifies it throughout: cards, model templates and SkinShop calls all use that index.
 */
using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Hero;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The heroes screen: a card for every hero look, the pressed look standing on the display point with
/// its class's weapons, and on the right either the look's buy panel or the word that it is worn.
/// </summary>
public sealed class HeroesList : Component, IDumpValues
{
    public EquipTexts? texts;
    public Transform? _content;
    /// <summary>
    /// Makes one card from the parent, the look and its index in heroList; List does nothing but
    /// clear itself while this is unset.
    /// </summary>
    public Func<Transform, HeroSkin, int, HeroOne>? _heroOne;
    public readonly List<HeroOne> _list = new();
    public IReadOnlyList<HeroSkin> heroList = [];
    /// <summary>
    /// Read with the same index as heroList, so the two must stay in the same order or a card would
    /// display another look's model.
    /// </summary>
    public IReadOnlyList<Template> heroesArray = [];
    public Transform? spawnPoint;
    public HeroBuy? heroBuy;
    public Text? skinName, skinClass, chosenInfo;
    /// <summary>
    /// The class the list is narrowed to, compared exactly with heroClass; empty lists all looks.
    /// </summary>
    public string tab = "";

    /// <summary>
    /// The card on display. It can be null when a tab does not list that look, even though its
    /// model still stands on the display point.
    /// </summary>
    public HeroOne? Pressed { get; private set; }

    protected override void Start()
    {
        // Both lists must be loaded before List runs, since it makes cards from heroList and reads
        // nothing else.
        heroList = World.Content().Load<HeroBodies>().skins;
        heroesArray = HeroTemplates.MenuList(World);
        if (_list.Count == 0) List("");
    }

    protected override void OnEnable()
    {
        // Refresh without an argument drops the highlight; the press requested below brings it
        // back on the next Update.
        foreach (var c in _list) c.Refresh();
        pressOnOpen = true;
    }

    /// <summary>
    /// Delays the opening press until Update, because on the first opening OnEnable can come before
    /// Start has made any cards.
    /// </summary>
    private bool pressOnOpen;

    /// <summary>On opening, the look the played class wears is pressed, so the display is never empty.</summary>
    protected override void Update()
    {
        // With no cards the request stays pending, so the press still happens once a tab lists
        // some.
        if (!pressOnOpen || _list.Count == 0) return;
        pressOnOpen = false;
        // A missing or unknown saved class code falls back to Warrior. If the current tab does not
        // list the worn look, the first card is pressed instead.
        var cls = HeroClass.FromCode(World.Store.Get(SaveKeys.CharSpawnCode)) ?? HeroClass.Warrior;
        var worn = SkinShop.SelectedIndex(World.Store, cls, heroList);
        (_list.FirstOrDefault(c => c._indexOfCharacter == worn) ?? _list[0]).OnClick();
    }

    /// <summary>
    /// Rebuilds the cards for one class, or for all with an empty name. Old card objects are
    /// destroyed, so references to them must not be kept across a tab change.
    /// </summary>
    public void List(string className)
    {
        tab = className;
        _list.Clear();
        if (_content == null || _heroOne == null) return;
        // ToList takes a copy, so destroying children cannot disturb the enumeration.
        foreach (var child in _content.Children.ToList()) World.Destroy(child.GameObject);
        // The index passed on is the place in the full heroList, not in the narrowed list: if the
        // first Mage look is heroList[5], its card is _list[0] but carries 5.
        for (var i = 0; i < heroList.Count; i++)
            if (className.Length == 0 || heroList[i].heroClass == className)
                _list.Add(_heroOne(_content, heroList[i], i));
        // The old pressed card is gone by now, so the new card with the same index takes over the
        // highlight; if the tab leaves it out, nothing is pressed.
        Pressed = Pressed == null ? null : _list.FirstOrDefault(c => c._indexOfCharacter == Pressed._indexOfCharacter);
        RefreshAll();
    }

    public void RefreshAll()
    {
        foreach (var c in _list) c.Refresh(c == Pressed);
    }

    /// <summary>Shows the look of <paramref name="card"/> on the display point, with the weapons its class holds.</summary>
    internal void Display(HeroOne card)
    {
        // Set before the display check, so the highlight follows the press even without a display
        // point.
        Pressed = card;
        if (spawnPoint == null) return;
        // Counting down keeps the remaining indexes valid if a destroyed child leaves the parent
        // at once.
        for (var i = spawnPoint.ChildCount - 1; i >= 0; i--) World.Destroy(spawnPoint.GetChild(i).GameObject);
        // Each new model starts from the same facing, whatever rotation the previous one left on
        // the point.
        spawnPoint.LocalRotation = Quaternion.Identity;
        // A look without a matching template leaves the display empty, while its card and texts
        // keep working.
        if (card._indexOfCharacter < 0 || card._indexOfCharacter >= heroesArray.Count) return;
        var model = World.Instantiate(heroesArray[card._indexOfCharacter], parent: spawnPoint);
        model.Transform.LocalScale = new Vector3(CharacterSpawn.ShowScale);
        model.Transform.LocalPosition = CharacterSpawn.ShowPosition;
    }

    /// <summary>
    /// Fills the side texts. The chosen line shows only for an owned look, because pressing or
    /// buying one also chooses it; its text is a format that takes the class name.
    /// </summary>
    internal void ShowInfo(HeroSkin skin, bool owned)
    {
        if (texts == null) return;
        if (skinName != null) skinName.Content = skin.name;
        if (skinClass != null) { skinClass.Content = skin.heroClass; skinClass.Color = WeaponsScreen.ClassColor(skin.heroClass); }
        chosenInfo?.GameObject.SetActive(owned);
        if (chosenInfo != null) chosenInfo.Content = string.Format(CultureInfo.InvariantCulture, texts.chosenFor, skin.heroClass);
    }

    /// <summary>
    /// Built anew on each call, so callers get the current tab's buttons; destroyed cards are
    /// skipped because their Button can no longer be relied on.
    /// </summary>
    public IReadOnlyList<Button> CardButtons() => _list.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Button>()!).ToList();

    public void DumpValues(DumpValues values)
    {
        values.Add("tab", tab.Length == 0 ? "All" : tab);
        values.Add("cards", _list.Count);
        values.Add("pressed", Pressed?.heroName ?? "");
        values.Add("shown", spawnPoint != null && spawnPoint.ChildCount > 0 ? spawnPoint.GetChild(0).GameObject.Name : "");
    }
}

/// <summary>One look's card: portrait (a dark silhouette until owned), class letter, price until owned, the worn mark.</summary>
public sealed class HeroOne : Component, IDumpValues
{
    public static readonly Color Highlight = WeaponsScreen.Rgba(208, 255, 0), Plain = Color.White, Silhouette = WeaponsScreen.Rgba(0, 0, 0, 200);

    public string heroName = "", Class = "", PriceType = "";
    public int Price, _indexOfCharacter;
    /// <summary>
    /// Copy of the store's answer from the last Refresh or press; decisions read the store again.
    /// </summary>
    public bool heroBought;
    public HeroSkin? skin;
    /// <summary>
    /// Each portrait part with its real colour, kept because Refresh overwrites the part's colour
    /// with the silhouette and needs the original to restore it.
    /// </summary>
    public List<(Image Part, Color Own)> iconHolder = new();
    public Image? highlight;
    /// <summary>
    /// Despite its name, boughtModeObject is the price box, active only while the look is not
    /// owned.
    /// </summary>
    public GameObject? boughtModeObject, chosenMark, PriceTypeIsCoin, PriceTypeIsCrystal;
    public HeroesList? _heroesList;

    /// <summary>
    /// True when this look is the selected one of its own class, so one card per class can be
    /// chosen at the same time, whichever class is played.
    /// </summary>
    public bool Chosen { get; private set; }

    /// <summary>
    /// Must run before Refresh can do anything, since Refresh returns while skin is null. The price
    /// icons are set only here, as a look's price type does not change with ownership.
    /// </summary>
    public void SetInfo(HeroSkin s, int index)
    {
        skin = s;
        (heroName, Class, Price, PriceType, _indexOfCharacter) = (s.name, s.heroClass, s.price, s.priceType, index);
        PriceTypeIsCoin?.SetActive(PriceType == Arsenal.Coin);
        PriceTypeIsCrystal?.SetActive(PriceType == Arsenal.Crystal);
    }

    protected override void OnEnable() => Refresh();

    public void Refresh(bool pressed = false)
    {
        if (skin == null || _heroesList == null) return;
        var store = World.Store;
        heroBought = SkinShop.IsOwned(store, skin);
        boughtModeObject?.SetActive(!heroBought);
        foreach (var (part, own) in iconHolder) part.Color = heroBought ? own : Silhouette;
        // A class name that HeroClass does not know counts as not chosen.
        Chosen = HeroClass.FromName(Class) is { } c && SkinShop.SelectedIndex(store, c, _heroesList.heroList) == _indexOfCharacter;
        chosenMark?.SetActive(Chosen);
        if (highlight != null) highlight.Color = pressed ? Highlight : Plain;
    }

    /// <summary>Pressing the card: the look stands on the display; an owned look is chosen at once, any other offers its buy panel.</summary>
    public void OnClick()
    {
        if (skin == null || _heroesList == null) return;
        _heroesList.Display(this);
        heroBought = SkinShop.IsOwned(World.Store, skin);
        if (heroBought)
        {
            // For a look already owned this call makes the choice, so its result needs no handling
            // here.
            SkinShop.Buy(World.Store, _heroesList.heroList, _indexOfCharacter);
            _heroesList.heroBuy?.Hide();
        }
        else _heroesList.heroBuy?.SetInfo(this);
        _heroesList.ShowInfo(skin, heroBought);
        // Comes last so that the cards read the store after the choice; the previously chosen card
        // of the class loses its mark here.
        _heroesList.RefreshAll();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("skin", heroName);
        values.Add("owned", heroBought);
        values.Add("chosen", Chosen);
    }
}

/// <summary>The buy panel of a look not owned yet: its price in coins or crystals and the buy button.</summary>
public sealed class HeroBuy : Component, IDumpValues
{
    public NotEnoughMoneyPopUp? NotEnoughMoneyPopUp;
    public Text? price;
    public GameObject? coinImage, crystalImage, panel;
    /// <summary>
    /// The look on offer; null means there is no offer, and Buy then does nothing.
    /// </summary>
    public HeroOne? hero;
    public int heroPrice;
    public string heroPriceType = "";

    public void SetInfo(HeroOne card)
    {
        hero = card;
        heroPrice = card.Price;
        heroPriceType = card.PriceType;
        if (price != null) price.Content = heroPrice.ToString(CultureInfo.InvariantCulture);
        coinImage?.SetActive(heroPriceType == Arsenal.Coin);
        // Anything that is not coins shows the crystal mark, so exactly one icon is lit.
        crystalImage?.SetActive(heroPriceType != Arsenal.Coin);
        panel?.SetActive(true);
    }

    public void Hide()
    {
        hero = null;
        panel?.SetActive(false);
    }

    /// <summary>The buy button: pays, owns and chooses the look in one save; short of money shows the pop-up.</summary>
    public void Buy()
    {
        if (hero?._heroesList is not { } list) return;
        var result = SkinShop.Buy(World.Store, list.heroList, hero._indexOfCharacter);
        // Returns with the offer still in place, so the player can try again after closing the
        // pop-up.
        if (result == SkinBuyResult.NotEnoughMoney) { NotEnoughMoneyPopUp?.Show(); return; }
        // Hide clears hero, so the card is kept aside for the texts below.
        var card = hero;
        Hide();
        if (card.skin != null) list.ShowInfo(card.skin, true);
        list.RefreshAll();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("skin", hero?.heroName ?? "");
        values.Add("price", heroPrice);
        values.Add("priceType", heroPriceType);
    }
}

/// <summary>Builds the heroes screen of the main menu.</summary>
public static class SkinsScreen
{
    public static GameObject Build(World world, Transform root, MenuTexts menu, EquipTexts t, Transform stand, IEnumerable<GameObject> hideWhileOpen, AudioClip? noMoneySound)
    {
        var display = world.Create("HeroesSpawnPoint", stand);

        var frame = ScreenParts.CardScreen(root, "HeroesPanel", t.heroes, menu.close, t.keysHint, hideWhileOpen, display, "SkinList", "HeroInfo", new Vector2(168, 168), 3);
        var (screen, header, listPanel, content, info) = (frame.Screen, frame.Balances, frame.ListPanel, frame.Content, frame.Side);
        var list = screen.AddComponent<HeroesList>(l => { l.texts = t; l._content = content; l.spawnPoint = display.Transform; });
        list.skinName = UiKit.Label(info, "SkinName", "", UiKit.Top, new Vector2(0, 16), new Vector2(370, 48), 34, color: UiKit.Gold);
        list.skinClass = UiKit.Label(info, "SkinClass", "", UiKit.Top, new Vector2(0, 66), new Vector2(370, 34), 24);
        list.chosenInfo = UiKit.Label(info, "ChosenInfo", "", UiKit.Top, new Vector2(0, 120), new Vector2(360, 70), 24, color: WeaponsScreen.Rgba(120, 230, 120));
        list.chosenInfo.GameObject.SetActive(false);

        var buyPanel = UiKit.Panel(info, "HeroBuy", UiKit.Bottom, new Vector2(0, -20), new Vector2(360, 170), new Color(0.12f, 0.13f, 0.2f, 1f)).Transform;
        // The component sits on the screen, not on the panel it switches off, so hiding the panel
        // leaves the component active.
        var buy = screen.AddComponent<HeroBuy>(b => b.panel = buyPanel.GameObject);
        var priceBox = UiKit.Box(buyPanel, "Price", UiKit.Top, new Vector2(0, 16), new Vector2(220, 44));
        buy.coinImage = Icon(priceBox, "CoinImage", UiKit.Gold);
        buy.crystalImage = Icon(priceBox, "CrystalImage", new Color(0.45f, 0.8f, 1f));
        buy.price = UiKit.Label(priceBox, "Value", "", UiKit.Right, Vector2.Zero, new Vector2(170, 44), 30, TextAnchor.MiddleRight);
        UiKit.Button(buyPanel, "BuyHero", t.buy, UiKit.Bottom, new Vector2(0, -18), new Vector2(320, 64), buy.Buy, UiKit.AccentButton, 28);
        buyPanel.GameObject.SetActive(false);
        list.heroBuy = buy;
        list._heroOne = (parent, skin, index) => Card(world, parent, skin, index, t, list);

        var keys = screen.AddComponent<ScreenKeys>(k =>
        {
            // The keyboard and pad handler gets functions, not values, because cards and the
            // pressed one are replaced on every tab change.
            k.cards = list.CardButtons;
            k.selected = () => list.Pressed?.GetComponent<Button>();
            k.scroll = content.Parent!.GameObject.GetComponent<ScrollRect>();
            // There is an action only while the buy panel is open; an owned look was already
            // chosen by the press itself.
            k.action = () => buyPanel.GameObject.ActiveSelf ? buyPanel.Find("BuyHero")?.GameObject.GetComponent<Button>() : null;
        });
        // The class names passed to List must match heroClass exactly, or the tab comes up empty.
        ScreenParts.Tabs(listPanel, keys, new (string, string, Action)[]
        {
            ("TabAll", t.all, () => list.List("")), ("TabWarrior", "Warrior", () => list.List("Warrior")), ("TabMage", "Mage", () => list.List("Mage")),
            ("TabRogue", "Rogue", () => list.List("Rogue")), ("TabBerserk", "Berserk", () => list.List("Berserk")),
        });
        screen.AddComponent<BalanceStrip>(b => (b.coins, b.crystals) = header);
        buy.NotEnoughMoneyPopUp = UiKit.NotEnoughMoney(screen.Transform, "NotEnoughMoneyPopUp", null, t.notEnoughMoney, menu.close, noMoneySound);
        keys.popUps.Add(buy.NotEnoughMoneyPopUp.GameObject);
        // Left inactive once everything is wired; activating the returned object opens the screen,
        // and OnEnable then requests the opening press.
        screen.SetActive(false);
        return screen;
    }

    private static GameObject Icon(Transform parent, string name, Color color)
    {
        var i = ScreenParts.Decor(parent, name, UiKit.Left, Vector2.Zero, new Vector2(34, 34), color);
        i.Shape = ImageShape.Circle;
        return i.GameObject;
    }

    /// <summary>
    /// Builds one card's objects and hands the parts to HeroOne, which then controls their colours
    /// and visibility.
    /// </summary>
    private static HeroOne Card(World world, Transform parent, HeroSkin skin, int index, EquipTexts t, HeroesList list)
    {
        var card = world.Create("SkinCard_" + skin.name, parent);
        card.AddComponent<UiRect>();
        card.AddComponent<Image>(i => { i.Color = new Color(0.16f, 0.18f, 0.26f, 0.95f); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 12; });
        var ct = card.Transform;
        var c = card.AddComponent<HeroOne>(h => h._heroesList = list);
        c.highlight = ScreenParts.Decor(ct, "Highlight", UiKit.Top, Vector2.Zero, new Vector2(168, 6), HeroOne.Plain);
        // The portrait: the look's own colours, drawn as head, body and trim.
        var c1 = Color.FromHex(skin.colors.body);
        var c2 = Color.FromHex(skin.colors.skin);
        var c3 = Color.FromHex(skin.colors.trim);
        var body = ScreenParts.Decor(ct, "IconBody", UiKit.Top, new Vector2(0, 60), new Vector2(64, 40), c1);
        var head = ScreenParts.Decor(ct, "IconHead", UiKit.Top, new Vector2(0, 20), new Vector2(38, 38), c2);
        head.Shape = ImageShape.Circle;
        var trim = ScreenParts.Decor(ct, "IconTrim", UiKit.Top, new Vector2(0, 74), new Vector2(64, 8), c3);
        c.iconHolder.AddRange([(body, c1), (head, c2), (trim, c3)]);
        ScreenParts.ClassBadge(ct, skin.heroClass, UiKit.TopLeft, new Vector2(10, 10));
        ScreenParts.Text(ct, "Name", skin.name, UiKit.Bottom, new Vector2(0, -34), new Vector2(160, 24), 17, TextAnchor.MiddleCenter, UiKit.TextColor);
        var chosen = ScreenParts.Decor(ct, "ChosenMark", UiKit.TopRight, new Vector2(-8, 12), new Vector2(78, 24), UiKit.GoodColor);
        ScreenParts.Text(chosen.Transform, "Text", t.chosen, UiKit.Center, Vector2.Zero, new Vector2(76, 24), 15, TextAnchor.MiddleCenter, Color.White);
        c.chosenMark = chosen.GameObject;
        var price = ScreenParts.Decor(ct, "PriceBox", UiKit.Bottom, new Vector2(0, -6), new Vector2(120, 26), new Color(0, 0, 0, 0.45f));
        c.PriceTypeIsCoin = Icon(price.Transform, "Coin", UiKit.Gold);
        c.PriceTypeIsCrystal = Icon(price.Transform, "Crystal", new Color(0.45f, 0.8f, 1f));
        // Icon makes 34-unit marks for the buy panel; the card's price box is only 26 high, so
        // they are shrunk to 20.
        foreach (var icon in new[] { c.PriceTypeIsCoin, c.PriceTypeIsCrystal }) icon.GetComponent<UiRect>()!.SizeDelta = new Vector2(20, 20);
        ScreenParts.Text(price.Transform, "Price", skin.price.ToString(CultureInfo.InvariantCulture), UiKit.Right, new Vector2(-6, 0), new Vector2(90, 24), 17, TextAnchor.MiddleRight, Color.White);
        c.boughtModeObject = price.GameObject;
        // Called after the price icons are assigned; earlier, SetInfo would skip the null icons
        // and both would stay visible.
        c.SetInfo(skin, index);
        card.AddComponent<Button>().OnClick.AddListener(c.OnClick);
        return c;
    }
}
