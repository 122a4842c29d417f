using System.Globalization;
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>
/// A creep's live stats and its behaviour: find the hero or the crystal, chase, swing, react to hits, die.
/// The state is never stored: every frame re-derives it from the two distances, health, the stun and the pause.
/// </summary>
public sealed class Enemy : Component, IDumpValues, ICreepStats, Fight.IFallen, IPoolable
{
    public const string CreepTag = "Creep";
    public const float HeroBeforeCrystalDistance = 7f;

    /// <summary>Volume kinds that make a creep flinch (its damage comes from the intake).</summary>
    private static readonly string[] GetHitKinds =
    [
        "Axe", "RogueFirstMagic", "RogueThirdMagic", "RogueUltimate", "RogueUltimatePoison", "MageUltimate",
        "WarriorFirstMagic", "WarriorSecondMagic", "BerserkFirstMagic", "BerserkSecondMagic",
    ];

    public bool stopEverything;
    public float moveSpeed = 3.5f;
    public bool callGetExpFunction;
    public NavMeshAgent? nav;
    public AudioSource? audioSource;
    public Animator? _animator;
    public GameObject? enemyInnerCanvas;
    public GameObject? getFirstChildOfEnemy;
    public bool DieSoundIsPlayed, FindPlayerSoundIsPlayed;
    public bool _lookAtPlayer = true;
    public bool defeatMonster;
    public bool stunned;

    /// <summary>The body whose hit came last; named as the killer when the creep falls.</summary>
    public GameObject? lastAttacker;
    public bool exitAndDestroyEnemy;
    public GameObject? characterRoundAndShadow;
    public int level = 1;
    public GameObject? player, crystal;
    public float dist, distForCrystal;
    public float attackDistanceMax = 2.5f, attackDistanceMin = 2f;
    public float radius = 15f;
    public float Crystal_attackDistanceMax = 3f, Crystal_attackDistanceMin = 2.5f;
    public AudioClip? SoundGetHitFromWeapon, SoundGetHitReaction, SoundDie, SoundFindPlayerReaction;
    public Image? healthBar;
    public Text? healthBarText, lvlText;
    public int Level, str, agi, intl;
    public float Mana, maxMana;
    public int physDmg, magDmg, armor, exp;
    public float Health, maxHealth;

    /// <summary>Out of health: the body lies there for its last seconds, but it is no target any more.</summary>
    public bool Fallen => Health <= 0;

    /// <summary>Seconds from the death to the removal of the creep.</summary>
    public float removeAfterDeath = 2f;

    /// <summary>Seconds from a flinch to its pain sound.</summary>
    public float getHitSoundDelay = 0.25f;

    private EnemyGetDamage? intake;
    private bool dead;
    private readonly ContactFilter contacts = new();

    public bool IsDead => dead;

    // The parts the creep was built with; anything else found on it when it is taken again (a number or a
    // shuriken stuck to the corpse) belongs to its last life.
    private Transform[] builtWith = [];

    protected override void Start()
    {
        enemyInnerCanvas ??= Transform.Find("Canvas")?.GameObject;
        if (Transform.ChildCount > 0) getFirstChildOfEnemy ??= Transform.GetChild(0).GameObject;
        nav ??= GetComponent<NavMeshAgent>();
        audioSource ??= GetComponent<AudioSource>();
        _animator ??= getFirstChildOfEnemy?.GetComponent<Animator>();
        intake = GetComponent<EnemyGetDamage>();
        builtWith = new Transform[Transform.ChildCount];
        for (var i = 0; i < builtWith.Length; i++) builtWith[i] = Transform.GetChild(i);
        Begin();
        ShowStats();
    }

    private void Begin()
    {
        if (nav != null) nav.Speed = moveSpeed;
        Invoke(nameof(FindPlayer), 0.5f);
    }

    private void ShowStats()
    {
        statsPending = false;
        HpCheck();
        SetLevel();
    }

    // A creep taken again shows its stats at its first update, as a fresh one does at its start: after
    // whoever placed it (a wave) has strengthened it.
    private bool statsPending;

    /// <summary>
    /// Taken from the pool: the creep's stats are its kind's again (its properties hand them over before
    /// this runs), and it comes back as it was built: alive, bar and shadow shown, a body to bump into,
    /// no target, nothing heard or sounded, the first look for the hero half a second away.
    /// </summary>
    void IPoolable.OnReuse()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (Array.IndexOf(builtWith, child) < 0) World.Destroy(child.GameObject);
        }
        stopEverything = callGetExpFunction = DieSoundIsPlayed = FindPlayerSoundIsPlayed = false;
        defeatMonster = stunned = exitAndDestroyEnemy = dead = engaged = false;
        _lookAtPlayer = true;
        lastAttacker = player = crystal = null;
        dist = distForCrystal = 0;
        enemyInnerCanvas?.SetActive(true);
        characterRoundAndShadow?.SetActive(true);
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = true;
        if (nav != null)
        {
            nav.IsStopped = false;
            nav.Enabled = true;
            nav.ResetPath();
        }
        Swing?.SwitchOffAllSwordCollider();
        Begin();
        statsPending = true;
    }

    public void FindPlayer()
    {
        player = World.Objects.FindWithTag("Player");
        crystal = World.Objects.FindWithTag("Crystal");
    }

    protected override void Update()
    {
        if (statsPending) ShowStats();
        // A corpse takes no decisions: an idle or run trigger would lift it out of its fall.
        if (dead) return;
        if (stopEverything || (World.Services.TryGet<IStagePause>(out var stage) && stage.Paused))
        {
            SetAgent(false);
            Trigger("idle");
            Reset("attack");
            return;
        }
        if (stunned)
        {
            _animator?.SetBool("stunned", true);
            return;
        }
        _animator?.SetBool("stunned", false);

        if (player is not { IsDestroyed: false })
        {
            FindPlayer();
            return;
        }
        var here = Transform.Position;
        dist = Vector3.Distance(player.Transform.Position, here);
        var hasCrystal = crystal is { IsDestroyed: false };
        if (hasCrystal) distForCrystal = Vector3.Distance(crystal!.Transform.Position, here);

        var goesForCrystal = hasCrystal && distForCrystal < dist && dist > HeroBeforeCrystalDistance;
        // A creep closing in on the crystal keeps going however far off the hero is: stopped here, one
        // between its chase and its blow distances would stand beside the crystal for good.
        if (dist > radius && !(goesForCrystal && distForCrystal < radius))
        {
            SetAgent(false);
            Trigger("idle");
        }

        if (goesForCrystal)
        {
            if (distForCrystal < radius && distForCrystal > Crystal_attackDistanceMax && Health > 0)
            {
                Face(crystal!.Transform.Position);
                if (!StartChase()) return;
                nav?.SetDestination(crystal.Transform.Position);
                Trigger("run");
                Reset("idle");
            }
            if (distForCrystal < Crystal_attackDistanceMin && Health > 0)
            {
                Face(crystal!.Transform.Position);
                Attack();
            }
            return;
        }

        if (dist < radius && dist > attackDistanceMax && Health > 0)
        {
            LookAtPlayer();
            if (!StartChase()) return;
            nav?.SetDestination(player.Transform.Position);
            Trigger("run");
            Reset("idle");
        }
        if (Health > 0 && (dist < attackDistanceMin || (dist <= attackDistanceMax && CannotCloseIn())))
        {
            LookAtPlayer();
            Attack();
        }
    }

    /// <summary>
    /// True when a creep that went for the hero can get no nearer: it has walked to its path's end (the
    /// walkable floor ends a step short of a hero backed against a wall) or it stands still after a swing
    /// while the hero steps just out of its attack distance. Within the attack distances such a creep
    /// swings instead of standing by for ever.
    /// </summary>
    private bool CannotCloseIn() =>
        engaged && (nav is not { Enabled: true } || !nav.HasPath || nav.RemainingDistance <= nav.StoppingDistance + ArrivedSlack);

    /// <summary>Set once the creep has gone for the hero (chased or swung); a creep that has not keeps still between the limits.</summary>
    private bool engaged;

    /// <summary>How near the end of its path counts as there.</summary>
    private const float ArrivedSlack = 0.05f;

    /// <summary>The first time only, the alert sound; a creep told to leave goes now. False once it is gone.</summary>
    private bool StartChase()
    {
        if (!FindPlayerSoundIsPlayed)
        {
            Play(SoundFindPlayerReaction);
            FindPlayerSoundIsPlayed = true;
        }
        if (exitAndDestroyEnemy)
        {
            World.Destroy(GameObject);
            return false;
        }
        SetAgent(true);
        engaged = true;
        return true;
    }

    private void Attack()
    {
        engaged = true;
        SetAgent(false);
        Trigger("attack");
        Reset("run");
        Reset("idle");
    }

    public void LookAtPlayer()
    {
        if (_lookAtPlayer && player != null) Face(player.Transform.Position);
    }

    private void Face(Vector3 target)
    {
        var here = Transform.Position;
        var flat = new Vector3(target.X, here.Y, target.Z);
        if (Vector3.DistanceSquared(flat, here) > 1e-6f) Transform.LookAt(flat);
    }

    /// <summary>Refreshes the bar; false (and the death sequence) once health is gone.</summary>
    public bool HpCheck()
    {
        var widgets = healthBar != null && healthBarText != null;
        if (widgets)
        {
            healthBar!.FillAmount = maxHealth > 0 ? Health / maxHealth : 0f;
            healthBarText!.Content = World.NumberTexts.OutOf((long)MathF.Truncate(Health), maxHealth);
        }
        if (Health <= 0)
        {
            Health = 0;
            if (widgets) healthBarText!.Content = "0";
            Die();
            return false;
        }
        return true;
    }

    public void SetLevel()
    {
        if (lvlText != null) lvlText.Content = level.ToString(CultureInfo.InvariantCulture);
    }

    public void Die()
    {
        dead = true;
        // The hero the creep hunts earns the kill, once.
        GameObject? rewarded = null;
        if (player != null && !callGetExpFunction)
        {
            rewarded = player;
            callGetExpFunction = true;
        }
        // Hidden rather than destroyed, so a pooled creep has them when it is taken again.
        enemyInnerCanvas?.SetActive(false);
        characterRoundAndShadow?.SetActive(false);
        intake?.RetireMarker();
        if (!DieSoundIsPlayed)
        {
            Play(SoundDie);
            DieSoundIsPlayed = true;
        }
        if (nav != null)
        {
            nav.Enabled = true;
            nav.IsStopped = true;
            nav.ResetPath();
            nav.Enabled = false;
        }
        // The corpse is no body to bump into or to aim at.
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.Enabled = false;
        _animator?.SetBool("stunned", false);
        Reset("idle");
        Reset("run");
        Reset("attack");
        Trigger("die");
        if (!defeatMonster)
        {
            defeatMonster = true;
            World.Destroy(GameObject, removeAfterDeath);
            CombatNews.Of(World).Announce(new KillNews(GameObject, lastAttacker, VictimIsCreep: true, rewarded));
        }
    }

    /// <summary>What a level sets on a creep it places (the tutorial's practice creep).</summary>
    public void SetStats(int physDmg, float maxHealth, float health, int armor)
    {
        this.physDmg = physDmg;
        this.maxHealth = maxHealth;
        Health = health;
        this.armor = armor;
        HpCheck();
    }

    /// <summary>Called by the get-hit clip when it ends.</summary>
    public void ResetGetHit() => Reset("gethit");

    public void InvokeGetHitSound() => Play(SoundGetHitReaction);

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Transform.Root.GameObject.CompareTag(CreepTag)) return;
        if (Array.IndexOf(GetHitKinds, other.Tag) < 0 || !contacts.First(other, World)) return;
        Swing?.SwitchOffAllSwordCollider();
        Invoke(nameof(InvokeGetHitSound), getHitSoundDelay);
        Play(SoundGetHitFromWeapon);
        Trigger("gethit");
    }

    private void SetAgent(bool on)
    {
        if (nav != null) nav.Enabled = on;
    }

    private void Trigger(string name)
    {
        // Leaving a swing for a chase or a rest closes the volumes it opened: a running creep strikes nobody.
        if (name is "run" or "idle") Swing?.SwitchOffAllSwordCollider();
        _animator?.SetTrigger(name);
    }

    private EnemyAttack? swing;
    private EnemyAttack? Swing => swing ??= getFirstChildOfEnemy?.GetComponent<EnemyAttack>();
    private void Reset(string name) => _animator?.ResetTrigger(name);

    private void Play(AudioClip? clip)
    {
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip);
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("health", Health);
        values.Add("dist", dist);
        values.Add("stunned", stunned);
    }
}
