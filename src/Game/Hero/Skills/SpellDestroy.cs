using FourBanners.Engine;

namespace FourBanners.Game.Hero.Skills;

/// <summary>Removes its object when it touches something tagged "Enemy".</summary>
public sealed class SpellDestroy : Component
{
    public const string EnemyTag = "Enemy";

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(EnemyTag)) World.Destroy(GameObject);
    }
}
