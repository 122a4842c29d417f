using FourBanners.Engine;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Combat;

/// <summary>On a creep's model: its four attack volumes, opened and closed by the attack clip's events.</summary>
public sealed class EnemyAttack : Component
{
    public GameObject? AttackCollider1, AttackCollider2, AttackCollider3, AttackCollider4;

    public void Collider1Active() => Open(AttackCollider1);
    public void Collider2Active() => Open(AttackCollider2);
    public void Collider3Active() => Open(AttackCollider3);
    public void Collider4Active() => Open(AttackCollider4);
    public void Collider1Inactive() => AttackCollider1?.SetActive(false);
    public void Collider2Inactive() => AttackCollider2?.SetActive(false);
    public void Collider3Inactive() => AttackCollider3?.SetActive(false);
    public void Collider4Inactive() => AttackCollider4?.SetActive(false);

    /// <summary>Each opening is a new blow, even when a swing cut short left the volume open.</summary>
    private static void Open(GameObject? volume)
    {
        if (volume != null) HitVolume.Open(volume);
    }

    public void SwitchOffAllSwordCollider()
    {
        Collider1Inactive();
        Collider2Inactive();
        Collider3Inactive();
        Collider4Inactive();
    }
}

/// <summary>On a creep's model: the creep holds its facing while it swings.</summary>
[Requires(typeof(Animator))]
public sealed class EnemyAttackController : Component
{
    public Animator? animator;
    public Enemy? enemy;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        enemy = Transform.Parent?.GameObject.GetComponent<Enemy>();
    }

    public void StartAttack()
    {
        if (enemy != null) enemy._lookAtPlayer = false;
    }

    public void EndAttack()
    {
        if (enemy != null) enemy._lookAtPlayer = true;
    }
}

/// <summary>On a creep's model: footstep and skill sounds called by its clips, played on the root's source.</summary>
public sealed class EnemyFootstepSound : Component
{
    public IReadOnlyList<AudioClip> footstepSounds = [];
    public AudioClip? landClip, rogueUltimateClip, rogueFirstMagicClip;
    private AudioSource? source;

    protected override void Start() => source = Transform.Parent?.GameObject.GetComponent<AudioSource>();

    public void FootStepSoundLeft() => Step();
    public void FootStepSoundRight() => Step();
    public void JumpLandSound() => Play(landClip);
    public void JumpUpSound() { }
    public void RogueUltimateSoundEffect() => Play(rogueUltimateClip);
    public void RogueFirstMagicSoundEffect() => Play(rogueFirstMagicClip);

    private void Step()
    {
        if (source == null || footstepSounds.Count == 0) return;
        source.PlayOneShot(footstepSounds[World.LooksRandom.Range(0, footstepSounds.Count)]);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && source != null) source.PlayOneShot(clip);
    }
}

/// <summary>In an online room only the owner of a creep runs its brain.</summary>
public sealed class EnemyOnlineMode : Component
{
    protected override void Start()
    {
        if (!Platform.MultiplayerAccess.Multiplayer(World).IsConnected) return;
        var identity = GetComponent<Hero.INetworkIdentity>();
        if (identity is { IsMine: false }) World.Destroy(GetComponent<Enemy>());
    }
}
