using FourBanners.Game.Fight;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Modes.Level;

/// <summary>
/// A wall that stops sword swings: the swing's volume is switched off with a spark and a clang. It stops
/// a swing whose blade it stands in front of, seen from the swinging body; a volume that only brushes
/// the wall beside or behind what it strikes (a creep swinging at a hero backed against the wall) swings on.
/// </summary>
public sealed class WallHit : Component
{
    public const float ParticleSeconds = 2f;

    public Template? HitParticle;
    public AudioClip? HitSound;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Chest.HitKind) || !Blocks(other)) return;
        other.GameObject.SetActive(false);
        if (HitParticle != null) World.Destroy(World.Instantiate(HitParticle, other.Transform.Position), ParticleSeconds);
        if (HitSound != null)
        {
            var source = GetComponent<AudioSource>();
            if (source != null) source.PlayOneShot(HitSound);
            else World.Audio.PlayOneShot(HitSound);
        }
    }

    /// <summary>True when this wall cuts the line from the swinging body to the volume's centre, at the volume's height.</summary>
    private bool Blocks(Collider volume)
    {
        var attacker = volume.GetComponent<HitVolume>()?.Attacker;
        var wall = GetComponent<Collider>();
        if (attacker == null || wall == null) return true;
        var (min, max) = volume.WorldBounds;
        var blade = (min + max) * 0.5f;
        var from = attacker.Transform.Position;
        from.Y = blade.Y;
        var toBlade = blade - from;
        var length = toBlade.Length();
        if (length < 1e-4f) return true;
        return wall.Raycast(from, toBlade / length, length, out _);
    }
}

/// <summary>A wall that swallows flying spells and leaves their burst where they struck.</summary>
public sealed class WallGetDamage : Component
{
    public const float BurstSeconds = 1f;

    public Template? _nova, _fireball, _rogueSecondMagic;

    public override void OnTriggerEnter(Collider other)
    {
        Template? burst;
        switch (other.GameObject.Tag)
        {
            case "Nova": burst = _nova; break;
            case "Fireball": burst = _fireball; break;
            case "RogueSecondMagic": burst = _rogueSecondMagic; break;
            default: return;
        }
        var at = other.Transform.Position;
        World.Destroy(other.GameObject);
        if (burst != null) World.Destroy(World.Instantiate(burst, at, Quaternion.Identity), BurstSeconds);
    }
}

/// <summary>Flowing lava: scrolls its texture sideways.</summary>
public sealed class LavaAnimation : Component
{
    public float offset;
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend ??= GetComponent<MeshRenderer>();

    protected override void Update()
    {
        offset += scrollSpeed * World.Time.DeltaTime;
        offset -= MathF.Floor(offset); // keeps the offset small over long sessions
        if (rend != null) rend.Material.TextureOffset = new Vector2(offset, rend.Material.TextureOffset.Y);
    }
}
