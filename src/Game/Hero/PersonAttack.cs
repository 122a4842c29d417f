using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Hero;

/// <summary>
/// The hero's melee attack on its animated model. The swing animations call these operations: open
/// and close each hand's hit volume (after a short ray that reports the first body right ahead),
/// show and hide the hand's trail, and hold the hero still for the swing.
/// </summary>
public partial class PersonAttack : Component
{
    public const float RayLift = 1f;

    /// <summary>Chests and pots stand low: the ray that looks for them runs at knee height.</summary>
    public const float BreakableRayLift = 0.6f;
    public const int BodyLayer = 8;
    public const string DirectHitKind = "axe";

    public float speed;
    public New_CC_Player? player;
    public PersonProperties? playerProperties;
    public PlayerManager? playerManager;
    public IHeroIntake? playerGetDamage;
    public GameObject? swordTrigger, swordTrigger2;
    public GameObject? weaponSimpleHit_Trail_LH, weaponSimpleHit_Trail_RH;
    public AudioSource? _audioSource;
    public AudioClip? _weaponWhooshes;

    /// <summary>How far the swing ray reaches (3 for a berserk, 2 for the others, from the class's body content).</summary>
    public float attackReach = 2f;

    private readonly List<RaycastHit> hits = new();
    private CapsuleCollider? ownCapsule;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>();
        swordTrigger?.SetActive(false);
        swordTrigger2?.SetActive(false);
        var root = Transform.Root.GameObject;
        player = root.GetComponent<New_CC_Player>();
        playerProperties = root.GetComponent<PersonProperties>();
        playerManager = root.GetComponent<PlayerManager>();
        playerGetDamage = root.GetComponent<IHeroIntake>();
        ownCapsule = root.GetComponent<CapsuleCollider>();
        if (playerProperties != null && World.Content().Load<HeroBodies>().ForClass(playerProperties.Class) is { } body)
            attackReach = body.attackReach;
    }

    public void AttackTriggerSetActive()
    {
        ShowBladesAgain();
        SwingRay();
        Open(swordTrigger);
        StrikeBreakable(swordTrigger);
    }

    public void AttackTriggerSetInactive() => swordTrigger?.SetActive(false);

    /// <summary>Opens a hand's volume carrying this body's typed hit (the volume's tag names the kind).</summary>
    private void Open(GameObject? volume)
    {
        if (volume != null) HitVolume.Open(volume, Transform.Root.GameObject);
    }

    public void AttackTriggerSetActive2()
    {
        ShowBladesAgain();
        SwingRay();
        Open(swordTrigger2);
        StrikeBreakable(swordTrigger2);
    }

    public void AttackTriggerSetInactive2() => swordTrigger2?.SetActive(false);

    public void AttackWhiteTrailEffect_OnAttack_LH() => ShowTrail(weaponSimpleHit_Trail_LH);
    public void AttackWhiteTrailEffect_OnAttack_RH() => ShowTrail(weaponSimpleHit_Trail_RH);
    public void AttackWhiteTrailEffect_OnAttack1_LH() => weaponSimpleHit_Trail_LH?.SetActive(false);
    public void AttackWhiteTrailEffect_OnAttack1_RH() => weaponSimpleHit_Trail_RH?.SetActive(false);

    private void ShowTrail(GameObject? trail)
    {
        trail?.SetActive(true);
        if (_audioSource != null && _weaponWhooshes != null) _audioSource.PlayOneShot(_weaponWhooshes);
    }

    public void ResetSpeed()
    {
        if (player == null) return;
        speed = player.Speed;
        player.Speed = 0;
    }

    public void ReturnSpeed()
    {
        if (player != null) player.Speed = speed;
    }

    /// <summary>
    /// A chest or pot right ahead within the swing's reach takes the blow even when the hand's volume
    /// passes beside it (a mage's staff swings close to the body). The blow belongs to the hand's opening,
    /// so the volume touching it later in the same swing adds nothing. A wall, a body or the ground in
    /// between takes the swing instead.
    /// </summary>
    public ISwingBreakable? StrikeBreakable(GameObject? volume)
    {
        var breakable = BreakableAhead(out var at);
        breakable?.TakeBlow(volume?.GetComponent<HitVolume>(), at);
        return breakable;
    }

    /// <summary>The chest or pot the swing would reach right ahead, with nothing solid before it.</summary>
    public ISwingBreakable? BreakableAhead(out System.Numerics.Vector3 at)
    {
        at = default;
        var origin = Transform.Position + Axis.Up * BreakableRayLift;
        World.Physics.RaycastAll(origin, Transform.Forward, attackReach, PhysicsWorld.AllLayers, hits, QueryTriggers.Collide);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var root = Transform.Root;
        foreach (var h in hits)
        {
            if (h.Transform.IsChildOf(root)) continue;
            if (h.Collider.GetComponent<ISwingBreakable>() is { } breakable)
            {
                at = h.Point;
                return breakable;
            }
            if (!h.Collider.IsTrigger) return null;
        }
        return null;
    }

    /// <summary>
    /// Reports the first hero or creep body right ahead to its damage intake as a direct hit. The ray
    /// starts inside the attacker's own body, which it passes over.
    /// </summary>
    public GameObject? SwingRay()
    {
        var origin = Transform.Position + Axis.Up * RayLift;
        World.Physics.RaycastAll(origin, Transform.Forward, attackReach, 1 << BodyLayer, hits);
        var root = Transform.Root;
        RaycastHit? nearest = null;
        foreach (var h in hits)
        {
            if (h.Transform.IsChildOf(root)) continue;
            if (nearest == null || h.Distance < nearest.Value.Distance) nearest = h;
        }
        if (nearest is not { } hit) return null;

        var target = hit.Transform.GameObject;
        var attacker = (Collider?)ownCapsule ?? root.GameObject.GetComponent<Collider>();
        if (attacker == null) return target;
        if (World.Multiplayer().IsConnected)
        {
            target.GetComponent<IHeroIntake>()?.CheckTrigger(attacker, DirectHitKind);
        }
        else if (target.GetComponent<ICreepIntake>() is { } creep)
        {
            creep.CheckTrigger(attacker, DirectHitKind);
        }
        else
        {
            target.GetComponent<IHeroIntake>()?.CheckTrigger(attacker, DirectHitKind);
        }
        return target;
    }
}
