using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Economy;
using FourBanners.Game.Platform;
using FourBanners.Game.State;
using static FourBanners.Game.Hero.HeroFormulas;

namespace FourBanners.Game.Hero;

/// <summary>
/// The stats record of a hero body: turns the class's saved profile (characteristics, level,
/// experience, book bonuses) into the fighting numbers and hands them to the body's
/// <see cref="PlayerManager"/>; re-derives them when a weapon goes into a hand, at a level-up and when
/// a level-up point is spent; writes the profile back. Only characteristics without weapon bonuses
/// are ever saved.
/// </summary>
[Requires(typeof(PlayerManager))]
public sealed class PersonProperties : Component
{
    /// <summary>Class name of this body ("Warrior", "Mage", "Rogue" or "Berserk"), set on the template.</summary>
    public string Class = "";

    public PlayerManager? playerManagerObject;

    public int str, strWithoutWeapon;
    public int agi, agiWithoutWeapon;
    public int intl, intlWithoutWeapon;
    public float hp;
    public float mp;
    public int physDmg;
    public int magDmg;
    public int armor;
    public int level;
    public int moveSpeed;
    public int attackSpeed;
    public int exp;

    // What each hand of this body received when its weapon was attached. A level-up re-adds these
    // rather than the game-wide hand record, which by then may hold another body's weapon (a bot's
    // sword attached after the player's would otherwise end up in the player's stats).
    private readonly HandBonus leftHandHeld = new();
    private readonly HandBonus rightHandHeld = new();

    private ClassTuning? tuning;

    private SettingsStore Store => World.Store;

    protected override void Awake()
    {
        playerManagerObject = GetComponent<PlayerManager>();
        tuning = World.Content().Load<HeroTuning>().ForClass(Class);

        if (World.Multiplayer().IsConnected)
        {
            var identity = GetComponent<INetworkIdentity>();
            if (identity == null || identity.IsMine)
            {
                GetMainChar();
                CalcChar();
                SumbitChar();
            }
            else
            {
                ReadCreationData(identity.InstantiationData);
                // The numbers come from another machine: held to what a hero can have, then fought with here.
                var n = Numbers;
                CopyLimits.Of(World).Clamp(ref n, Class);
                Numbers = n;
                strWithoutWeapon = str;
                agiWithoutWeapon = agi;
                intlWithoutWeapon = intl;
                SumbitChar();
            }
            return;
        }

        if (GetComponent<IBotBehaviour>() != null) GetMainCharForAI();
        else GetMainChar();
        CalcChar();
        SumbitChar();
    }

    /// <summary>
    /// Another player's copy takes its numbers from the owner's creation data, in this order, and stops at
    /// the first position that is empty or of another type; nothing is derived from them.
    /// </summary>
    private void ReadCreationData(IReadOnlyList<object?>? data)
    {
        if (data == null) return;
        if (!TryInt(data, 0, ref str) || !TryInt(data, 1, ref agi) || !TryInt(data, 2, ref intl)) return;
        if (data.Count <= 3 || data[3] is not float h) return;
        hp = h;
        if (!TryInt(data, 5, ref physDmg) || !TryInt(data, 6, ref magDmg) || !TryInt(data, 7, ref armor)) return;
        TryInt(data, 8, ref level);
    }

    private static bool TryInt(IReadOnlyList<object?> data, int at, ref int into)
    {
        if (data.Count <= at || data[at] is not int v) return false;
        into = v;
        return true;
    }

    /// <summary>Loads the class profile and the book bonuses from the settings store.</summary>
    public void GetMainChar()
    {
        Numbers = LoadProfile(Store, Class);
        strWithoutWeapon = str;
        agiWithoutWeapon = agi;
        intlWithoutWeapon = intl;
    }

    private void LoadPermanentBonuses()
    {
        var bonuses = HeroFormulas.LoadPermanentBonuses(Store, Class);
        hp = bonuses.hp;
        mp = bonuses.mp;
        magDmg = bonuses.magDmg;
        physDmg = bonuses.physDmg;
    }

    /// <summary>The numbers as one value, for the derivation shared with the characteristics screen.</summary>
    public FightNumbers Numbers
    {
        get => new()
        {
            str = str, agi = agi, intl = intl, hp = hp, mp = mp, physDmg = physDmg, magDmg = magDmg,
            armor = armor, level = level, moveSpeed = moveSpeed, attackSpeed = attackSpeed, exp = exp,
        };
        set
        {
            (str, agi, intl, hp, mp) = (value.str, value.agi, value.intl, value.hp, value.mp);
            (physDmg, magDmg, armor, level) = (value.physDmg, value.magDmg, value.armor, value.level);
            (moveSpeed, attackSpeed, exp) = (value.moveSpeed, value.attackSpeed, value.exp);
        }
    }

    /// <summary>
    /// A bot hero's profile from the battle cup's league and stage: equal characteristics growing with the
    /// stage, a level drawn from the league's range, no book bonuses. An unknown league keeps the previous
    /// characteristics and level.
    /// </summary>
    public void GetMainCharForAI()
    {
        string league;
        int stage;
        if (World.Services.TryGet<IBattleCup>(out var cup))
        {
            league = cup.CurrentLeague;
            stage = cup.CurrentStage;
        }
        else
        {
            league = Store.Get(SaveKeys.CurrentLeague);
            stage = Store.Get(SaveKeys.CurrentLeagueStage);
        }

        var r = World.Random.Range(0, 5);
        if (World.Content().Load<HeroTuning>().ForLeague(league) is { } l)
        {
            str = agi = intl = l.characteristicPerStage * stage + SaveKeys.FreshCharacteristic;
            level = l.levelBase + l.levelStep * r;
        }
        exp = 0;
        strWithoutWeapon = str;
        agiWithoutWeapon = agi;
        intlWithoutWeapon = intl;
        hp = mp = 0;
        magDmg = physDmg = 0;
    }

    /// <summary>Derives the fighting numbers on top of the bonuses already in hp, mp, magDmg and physDmg.</summary>
    public void CalcChar()
    {
        var n = Numbers;
        Derive(ref n, tuning);
        Numbers = n;
    }

    /// <summary>Adds the class's physical damage term.</summary>
    public void CalcPhysDmg()
    {
        var n = Numbers;
        AddPhysDmg(ref n, tuning);
        Numbers = n;
    }

    /// <summary>Adds the level bonus to health and mana.</summary>
    public void CalcHpMpByLevel()
    {
        var n = Numbers;
        AddLevelBonus(ref n);
        Numbers = n;
    }

    /// <summary>Copies the numbers to the fight record and fills its health and mana.</summary>
    public void SumbitChar()
    {
        var pm = playerManagerObject;
        if (pm == null) return;
        pm.str = str;
        pm.agi = agi;
        pm.intl = intl;
        pm.Level = level;
        pm.maxHealth = pm.Health = hp;
        pm.maxMana = pm.Mana = mp;
        pm.physDmg = physDmg;
        pm.magDmg = magDmg;
        pm.armor = armor;
        pm.exp = exp;
        pm.attackSpeed = attackSpeed;
        GetComponent<IFightNumbersBonus>()?.AddTo(pm);
    }

    /// <summary>Adds the weapon just attached to the left hand (from the game-wide hand record), then submits.</summary>
    public void CalcCharByWeaponLeftHand() => AddAttached(leftHandHeld, HandBonusRecord.Shared(World).LeftHand);

    /// <summary>Adds the weapon just attached to the right hand (from the game-wide hand record), then submits.</summary>
    public void CalcCharByWeaponRightHand() => AddAttached(rightHandHeld, HandBonusRecord.Shared(World).RightHand);

    private void AddAttached(HandBonus held, HandBonus attached)
    {
        held.CopyFrom(attached);
        AddHand(held);
        SumbitChar();
    }

    private void AddHand(HandBonus w)
    {
        var n = Numbers;
        HeroFormulas.AddHand(ref n, tuning, w);
        Numbers = n;
    }

    /// <summary>One level gained in a fight: class growth, level + 1, re-derived with this body's weapons, saved.</summary>
    public void LevelUp_ChangeCharacteristics()
    {
        var growth = tuning?.growth;
        strWithoutWeapon += growth?.str ?? 0;
        agiWithoutWeapon += growth?.agi ?? 0;
        intlWithoutWeapon += growth?.intl ?? 0;
        str = strWithoutWeapon;
        agi = agiWithoutWeapon;
        intl = intlWithoutWeapon;
        level += 1;
        LoadPermanentBonuses();
        ReDeriveWithWeapons();
    }

    /// <summary>Reloads the profile after a level-up point was spent (the stored characteristic is already raised).</summary>
    public void ChangeCharByLevelUpPoints()
    {
        GetMainChar();
        ReDeriveWithWeapons();
    }

    private void ReDeriveWithWeapons()
    {
        CalcChar();
        SumbitChar();
        AddHand(leftHandHeld);
        SumbitChar();
        AddHand(rightHandHeld);
        SumbitChar();
        SaveChar();
    }

    /// <summary>Writes the class profile: characteristics without weapons, level and the fight record's experience.</summary>
    public void SaveChar()
    {
        Store.Set(SaveKeys.Str(Class), strWithoutWeapon);
        Store.Set(SaveKeys.Agi(Class), agiWithoutWeapon);
        Store.Set(SaveKeys.Intl(Class), intlWithoutWeapon);
        Store.Set(SaveKeys.Level(Class), level);
        Store.Set(SaveKeys.Exp(Class), CurrentExp);
        Store.Save();
    }

    /// <summary>Writes only the experience.</summary>
    public void SaveExp() => Store.SetAndSave(SaveKeys.Exp(Class), CurrentExp);

    private int CurrentExp => playerManagerObject?.exp ?? exp;
}

/// <summary>A bonus a mode puts on a hero body for one fight: added on top of every submit of the derived numbers.</summary>
public interface IFightNumbersBonus
{
    void AddTo(PlayerManager record);
}
