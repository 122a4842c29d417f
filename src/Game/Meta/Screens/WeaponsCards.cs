using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta.Scenes;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Screens;

/// <summary>
/// The weapon list of the weapons screen: one card per catalogue weapon, rarity groups in ascending order
/// (catalogue order inside each), narrowed to a class by the tabs. The first card is pressed once, the
/// first time the list has one.
/// </summary>
public sealed class WeaponListMenu : Component, IDumpValues
{
    public bool ShowFirstElement;
    public Transform? _content;
    public Func<Transform, Weapon, OneWeaponMenu>? _weaponListing;
    public readonly List<OneWeaponMenu> _listings = new();
    public IReadOnlyList<Weapon> weaponList = [];
    public Arsenal? arsenal;

    /// <summary>The class the list is narrowed to, "" for every class.</summary>
    public string tab = "";

    public OneWeaponMenu? Pressed { get; internal set; }

    protected override void Start()
    {
        arsenal = World.Objects.FindIncludingInactive("Arsenal")?.GetComponent<Arsenal>();
        weaponList = arsenal?.weaponArray ?? [];
        if (_listings.Count == 0) GenerateListing();
    }

    /// <summary>Reopening reads the store afresh: a gift or a level-up since the last look shows at once.</summary>
    protected override void OnEnable()
    {
        if (_listings.Count == 0) return;
        WeaponInUse_Check();
        GetComponent<ListOfCharacteristics>()?.PutOnCheck();
    }

    protected override void Update()
    {
        if (ShowFirstElement || _listings.Count == 0 || _listings[0].IsDestroyed) return;
        _listings[0].OnClick_Button();
        ShowFirstElement = true;
    }

    public void GenerateListing() => List("");
    public void GenerateWarriorList() => List("Warrior");
    public void GenerateMageList() => List("Mage");
    public void GenerateRogueList() => List("Rogue");
    public void GenerateBerserkList() => List("Berserk");

    public void List(string className)
    {
        tab = className;
        _listings.Clear();
        if (_content == null || _weaponListing == null) return;
        foreach (var child in _content.Children.ToList()) World.Destroy(child.GameObject);
        foreach (var rarity in Arsenal.Rarities)
            foreach (var w in weaponList)
                if (w.weaponPower == rarity && (className.Length == 0 || w.weaponClassType == className))
                    _listings.Add(_weaponListing(_content, w));
        // A tab keeps the pressed weapon pressed when it lists it, on its new card.
        Pressed = Pressed == null ? null : _listings.FirstOrDefault(c => c.weapon == Pressed.weapon);
        WeaponInUse_Check();
    }

    /// <summary>Refreshes every card's marks from the store (after a press, a purchase or a put-on).</summary>
    public void WeaponInUse_Check()
    {
        foreach (var card in _listings) card.Refresh(Pressed?.weapon == card.weapon);
    }

    public IReadOnlyList<Button> CardButtons() => _listings.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Button>()!).ToList();

    public void DumpValues(DumpValues values)
    {
        values.Add("tab", tab.Length == 0 ? "All" : tab);
        values.Add("cards", _listings.Count);
        values.Add("pressed", Pressed?.weapon?.weaponName ?? "");
    }
}

/// <summary>
/// One weapon card: rarity colours, class letter, kind, the price overlay while not owned, the hand mark
/// while held ("Right Hand", "left Hand", "Two Hands"), and the level lock ("12lvl") while not available.
/// </summary>
public sealed class OneWeaponMenu : Component, IDumpValues
{
    public Weapon? weapon;
    public EquipTexts? texts;
    public WeaponListMenu? weaponList;
    public ListOfCharacteristics? listOfCharacteristics;
    public Image? powerWeaponBg, selectModeImage;
    public Text? weaponPowerText, classType, kind, activeModeText, boughtWeaponPrice, _weaponPersonLevelRequiredText;
    public GameObject? activeModeGm, boughtWeaponBg, _weaponPersonLevelRequiredGO;
    public Image? priceIcon;

    public bool weaponBought, available;

    protected override void Start() => Refresh(weaponList?.Pressed == this);

    /// <summary>Reads ownership, hands and level afresh; a free weapon becomes owned the first time it is shown.</summary>
    public void Refresh(bool pressed)
    {
        if (weapon == null || texts == null) return;
        var store = World.Store;
        Arsenal.ClaimIfFree(store, weapon);
        available = Arsenal.IsAvailable(store, weapon);
        weaponBought = Arsenal.IsOwned(store, weapon);

        var (left, right) = WeaponShop.HeldIn(store, weapon);
        var mark = weapon.weaponClassType == "Rogue"
            ? left && right ? texts.markTwo : left ? texts.markLeft : right ? texts.markRight : ""
            : WeaponShop.OnlyHand(weapon) switch
            {
                WeaponHand.RightHand when right => texts.markRight,
                WeaponHand.LeftHand when left => texts.markLeft,
                _ => "",
            };
        activeModeGm?.SetActive(mark.Length > 0 && available);
        if (activeModeText != null) activeModeText.Content = mark;

        boughtWeaponBg?.SetActive(available && !weaponBought);
        if (boughtWeaponPrice != null)
            boughtWeaponPrice.Content = WeaponShop.ForSale(weapon) ? WeaponsScreen.Price(weapon.weaponPrice) : texts.notForSale;
        priceIcon?.GameObject.SetActive(WeaponShop.ForSale(weapon));
        if (priceIcon != null) priceIcon.Color = WeaponsScreen.PriceColor(weapon.weaponTypeOfPrice);

        _weaponPersonLevelRequiredGO?.SetActive(!available);
        if (_weaponPersonLevelRequiredText != null) _weaponPersonLevelRequiredText.Content = weapon.weaponRequiredLevel.ToString(CultureInfo.InvariantCulture) + texts.lvl;
        selectModeImage?.GameObject.SetActive(pressed);
    }

    /// <summary>Pressing the card: the model turns on the preview point and the details panel shows the weapon.</summary>
    public void OnClick_Button()
    {
        if (weapon == null || weaponList == null) return;
        weaponList.Pressed = this;
        listOfCharacteristics?.Show(weapon);
        weaponList.WeaponInUse_Check();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("weapon", weapon?.weaponName ?? "");
        values.Add("owned", weaponBought);
        values.Add("available", available);
        values.Add("held", activeModeText?.Content ?? "");
    }
}
