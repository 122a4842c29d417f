using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes;

/// <summary>
/// The stage's attack bonuses riding on the hero's body: added to the fight record once it is on the
/// body, and again every time the body's numbers are derived afresh (weapons put in the hands, a level-up).
/// </summary>
public sealed class StageAttackBonus : Component, IFightNumbersBonus, IDumpValues
{
    public int physDmg, magDmg;

    protected override void Awake()
    {
        if (GetComponent<PlayerManager>() is { } record) AddTo(record);
    }

    public void AddTo(PlayerManager record)
    {
        record.physDmg += physDmg;
        record.magDmg += magDmg;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("physDmg", physDmg);
        values.Add("magDmg", magDmg);
    }
}
