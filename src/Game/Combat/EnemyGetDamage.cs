using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>A creep's damage intake: every way a hero can hurt a creep ends here.</summary>
public partial class EnemyGetDamage : Component
{
    /// <summary>The melee entry, called by an attacker's swing ray with the attacker's root capsule and the kind "axe".</summary>
    public virtual partial void CheckTrigger(Collider other, string _tag);
}
