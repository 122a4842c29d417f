using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Modes.Defense;

/// <summary>
/// The runes as the hero's body picks them up: healing (health and mana back every frame until a hit or
/// the time ends), double damage and double speed. A second rune of a kind already running only
/// restarts its time, and the end takes back exactly what the rune added, so runes never stack into
/// nothing or cut each other short.
/// </summary>
[Requires(typeof(PlayerManager))]
public sealed class HealingRune : Component, IHealingRune, IReapplyAfterLevelUp, IDumpValues
{
    public const string HealingTag = "HealingRune", DamageTag = "DamageRune", SpeedTag = "SpeedRune";

    public GameObject? healingEffect, damageRuneEffect, speedRuneEffect;
    public Template? runeDestroyEffect, damageRuneDestroyEffect, speedRuneDestroyEffect;
    public AudioClip? _getRuneSound;
    public DefenseRunes? tuning;

    public bool doubleDamageState;
    /// <summary>The damage the rune added, and the hero's level when it did.</summary>
    public int currentDamage, level;

    /// <summary>Seconds left of each rune (0: not running).</summary>
    public float healingLeft, damageLeft, speedLeft;

    private PlayerManager record = null!;
    private GetCurrentAnimState? speed;
    private AudioSource? voice;

    protected override void Start()
    {
        tuning ??= World.Content().Load<DefenseTuning>().runes;
        record = GetComponent<PlayerManager>()!;
        var model = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        speed = model?.GetComponent<GetCurrentAnimState>();
        voice = model?.GetComponent<AudioSource>() ?? GetComponent<AudioSource>();
        // The damage intake looks for the rune when it starts; a rune added to a body already started tells it.
        if (GetComponent<GetDamage>() is { } intake) intake._healingRune ??= this;
        healingEffect?.SetActive(false);
        damageRuneEffect?.SetActive(false);
        speedRuneEffect?.SetActive(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (World.Multiplayer().IsConnected) return;
        var rune = other.GameObject;
        switch (rune.Tag)
        {
            case HealingTag: Take(rune, runeDestroyEffect); HealingModeActivate(); break;
            case DamageTag: Take(rune, damageRuneDestroyEffect); DoubleDamageActivate(); break;
            case SpeedTag: Take(rune, speedRuneDestroyEffect); SpeedRuneActivate(); break;
        }
    }

    private void Take(GameObject rune, Template? burst)
    {
        if (burst != null)
        {
            var fx = World.Instantiate(burst, rune.Transform.Position, MathX.FromEuler(-90, 0, 0));
            fx.Transform.LocalScale = new System.Numerics.Vector3(tuning!.destroyEffectScale);
            World.Destroy(fx, tuning.destroyEffectSeconds);
        }
        // A rune is taken once, even when two of the body's colliders touch it in one step.
        rune.Tag = "Untagged";
        World.Destroy(rune);
        if (_getRuneSound != null) voice?.PlayOneShot(_getRuneSound);
    }

    public void HealingModeActivate()
    {
        record.healingPoint = tuning!.healingPoints;
        healingLeft = tuning.healingSeconds;
        healingEffect?.SetActive(true);
    }

    public void HealingModeInactivate()
    {
        record.healingPoint = 0;
        healingLeft = 0;
        healingEffect?.SetActive(false);
    }

    public void EndHealing() => HealingModeInactivate();

    public void DoubleDamageActivate()
    {
        damageLeft = tuning!.damageSeconds;
        damageRuneEffect?.SetActive(true);
        if (doubleDamageState) return;
        doubleDamageState = true;
        currentDamage = record.physDmg;
        level = record.Level;
        record.physDmg = WaveStrength.AddToInt(record.physDmg, currentDamage);
    }

    public void DoubleDamageInactivate()
    {
        damageLeft = 0;
        damageRuneEffect?.SetActive(false);
        if (!doubleDamageState) return;
        // A level-up in between derived fresh numbers without the bonus; only the same level still holds it.
        if (record.Level == level) record.physDmg -= currentDamage;
        doubleDamageState = false;
        currentDamage = 0;
    }

    /// <summary>A level-up derived fresh numbers: double them again while the rune runs, with a fresh time.</summary>
    public void ReapplyAfterLevelUp()
    {
        if (!doubleDamageState) return;
        doubleDamageState = false;
        DoubleDamageActivate();
    }

    public void SpeedRuneActivate()
    {
        speedLeft = tuning!.speedSeconds;
        if (speed != null) speed.speedRune = true;
        speedRuneEffect?.SetActive(true);
    }

    public void SpeedRuneInactivate()
    {
        speedLeft = 0;
        if (speed != null) speed.speedRune = false;
        speedRuneEffect?.SetActive(false);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (healingLeft > 0 && (healingLeft -= dt) <= 0) HealingModeInactivate();
        if (damageLeft > 0 && (damageLeft -= dt) <= 0) DoubleDamageInactivate();
        if (speedLeft > 0 && (speedLeft -= dt) <= 0) SpeedRuneInactivate();
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("healingLeft", healingLeft);
        values.Add("doubleDamageState", doubleDamageState);
        values.Add("damageLeft", damageLeft);
        values.Add("currentDamage", currentDamage);
        values.Add("speedLeft", speedLeft);
    }
}
