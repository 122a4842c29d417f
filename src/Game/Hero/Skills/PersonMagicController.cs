using FourBanners.Engine;
using FourBanners.Game.Content;
using static FourBanners.Game.Hero.Skills.SkillNames;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// The fight scene's mana gate (on "StaticObjectForCheckMp"): a skill needs the hero's level × its base cost
/// × 0.5 mana and is charged exactly that when it fires. The warrior's and the mage's third skills are free.
/// </summary>
public sealed class PersonMagicController : Component
{
    public const string ObjectName = "StaticObjectForCheckMp";

    public float Rogue_FirstMagic_Mp = float.NaN, Rogue_SecondMagic_Mp = float.NaN, Rogue_ThirdMagic_Mp = float.NaN, Rogue_Ultimate_Mp = float.NaN;
    public float Mage_FirstMagic_Mp = float.NaN, Mage_SecondMagic_Mp = float.NaN, Mage_ThirdMagic_Mp = float.NaN, Mage_Ultimate_Mp = float.NaN;
    public float Warrior_FirstMagic_Mp = float.NaN, Warrior_SecondMagic_Mp = float.NaN, Warrior_ThirdMagic_Mp = float.NaN, Warrior_Ultimate_Mp = float.NaN;
    public float Berserk_FirstMagic_Mp = float.NaN, Berserk_SecondMagic_Mp = float.NaN, Berserk_ThirdMagic_Mp = float.NaN, Berserk_Ultimate_Mp = float.NaN;

    public PlayerManager? player;
    public New_CC_Player? playerInput;
    public PersonProperties? playerProperties;

    private float manaFactor;

    protected override void Awake()
    {
        // Costs left unset on the object come from content.
        var t = World.Content().Load<SkillTuning>();
        manaFactor = t.manaFactor;
        Fill(t.ForClass(Rogue), ref Rogue_FirstMagic_Mp, ref Rogue_SecondMagic_Mp, ref Rogue_ThirdMagic_Mp, ref Rogue_Ultimate_Mp);
        Fill(t.ForClass(Mage), ref Mage_FirstMagic_Mp, ref Mage_SecondMagic_Mp, ref Mage_ThirdMagic_Mp, ref Mage_Ultimate_Mp);
        Fill(t.ForClass(Warrior), ref Warrior_FirstMagic_Mp, ref Warrior_SecondMagic_Mp, ref Warrior_ThirdMagic_Mp, ref Warrior_Ultimate_Mp);
        Fill(t.ForClass(Berserk), ref Berserk_FirstMagic_Mp, ref Berserk_SecondMagic_Mp, ref Berserk_ThirdMagic_Mp, ref Berserk_Ultimate_Mp);
    }

    private static void Fill(ClassSkills? c, ref float first, ref float second, ref float third, ref float ultimate)
    {
        if (c == null) return;
        if (float.IsNaN(first)) first = c.firstMagic.cost;
        if (float.IsNaN(second)) second = c.secondMagic.cost;
        if (float.IsNaN(third)) third = c.thirdMagic.cost;
        if (float.IsNaN(ultimate)) ultimate = c.ultimate.cost;
    }

    protected override void Start() => TakeHero(PlayerManager.Shared(World).LocalPlayerInstance);

    protected override void Update()
    {
        // Until a hero exists: the local player's body, else whatever body is tagged "Player".
        if (player != null && !player.IsDestroyed) return;
        TakeHero(PlayerManager.Shared(World).LocalPlayerInstance ?? World.Objects.FindWithTag("Player"));
    }

    private void TakeHero(GameObject? body)
    {
        if (body == null) return;
        player = body.GetComponent<PlayerManager>();
        playerInput = body.GetComponent<New_CC_Player>();
        playerProperties = body.GetComponent<PersonProperties>();
    }

    /// <summary>Mana this hero needs for a skill of base cost <paramref name="cost"/>.</summary>
    public float ManaNeeded(float cost) => player == null ? float.PositiveInfinity : player.Level * cost * manaFactor;

    /// <summary>Tests and charges: true when the hero has the mana, which is then taken.</summary>
    public bool CheckMana(float cost)
    {
        if (!CheckMana2(cost)) return false;
        player!.Mana -= ManaNeeded(cost);
        return true;
    }

    /// <summary>Tests only.</summary>
    public bool CheckMana2(float cost) => player != null && !player.IsDestroyed && player.Mana >= ManaNeeded(cost);

    public bool MagicMpCheck(string className, string magicType) => Check(className, magicType, charge: true);

    public bool MagicMpCheck2(string className, string magicType) => Check(className, magicType, charge: false);

    private bool Check(string className, string magicType, bool charge)
    {
        if (magicType == ThirdMagic && className is Mage or Warrior) return true;
        if (!TryCost(className, magicType, out var cost)) return false;
        return charge ? CheckMana(cost) : CheckMana2(cost);
    }

    /// <summary>The base cost of a class and skill; false for any other words.</summary>
    public bool TryCost(string className, string magicType, out float cost)
    {
        cost = (className, magicType) switch
        {
            (Rogue, FirstMagic) => Rogue_FirstMagic_Mp,
            (Rogue, SecondMagic) => Rogue_SecondMagic_Mp,
            (Rogue, ThirdMagic) => Rogue_ThirdMagic_Mp,
            (Rogue, Ultimate) => Rogue_Ultimate_Mp,
            (Mage, FirstMagic) => Mage_FirstMagic_Mp,
            (Mage, SecondMagic) => Mage_SecondMagic_Mp,
            (Mage, ThirdMagic) => Mage_ThirdMagic_Mp,
            (Mage, Ultimate) => Mage_Ultimate_Mp,
            (Warrior, FirstMagic) => Warrior_FirstMagic_Mp,
            (Warrior, SecondMagic) => Warrior_SecondMagic_Mp,
            (Warrior, ThirdMagic) => Warrior_ThirdMagic_Mp,
            (Warrior, Ultimate) => Warrior_Ultimate_Mp,
            (Berserk, FirstMagic) => Berserk_FirstMagic_Mp,
            (Berserk, SecondMagic) => Berserk_SecondMagic_Mp,
            (Berserk, ThirdMagic) => Berserk_ThirdMagic_Mp,
            (Berserk, Ultimate) => Berserk_Ultimate_Mp,
            _ => float.NaN,
        };
        return !float.IsNaN(cost);
    }
}
