using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Fight;

namespace FourBanners.Game.Modes.Level;

/// <summary>
/// A trap volume (tagged "Trap"): it carries a "Trap" hit whose raw damage is <see cref="TrapDamage"/>,
/// taken by the damage intakes of heroes and creeps that step in (and again at the kind's pace while they stand in it).
/// </summary>
public class Trap : Component, ITrapDamage
{
    public const string TrapTag = "Trap";

    public string TrapName = "";
    public int TrapDamage;

    float ITrapDamage.TrapDamage => TrapDamage;

    protected override void Awake() => HitVolume.On(GameObject);
}

/// <summary>A trap that burns; it deals its damage as any trap does.</summary>
public sealed class TrapFire : Trap
{
}
