using FourBanners.Engine;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;
using FourBanners.Game.State;

namespace FourBanners.Game.Economy;

/// <summary>
/// Arms a fight hero body when it is created: the player's own body from the hand keys, a bot from its
/// league's rarity, another player's copy from the owner's creation data.
/// </summary>
[Requires(typeof(PersonProperties))]
[Requires(typeof(WeaponCreate))]
public sealed class WeaponPositionArray : Component
{
    /// <summary>Creation data positions of the owner's left- and right-hand weapon names.</summary>
    public const int LeftHandDataItem = 11, RightHandDataItem = 12;

    public bool lefthandWeapon, righthandWeapon;
    public WeaponCreate? WeaponCreate;
    public PersonProperties? PersonProperties;
    public string LeftHandWeaponName = "", RightHandWeaponName = "";
    public WeaponAttachTable table = new();
    public BotWeaponTable botTable = BotWeaponTable.Empty;
    public INetworkIdentity? networkView;

    protected override void Awake()
    {
        PersonProperties = GetComponent<PersonProperties>();
        WeaponCreate = GetComponent<WeaponCreate>();
        networkView = GetComponent<INetworkIdentity>();
        if (WeaponCreate == null || PersonProperties == null) return;

        if (World.Multiplayer().IsConnected)
        {
            if (networkView is { IsMine: false })
            {
                ReadOwnerCustomProperties();
                return;
            }
            ArmFromHandKeys();
            return;
        }
        if (GetComponent<IBotBehaviour>() != null)
        {
            GenerateWeaponForAI();
            return;
        }
        ArmFromHandKeys();
    }

    private void ArmFromHandKeys()
    {
        var className = PersonProperties!.Class;
        var store = World.Store;
        var left = SaveKeys.LeftHandWeapon(className);
        if (store.Has(left)) LeftHandWeaponName = Attach(store.Get(left), WeaponHand.LeftHand) ? store.Get(left) : LeftHandWeaponName;
        var right = SaveKeys.RightHandWeapon(className);
        if (store.Has(right)) RightHandWeaponName = Attach(store.Get(right), WeaponHand.RightHand) ? store.Get(right) : RightHandWeaponName;
    }

    private bool Attach(string weaponName, WeaponHand hand) => WeaponCreate!.AttachByTable(table, weaponName, hand) != null;

    /// <summary>Another player's copy takes the two weapon names from its owner's creation data.</summary>
    public void ReadOwnerCustomProperties()
    {
        if (!World.Multiplayer().IsConnected || networkView == null || networkView.IsMine || WeaponCreate == null) return;
        var data = networkView.InstantiationData;
        if (data == null || data.Count < RightHandDataItem + 1) return;
        if (data[LeftHandDataItem] is string left)
        {
            LeftHandWeaponName = left;
            lefthandWeapon = Attach(left, WeaponHand.LeftHand);
        }
        if (data[RightHandDataItem] is string right)
        {
            RightHandWeaponName = right;
            righthandWeapon = Attach(right, WeaponHand.RightHand);
        }
    }

    /// <summary>A bot draws weapons of the rarity its battle-cup league gives.</summary>
    public void GenerateWeaponForAI()
    {
        if (WeaponCreate == null || PersonProperties == null) return;
        var league = World.Services.TryGet<IBattleCup>(out var cup) ? cup.CurrentLeague : World.Store.Get(SaveKeys.CurrentLeague);
        var rarity = Arsenal.BotRarity(league);
        var random = World.Random;
        switch (PersonProperties.Class)
        {
            case "Rogue":
                // Each hand takes the placement of the first entry with the drawn name, whatever its hand.
                AttachDrawn(botTable.Draw(rarity, null, random), WeaponHand.LeftHand, anyHand: true);
                AttachDrawn(botTable.Draw(rarity, null, random), WeaponHand.RightHand, anyHand: true);
                break;
            case "Warrior":
                AttachDrawn(botTable.Draw(rarity, true, random), WeaponHand.LeftHand, anyHand: false);
                AttachDrawn(botTable.Draw(rarity, false, random), WeaponHand.RightHand, anyHand: false);
                break;
            case "Berserk" or "Mage":
                AttachDrawn(botTable.Draw(rarity, null, random), WeaponHand.RightHand, anyHand: false);
                break;
        }
    }

    private void AttachDrawn(int drawn, WeaponHand hand, bool anyHand)
    {
        if (drawn < 0) return; // a table with nothing of that rarity arms nothing instead of drawing for ever
        var name = botTable.AI_weaponNameList[drawn];
        var at = anyHand ? table.IndexOf(name) : table.IndexOf(name, hand.ToString());
        if (at < 0) return;
        if (WeaponCreate!.AttachAt(table, at, hand) == null) return;
        if (hand == WeaponHand.LeftHand) LeftHandWeaponName = name;
        else RightHandWeaponName = name;
    }
}

/// <summary>Arms a menu hero model from the hand keys of its class.</summary>
public sealed class WeaponsPropertiesList : Component
{
    public string charClass = "";
    public WeaponCreate? WeaponCreate;
    public string LeftHandWeaponName = "", RightHandWeaponName = "";
    public WeaponAttachTable table = new();

    protected override void Awake()
    {
        WeaponCreate = GetComponent<WeaponCreate>();
        if (WeaponCreate == null || charClass.Length == 0) return;
        var store = World.Store;
        var left = SaveKeys.LeftHandWeapon(charClass);
        if (store.Has(left) && WeaponCreate.AttachByTable(table, store.Get(left), WeaponHand.LeftHand) != null) LeftHandWeaponName = store.Get(left);
        var right = SaveKeys.RightHandWeapon(charClass);
        if (store.Has(right) && WeaponCreate.AttachByTable(table, store.Get(right), WeaponHand.RightHand) != null) RightHandWeaponName = store.Get(right);
    }
}
