using System.Globalization;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Economy;
using FourBanners.Game.Meta.Scenes;

namespace FourBanners.Game.Meta.Screens;

/// <summary>What the details panel offers for the shown weapon: exactly one of these.</summary>
public enum WeaponAction { None, LevelRequired, Buy, NotForSale, PutOn, Worn }

/// <summary>
/// The details panel of the weapons screen: the pressed weapon's numbers, its model turning on the
/// preview point, and its one action. Every button re-checks the rules from the store when pressed.
/// </summary>
public sealed class ListOfCharacteristics : Component, IDumpValues
{
    public EquipTexts? texts;
    public WeaponListMenu? weaponList;
    public Transform? weaponSpawnCoor;
    public Text? TextWeaponName, TextWeaponPowerType, TextWeaponClassType, TextWeaponRequiredLevel, TextWeaponPrice, noModel;
    public Image? priceIcon;
    public Dictionary<string, Text> stats = new();
    public Button? buyButton, putOnButton, requireLevelButton;
    public GameObject? weaponPutOnGreen, weaponPutOnRogueLeftHandGreen, weaponPutOnRogueRightHandGreen, notForSale, RogueChooseHand;
    public NotEnoughMoneyPopUp? NoMoneyPopUp;

    public Weapon? Shown { get; private set; }

    /// <summary>The Rogue's hand chooser stands in for the put-on button until the weapon is in both hands or another is pressed.</summary>
    private bool choosing;
    public WeaponAction Action { get; private set; }

    public void Show(Weapon w)
    {
        var changed = Shown != w;
        Shown = w;
        if (changed)
        {
            choosing = false;
            ShowModel(w);
        }
        Fill(w);
        PutOnCheck();
    }

    private void ShowModel(Weapon w)
    {
        if (weaponSpawnCoor == null) return;
        for (var i = weaponSpawnCoor.ChildCount - 1; i >= 0; i--) World.Destroy(weaponSpawnCoor.GetChild(i).GameObject);
        // A weapon without a model still shows its numbers and its action.
        var template = World.Templates.Load(Arsenal.TemplatePath(w.weaponName));
        noModel?.GameObject.SetActive(template == null);
        if (template == null) return;
        var model = World.Instantiate(template, parent: weaponSpawnCoor);
        Poof(weaponSpawnCoor);
        model.Transform.LocalPosition = Vector3.Zero;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30f * MathF.PI / 180f);
        // A shield's face is across its length axis: turned up toward the camera it reads as a shield, not a plank.
        if (w.weaponType == Arsenal.Shield) tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -75f * MathF.PI / 180f) * tilt;
        model.Transform.LocalRotation = tilt;
    }

    /// <summary>A puff of sparks as the model appears; it clears itself.</summary>
    private void Poof(Transform at)
    {
        var poof = World.Create("poofParticle", at);
        poof.AddComponent<ParticleEmitter>(e =>
        {
            e.Rate = 0;
            e.Burst = 24;
            e.LifetimeMin = 0.25f;
            e.LifetimeMax = 0.5f;
            e.SpeedMin = 0.6f;
            e.SpeedMax = 1.6f;
            e.StartSize = 0.08f;
            e.StartColor = new Color(1f, 0.9f, 0.6f, 1f);
            e.EndColor = new Color(1f, 0.7f, 0.3f, 0f);
        });
        World.Destroy(poof, 1f);
    }

    private void Fill(Weapon w)
    {
        if (texts == null) return;
        Put(TextWeaponName, w.weaponNameForStore);
        Put(TextWeaponPowerType, w.weaponPower);
        if (TextWeaponPowerType != null) TextWeaponPowerType.Color = WeaponsScreen.RarityText(w.weaponPower);
        Put(TextWeaponClassType, w.weaponClassType);
        if (TextWeaponClassType != null) TextWeaponClassType.Color = WeaponsScreen.ClassColor(w.weaponClassType);
        var available = Arsenal.IsAvailable(World.Store, w);
        Put(TextWeaponRequiredLevel, w.weaponRequiredLevel.ToString(CultureInfo.InvariantCulture) + texts.lvl);
        if (TextWeaponRequiredLevel != null) TextWeaponRequiredLevel.Color = available ? WeaponsScreen.LevelReached : WeaponsScreen.LevelShort;
        Put(TextWeaponPrice, WeaponShop.ForSale(w) ? WeaponsScreen.Price(w.weaponPrice) : texts.notForSale);
        priceIcon?.GameObject.SetActive(WeaponShop.ForSale(w));
        if (priceIcon != null) priceIcon.Color = WeaponsScreen.PriceColor(w.weaponTypeOfPrice);
        foreach (var (key, value) in WeaponsScreen.Bonuses(w))
            if (stats.TryGetValue(key, out var t)) t.Content = " + " + value;
    }

    private static void Put(Text? t, string s) { if (t != null) t.Content = s; }

    /// <summary>Shows the one action the shown weapon has now.</summary>
    public void PutOnCheck()
    {
        if (Shown is not { } w) { Set(WeaponAction.None); return; }
        var store = World.Store;
        var (left, right) = WeaponShop.HeldIn(store, w);
        if (!Arsenal.IsAvailable(store, w)) Set(WeaponAction.LevelRequired);
        else if (!Arsenal.IsOwned(store, w)) Set(WeaponShop.ForSale(w) ? WeaponAction.Buy : WeaponAction.NotForSale);
        else if (w.weaponClassType == "Rogue") Set(left && right ? WeaponAction.Worn : WeaponAction.PutOn, left, right);
        else Set(WeaponShop.OnlyHand(w) switch
        {
            WeaponHand.RightHand => right ? WeaponAction.Worn : WeaponAction.PutOn,
            WeaponHand.LeftHand => left ? WeaponAction.Worn : WeaponAction.PutOn,
            _ => WeaponAction.None,
        });
        if (requireLevelButton != null && texts != null)
            requireLevelButton.GetComponentInChildren<Text>(true)!.Content = string.Format(CultureInfo.InvariantCulture, texts.levelRequired, w.weaponRequiredLevel);
        if (buyButton != null && texts != null)
            buyButton.GetComponentInChildren<Text>(true)!.Content = texts.buy + "  " + WeaponsScreen.Price(w.weaponPrice);
    }

    private void Set(WeaponAction action, bool rogueLeft = false, bool rogueRight = false)
    {
        Action = action;
        requireLevelButton?.GameObject.SetActive(action == WeaponAction.LevelRequired);
        buyButton?.GameObject.SetActive(action == WeaponAction.Buy);
        notForSale?.SetActive(action == WeaponAction.NotForSale);
        putOnButton?.GameObject.SetActive(action == WeaponAction.PutOn && !choosing);
        RogueChooseHand?.SetActive(action == WeaponAction.PutOn && choosing);
        weaponPutOnGreen?.SetActive(action == WeaponAction.Worn);
        // The Rogue's marks tell which hand holds it while the other hand can still take it.
        weaponPutOnRogueLeftHandGreen?.SetActive(action == WeaponAction.PutOn && rogueLeft);
        weaponPutOnRogueRightHandGreen?.SetActive(action == WeaponAction.PutOn && rogueRight);
    }

    /// <summary>The buy button: the rules are checked again now, whatever the panel showed.</summary>
    public void Buy()
    {
        if (Shown is not { } w) return;
        var result = WeaponShop.Buy(World.Store, w);
        if (result == WeaponBuyResult.NotEnoughMoney) NoMoneyPopUp?.Show();
        Refresh();
    }

    /// <summary>The put-on button: the Warrior, Mage and Berserk put it into its hand, the Rogue picks a hand.</summary>
    public void PutOn()
    {
        if (Shown is not { } w) return;
        if (w.weaponClassType == "Rogue")
        {
            choosing = true;
            PutOnCheck();
            return;
        }
        if (WeaponShop.OnlyHand(w) is { } hand) Arsenal.PutOn(World.Store, w, hand);
        Refresh();
    }

    public void LeftHandRogue() => PutRogue(WeaponHand.LeftHand);
    public void RightHandRogue() => PutRogue(WeaponHand.RightHand);

    private void PutRogue(WeaponHand hand)
    {
        if (Shown is not { } w || w.weaponClassType != "Rogue") return;
        Arsenal.PutOn(World.Store, w, hand);
        Refresh();
    }

    private void Refresh()
    {
        PutOnCheck();
        weaponList?.WeaponInUse_Check();
    }

    /// <summary>The action the keyboard's Enter or the pad's south button presses.</summary>
    public Button? CurrentAction() => Action switch
    {
        WeaponAction.Buy => buyButton,
        WeaponAction.PutOn => putOnButton,
        _ => null,
    };

    public void DumpValues(DumpValues values)
    {
        values.Add("weapon", Shown?.weaponName ?? "");
        values.Add("action", Action.ToString());
        values.Add("model", weaponSpawnCoor?.GameObject.GetComponentInChildren<WeaponItem>()?.weapon?.weaponName ?? "");
    }
}
