/*
 * Breaks a pot on the first accepted blow, playing its sound, spawning its effect and gold bag,
 * then handing the object to Chest.Break, which cuts it up or removes it. OnTriggerEnter feeds
 * tagged hits into TakeBlow.
 */
using FourBanners.Game.Fight;
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Modes.Level;

/// <summary>A pot that breaks at the first blow and leaves one gold bag.</summary>
public sealed class TreasureDestroy : Component, ISwingBreakable
{
    public AudioClip? destroySound;
    public GameObject? soundsController;
    public Template? destroyParticle;
    public Template? goldMeshok;
    public Vector3 offsetForGoldMeshok = new(0, 0.2f, 0);

    private bool broken;
    public bool Broken => broken;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Chest.HitKind)) TakeBlow(other.GetComponent<HitVolume>(), other.Transform.Position);
    }

    public void TakeBlow(HitVolume? opening, Vector3 at)
    {
        // Without a soundsController the pot ignores blows altogether.
        if (broken || soundsController == null) return;
        // A null opening skips this check and counts as a blow.
        if (opening != null && !opening.TryHurt(GameObject)) return;
        // Set before the effects so that further contacts cannot spawn a second bag.
        broken = true;
        SoundsListAccess.PlaySound(soundsController, destroySound);
        if (destroyParticle != null) World.Instantiate(destroyParticle, at);
        if (goldMeshok != null) World.Instantiate(goldMeshok, Transform.Position + offsetForGoldMeshok, Quaternion.Identity);
        Chest.Break(GameObject);
    }
}
