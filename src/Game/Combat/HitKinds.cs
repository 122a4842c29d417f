using FourBanners.Game.Content;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Combat;

/// <summary>
/// <c>content/hit-kinds.json</c>: every kind of hit an attacking volume, an effect object or a swing ray
/// can carry, with what it does to a creep and to a hero — the raw damage's terms, whether it pierces
/// armor, its effects and sound, and whether it stuns, poisons, sticks or removes the volume.
/// </summary>
[ContentFile("hit-kinds.json")]
public sealed record HitKinds([NotEmpty] IReadOnlyList<HitKind> kinds) : IContentCheck
{
    /// <summary>The swing ray's direct hit; a creep's "Axe" volume reaching a hero lands as one too.</summary>
    public const string Melee = "axe";

    /// <summary>The kind of that name, or null (a volume of no listed kind deals nothing).</summary>
    public HitKind? Find(string name)
    {
        // By index: this runs for every contact of every hit volume, and foreach over a read-only list makes garbage.
        for (var i = 0; i < kinds.Count; i++)
            if (kinds[i].kind == name) return kinds[i];
        return null;
    }

    public void Check(ContentChecker check, string path)
    {
        var list = ContentChecker.Field(path, "kinds");
        check.Unique(kinds, list, "kind", k => k.kind);
        if (Find(Melee) is not { creep: not null, hero: not null })
            check.Error(list, $"the melee kind '{Melee}' must be listed with both sides");
    }
}

/// <param name="alive">Only a body with health left takes it (the melee path).</param>
/// <param name="ignoresOwnCaster">Dropped when the caster is the very body it enters.</param>
/// <param name="removesVolume">The entering object is removed on contact.</param>
/// <param name="handsOver">The effect copy left behind takes over the carried amount and caster (the nova's blast).</param>
/// <param name="sticks">The shuriken sticks in the body.</param>
/// <param name="repeatEvery">Seconds after which a body still inside the volume is hurt again; 0 hurts once per opening.</param>
public sealed record HitKind(
    [NotEmpty] string kind,
    HitSide? creep = null,
    HitSide? hero = null,
    bool alive = false,
    bool ignoresOwnCaster = false,
    bool removesVolume = false,
    bool handsOver = false,
    bool sticks = false,
    [OneOf("no", "before", "after")] string stun = "no",
    [OneOf("no", "after", "around")] string poison = "no",
    [Range(0, 60)] float repeatEvery = 0)
{
    public bool StunsBefore => stun == "before";
    public bool StunsAfter => stun == "after";
    public bool Stuns => stun != "no";
    public bool PoisonsBefore => poison == "around";
    public bool Poisons => poison != "no";
}

/// <param name="needsAttacker">Dropped when the hit names no attacker body.</param>
/// <param name="reaction">Shows the hero's get-hit state.</param>
/// <param name="sound">A clip of the audio library played on the body.</param>
public sealed record HitSide(
    [NotEmpty] IReadOnlyList<HitTerm> terms,
    bool pierces = false,
    bool needsAttacker = false,
    bool reaction = false,
    string? sound = null,
    IReadOnlyList<HitEffect>? effects = null)
{
    public IReadOnlyList<HitEffect> Placed => effects ?? [];

    /// <summary>The raw damage before armor; null when a term needs the attacker's numbers and it has none.</summary>
    public float? Raw(in HitNumbers n)
    {
        // Index loops: this runs on every hit, and foreach over a read-only list makes garbage.
        var sum = 0f;
        for (var i = 0; i < terms.Count; i++)
        {
            if (terms[i].Value(n) is not { } v) return null;
            sum += v;
        }
        return sum;
    }
}

/// <summary>One term of a raw damage: the product of its factors, times a number, then divided or cut to a whole number.</summary>
public sealed record HitTerm(
    IReadOnlyList<string>? of = null,
    [Range(-100000, 100000)] float times = 1,
    [Range(0, 100000)] int over = 0,
    bool whole = false) : IContentCheck
{
    public float? Value(in HitNumbers n)
    {
        var v = times;
        if (of != null)
            for (var i = 0; i < of.Count; i++)
            {
                if (HitNumbers.Factor(of[i], n) is not { } f) return null;
                v = f * v;
            }
        if (over > 0) v = MathF.Truncate(v / over);
        if (whole) v = MathF.Truncate(v);
        return v;
    }

    public void Check(ContentChecker check, string path)
    {
        if (of == null) return;
        for (var i = 0; i < of.Count; i++)
            foreach (var name in of[i].Split('+'))
                if (!HitNumbers.Knows(name))
                    check.Error(ContentChecker.Item(ContentChecker.Field(path, "of"), i), $"'{name}' is no number a hit can read");
    }
}

/// <summary>An effect template of combat.json placed where the hit lands, removed after <paramref name="life"/> seconds.</summary>
public sealed record HitEffect(
    [NotEmpty] string effect,
    [OneOf("target", "volume")] string at = "target",
    [Range(-10, 10)] float raise = 0,
    [Range(0.01, 60)] float life = 1) : IContentCheck
{
    public void Check(ContentChecker check, string path)
    {
        if (Array.IndexOf(CombatTuning.EffectNames, effect) < 0)
            check.Error(ContentChecker.Field(path, "effect"), $"'{effect}' is no effect of combat.json");
    }
}

/// <summary>What a volume's typed hit does by its kind's row: the hit volume itself knows only the kind's name.</summary>
public static class HitVolumeRows
{
    extension(HitVolume hit)
    {
        public HitKind? Row => hit.World.Content().Load<HitKinds>().Find(hit.Kind);
        public bool Stun => hit.Row?.Stuns ?? false;
        public bool Poison => hit.Row?.Poisons ?? false;
    }
}
