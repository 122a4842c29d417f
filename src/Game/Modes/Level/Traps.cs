using FourBanners.Engine;

namespace FourBanners.Game.Modes.Level;

/// <summary>A trap volume (tagged "Trap"): the damage intakes of heroes and creeps read its raw damage.</summary>
public class Trap : Component
{
    public const string TrapTag = "Trap";

    public string TrapName = "";
    public int TrapDamage;
}

/// <summary>A trap that burns; it deals its damage as any trap does.</summary>
public sealed class TrapFire : Trap
{
}
