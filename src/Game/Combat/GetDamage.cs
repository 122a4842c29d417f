using FourBanners.Engine;

namespace FourBanners.Game.Combat;

/// <summary>The hero's damage intake: every way a hero can be hurt ends here.</summary>
public partial class GetDamage : Component
{
    /// <summary>The melee entry, called by an attacker's swing ray with the attacker's root capsule and the kind "axe".</summary>
    public virtual partial void CheckTrigger(Collider other, string _tag);
}
