using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.State;
using static FourBanners.Game.Hero.HeroFormulas;

namespace FourBanners.Game.Hero;

/// <summary><c>content/copy-limits.json</c>: how far another player's hero may go in what it claims.</summary>
[ContentFile("copy-limits.json")]
public sealed record CopyLimitsTuning([Range(1, 100000)] int maximumLevel, [Range(0, 10000000)] float bonusHealth);

/// <summary>
/// The most a hero of the highest level can have, for holding another player's copy to it: every level-up
/// point and every level's growth put into one characteristic, and the numbers that characteristic gives.
/// </summary>
public sealed class CopyLimits
{
    public int MaxLevel { get; }
    public int MaxCharacteristic { get; }
    public float MaxHealth { get; }
    private readonly float levelHealth;
    private readonly Dictionary<string, int> maxPhysDmg = new();
    public int MaxMagDmg { get; }
    public int MaxArmor { get; }

    private CopyLimits(World world)
    {
        var content = world.Content();
        var limits = content.Load<CopyLimitsTuning>();
        var points = content.Load<LevelUpTuning>().pointsPerLevel;
        var heroes = content.Load<HeroTuning>();
        MaxLevel = limits.maximumLevel;
        var growth = 0;
        foreach (var c in heroes.classes) growth = Math.Max(growth, Math.Max(c.growth.str, Math.Max(c.growth.agi, c.growth.intl)));
        var levels = (long)MaxLevel - 1;
        MaxCharacteristic = (int)Math.Min(int.MaxValue / 1000, SaveKeys.FreshCharacteristic + levels * (points + growth));
        var ch = MaxCharacteristic;
        levelHealth = BaseHp + (float)HpPerStr * ch + LevelHp(MaxLevel);
        MaxHealth = levelHealth + limits.bonusHealth;
        MaxMagDmg = MagDmgOf(ch) + BaseMagDmg;
        MaxArmor = BaseArmor + ArmorOf(ch);
        foreach (var c in heroes.classes) maxPhysDmg[c.name] = PhysTerm(c, ch, ch, ch) + BasePhysDmg;
    }

    public static CopyLimits Of(World world) => world.Services.GetOrCreate(() => new CopyLimits(world));

    /// <summary>The highest physical damage the class's own characteristics give.</summary>
    public int MaxPhysDmg(string className) => maxPhysDmg.TryGetValue(className, out var v) ? v : maxPhysDmg.Values.Max();

    /// <summary>Holds creation-data numbers (which carry no books and no weapons) to what the highest level gives.</summary>
    public void Clamp(ref FightNumbers n, string className)
    {
        n.str = Math.Clamp(n.str, 0, MaxCharacteristic);
        n.agi = Math.Clamp(n.agi, 0, MaxCharacteristic);
        n.intl = Math.Clamp(n.intl, 0, MaxCharacteristic);
        n.level = Math.Clamp(n.level, 0, MaxLevel);
        n.hp = float.IsFinite(n.hp) ? Math.Clamp(n.hp, 0f, levelHealth) : 0f;
        n.physDmg = Math.Clamp(n.physDmg, 0, MaxPhysDmg(className));
        n.magDmg = Math.Clamp(n.magDmg, 0, MaxMagDmg);
        n.armor = Math.Clamp(n.armor, 0, MaxArmor);
    }
}
