using FourBanners.Game.Fight;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Modes.Level;

/// <summary>A chest that takes three blows, then breaks apart, spills five gold bags and shows the stage's portal.</summary>
public sealed class Chest : Component, ISwingBreakable
{
    public const string HitKind = "Axe";
    public const string GetHitParameter = "gethit";
    public const float GetHitSeconds = 0.2f;

    /// <summary>Where the five bags land, from the chest's position.</summary>
    public static readonly IReadOnlyList<Vector3> BagOffsets =
        [new(0, 0.2f, 0), new(0.3f, 0.2f, 0), new(0, 0.2f, 0.3f), new(0.5f, 0.2f, 0.3f), new(0, 0.2f, 0.5f)];

    public GameObject? Portal;
    public AudioClip? hitSound, destroySound;
    public GameObject? soundsController;
    public Template? goldMeshok;
    public Vector3 offsetForGoldMeshok = new(0, 0.2f, 0);
    public float ChestHp = 3;
    public AudioSource? _audioSource;
    public Animator? _animator;

    private bool broken;
    public bool Broken => broken;

    protected override void Start()
    {
        _audioSource ??= GetComponent<AudioSource>();
        _animator ??= GetComponentInChildren<Animator>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(HitKind)) TakeBlow(other.GetComponent<HitVolume>(), other.Transform.Position);
    }

    /// <summary>One blow per opening of a swing's volume, however often it touches the chest while open.</summary>
    public void TakeBlow(HitVolume? opening, Vector3 at)
    {
        if (broken || ChestHp <= 0) return;
        if (opening != null && !opening.TryHurt(GameObject)) return;
        ChestHp -= 1;
        if (hitSound != null)
        {
            if (_audioSource != null) _audioSource.PlayOneShot(hitSound);
            else World.Audio.PlayOneShot(hitSound);
        }
        SetGetHit(true);
        Invoke(() => SetGetHit(false), GetHitSeconds);
    }

    private void SetGetHit(bool value)
    {
        if (_animator != null && _animator.HasParameter(GetHitParameter)) _animator.SetBool(GetHitParameter, value);
    }

    protected override void Update()
    {
        if (broken || ChestHp > 0) return;
        broken = true;
        Portal?.SetActive(true);
        SoundsListAccess.PlaySound(soundsController, destroySound);
        if (goldMeshok != null)
            foreach (var offset in BagOffsets) World.Instantiate(goldMeshok, Transform.Position + offset, Quaternion.Identity);
        Break(GameObject);
    }

    /// <summary>Breaks an object into pieces when it can be cut, else just removes it.</summary>
    public static void Break(GameObject go)
    {
        var cutter = go.GetComponent<MeshDestroy>();
        if (cutter != null) cutter.DestroyMesh();
        else go.World.Destroy(go);
    }
}
