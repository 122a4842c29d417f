using FourBanners.Engine;

namespace FourBanners.Game.Combat;

// Bodies of the melee entries until the damage intakes are built; the combat work replaces this file.
public partial class GetDamage
{
    public virtual partial void CheckTrigger(Collider other, string _tag) { }
}

public partial class EnemyGetDamage
{
    public virtual partial void CheckTrigger(Collider other, string _tag) { }
}
