using FourBanners.Engine;

namespace FourBanners.Game.Fight;

/// <summary>
/// The typed hit an attacking volume or effect object carries: its kind (the volume's tag unless set),
/// the attacker, the raw amount it carries (a projectile's or a trap's damage), and, through its kind's
/// row of the hit-kinds table, whether it stuns or poisons. It also remembers whom it has hurt since it
/// opened: a volume hurts a body once while it is open, however often the contacts between them begin
/// and end — a body touches it with several colliders, an arm swings out of a body and back, a frame
/// runs several physics steps.
/// Kinds with a repeat time (traps, lava) hurt a body standing in them again at that pace.
/// </summary>
public sealed class HitVolume : Component, IDumpValues
{
    /// <summary>The kind when set; otherwise the volume's tag names it (skills retag their hand volumes).</summary>
    public string? kind;

    /// <summary>The attacking body when set; otherwise the caster an effect object records, else the volume's root.</summary>
    public GameObject? attacker;

    /// <summary>The raw amount when set; otherwise what a projectile or trap on the volume carries.</summary>
    public float? amount;

    private readonly List<GameObject> hurt = new(4);
    private readonly List<double> hurtAt = new(4);
    private string? hurtKind;

    public string Kind => kind ?? GameObject.Tag;

    /// <summary>Times the volume has opened; each opening may hurt every body once.</summary>
    public int Openings { get; private set; }

    public GameObject? Attacker =>
        attacker
        ?? GetComponentInParent<ISkillDamageSource>()?.Caster
        ?? GetComponentInParent<ISkillCaster>()?.Caster
        ?? (Transform.Parent != null ? Transform.Root.GameObject : null);

    public float Amount =>
        amount
        ?? GetComponentInParent<ISkillDamageSource>()?.Damage
        ?? GetComponentInParent<ITrapDamage>()?.TrapDamage
        ?? 0f;

    protected override void OnEnable() => Restart();

    private void Restart()
    {
        Openings++;
        hurt.Clear();
        hurtAt.Clear();
    }

    /// <summary>
    /// Opens <paramref name="volume"/> for a new swing: a swing cut short leaves its volume open, and the
    /// next swing's opening must still land its hit.
    /// </summary>
    public static void Open(GameObject volume, GameObject? attacker = null)
    {
        var hit = On(volume, attacker);
        if (volume.ActiveSelf) hit.Restart();
        else volume.SetActive(true);
    }

    /// <summary>True the first time this opening reaches <paramref name="body"/>, and again each <paramref name="repeatEvery"/> seconds (0: never).</summary>
    public bool TryHurt(GameObject body, float repeatEvery = 0)
    {
        var now = World.Time.Time;
        // A volume retagged while open (a skill taking over a hand) starts a new hit.
        if (!string.Equals(hurtKind, Kind, StringComparison.Ordinal))
        {
            hurt.Clear();
            hurtAt.Clear();
            hurtKind = Kind;
        }
        var i = hurt.IndexOf(body);
        if (i < 0)
        {
            hurt.Add(body);
            hurtAt.Add(now);
            return true;
        }
        if (repeatEvery <= 0 || now - hurtAt[i] < repeatEvery) return false;
        hurtAt[i] = now;
        return true;
    }

    /// <summary>Puts a typed hit on <paramref name="volume"/> once (again is harmless) and names its attacker.</summary>
    public static HitVolume On(GameObject volume, GameObject? attacker = null)
    {
        var hit = volume.GetComponent<HitVolume>() ?? volume.AddComponent<HitVolume>();
        if (attacker != null) hit.attacker = attacker;
        return hit;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("kind", Kind);
        values.Add("openings", Openings);
        values.Add("hurt", hurt.Count);
    }
}
