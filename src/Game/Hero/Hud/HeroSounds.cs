/*
 * Plays a hero's sounds and spawns the dust of its steps and landings. The components keep no
 * timing of their own: animation clips or other code call the public methods at the right moment,
 * and small private helpers do the playing or spawning. An audio source assigned beforehand is
 * kept, otherwise Awake looks for one, and without a source a call is simply silent.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Game.Hero.Hud;

/// <summary>On a hero's model: footsteps and skill sounds called by its clips.</summary>
public sealed class FootStepSound : Component
{
    public IReadOnlyList<AudioClip> footstepSounds = [];
    public AudioClip? _JumpLandSound, RogueUltimateSoundEffect_AudioClip, RogueFirstMagicSoundEffect_AudioClip;
    public AudioSource? _audioSource;

    /// <summary>
    /// The order of search is an assigned source, then one on this object, then one on a parent, so
    /// a model without its own source can use the body's.
    /// </summary>
    protected override void Awake() => _audioSource ??= GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();

    public void FootStepSoundLeft() => Step();
    public void FootStepSoundRight() => Step();
    /// <summary>
    /// Empty, so a clip that calls it at take-off makes no sound.
    /// </summary>
    public void JumpUpSound() { }
    public void JumpLandSound() => Play(_JumpLandSound);
    public void RogueUltimateSoundEffect() => Play(RogueUltimateSoundEffect_AudioClip);
    public void RogueFirstMagicSoundEffect() => Play(RogueFirstMagicSoundEffect_AudioClip);

    /// <summary>
    /// Both feet draw from the same list. An empty list is turned away first, as there would be no
    /// index to pick; with three clips the pick is 0, 1 or 2.
    /// </summary>
    private void Step()
    {
        if (_audioSource == null || footstepSounds.Count == 0) return;
        _audioSource.PlayOneShot(footstepSounds[World.LooksRandom.Range(0, footstepSounds.Count)]);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && _audioSource != null) _audioSource.PlayOneShot(clip);
    }
}

/// <summary>On the warrior's model: the sounds of its skills, called by the skill clips.</summary>
public sealed class WarriorSounds : Component
{
    public AudioSource? audioSource;
    public AudioClip? preFirstSkill, firstSkill, preSecondSkill, secondSkill, ultimate;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();

    public void PreFirstSkillSound() => Play(preFirstSkill);
    public void FirstSkillSound() => Play(firstSkill);
    public void PreSecondSkillSound() => Play(preSecondSkill);
    public void SecondSkillSound() => Play(secondSkill);
    public void Ultimate() => Play(ultimate);

    private void Play(AudioClip? clip)
    {
        if (clip != null && audioSource != null) audioSource.PlayOneShot(clip);
    }
}

/// <summary>The general sound list of a hero: cooldown, no-mana and level-up sounds by index.</summary>
public sealed class Sounds : Component
{
    public IReadOnlyList<AudioClip> spellSounds = [];
    public AudioSource? audioSource;

    /// <summary>
    /// Looks on its own object only, with no fallback to a parent.
    /// </summary>
    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    public void CooldownSound(int index) => Play(index);
    public void NoMana(int index) => Play(index);
    public void LevelUp(int index) => Play(index);

    private void Play(int index)
    {
        // The casts fold both bounds into one test: -1 becomes 4294967295, which is not below the
        // count, so negative and too large indexes are ignored alike.
        if (audioSource != null && (uint)index < (uint)spellSounds.Count) audioSource.PlayOneShot(spellSounds[index]);
    }
}

/// <summary>The scene's sound list (tagged "SoundsList"): plays a clip once for pick-ups.</summary>
public sealed class SoundsList : Component
{
    public AudioSource? audioSourceComponent;

    protected override void Awake() => audioSourceComponent ??= GetComponent<AudioSource>();

    /// <summary>
    /// Only the source may be missing here; the clip is passed on untested, so callers must supply
    /// one.
    /// </summary>
    public void PlaySound(AudioClip clip) => audioSourceComponent?.PlayOneShot(clip);
}

/// <summary>On a hero's model: dust puffs at the feet on steps and a bigger one on landing.</summary>
public sealed class WalkDustEffect : Component
{
    public Transform? leftFoot, rightFoot, jumpLand;
    public Template? particle, landParticle;
    public float footScale = 0.4f, landScale = 1.35f, lifetime = 0.5f;

    public void LeftFootEffect() => Puff(particle, leftFoot, footScale);
    public void RightFootEffect() => Puff(particle, rightFoot, footScale);
    public void JumpLandEffect() => Puff(landParticle, jumpLand, landScale);

    /// <summary>
    /// The puff gets a position but no parent, so it stays where the foot was while the hero moves
    /// on. The scale is set on each puff, 0.4 for steps and 1.35 for landings by default, and the
    /// delayed Destroy removes it after its lifetime. Without a template or a foot nothing is
    /// spawned.
    /// </summary>
    private void Puff(Template? template, Transform? at, float scale)
    {
        if (template == null || at == null) return;
        var puff = World.Instantiate(template, at.Position, Quaternion.Identity);
        puff.Transform.LocalScale = new Vector3(scale);
        World.Destroy(puff, lifetime);
    }
}
