using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Combat;

/// <summary>
/// Everything a hit's raw damage may read, taken at the moment of the hit: the attacker's numbers (a
/// hero's fight record or a creep's live record), the amount the hit carries, the target's maximum
/// health and the target intake's tunings.
/// </summary>
public readonly struct HitNumbers
{
    public readonly bool HasAttacker;
    public readonly int Level, str, agi, physDmg, magDmg;
    public readonly float Carried, MaxHealth;
    public readonly DamageIntake Intake;

    public HitNumbers(GameObject? attacker, float carried, float maxHealth, DamageIntake intake)
    {
        Carried = carried;
        MaxHealth = maxHealth;
        Intake = intake;
        HasAttacker = false;
        Level = str = agi = physDmg = magDmg = 0;
        if (attacker == null) return;
        if (attacker.CompareTag(Enemy.CreepTag) && attacker.GetComponent<Enemy>() is { } e)
        {
            (HasAttacker, Level, str, agi, physDmg, magDmg) = (true, e.Level, e.str, e.agi, e.physDmg, e.magDmg);
        }
        else if (attacker.GetComponent<PlayerManager>() is { } p)
        {
            (HasAttacker, Level, str, agi, physDmg, magDmg) = (true, p.Level, p.str, p.agi, p.physDmg, p.magDmg);
        }
    }

    private static readonly string[] Names =
    [
        "Level", "str", "agi", "physDmg", "magDmg", "carried", "maxHealth",
        "warriorSecondMagicStaticDamage", "mageSecondMagicDamage", "mageUltimateDamage",
        "shurikenStaticDamage", "shurikenPercentOfMaxHealth",
    ];

    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>A factor of a term: one name or a sum of names ("str+agi"); null when it needs an attacker there is not.</summary>
    public static float? Factor(string factor, in HitNumbers n)
    {
        var rest = factor.AsSpan();
        var sum = 0f;
        while (true)
        {
            var plus = rest.IndexOf('+');
            var name = plus < 0 ? rest : rest[..plus];
            if (One(name, n) is not { } v) return null;
            sum += v;
            if (plus < 0) return sum;
            rest = rest[(plus + 1)..];
        }
    }

    private static float? One(ReadOnlySpan<char> name, in HitNumbers n)
    {
        switch (name)
        {
            case "carried": return n.Carried;
            case "maxHealth": return n.MaxHealth;
            case "warriorSecondMagicStaticDamage": return n.Intake.WarriorSecondMagicStaticDamage;
            case "mageSecondMagicDamage": return n.Intake.MageSecondMagicDamage;
            case "mageUltimateDamage": return n.Intake.MageUltimateDamage;
            case "shurikenStaticDamage": return n.Intake.shurikenStaticDamage;
            case "shurikenPercentOfMaxHealth": return n.Intake.shurikenPercentDamageByEnemyHealth;
        }
        if (!n.HasAttacker) return null;
        return name switch
        {
            "Level" => n.Level,
            "str" => n.str,
            "agi" => n.agi,
            "physDmg" => n.physDmg,
            "magDmg" => n.magDmg,
            _ => null,
        };
    }
}
