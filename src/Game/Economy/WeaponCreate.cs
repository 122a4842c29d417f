using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Economy;

/// <summary>
/// Puts weapon models into the hands of a hero body or menu hero model: creates the model under the
/// hand, hands its hit volume and trail to the melee attack, fills the game-wide hand bonus record and
/// lets the body's stats record add the hand.
/// </summary>
public sealed class WeaponCreate : Component
{
    public Transform? WeaponParentLeftHand;
    public Transform? WeaponParentRightHand;
    public PersonProperties? personProperties;

    protected override void Awake() => personProperties = GetComponent<PersonProperties>();

    public GameObject? CreateWeaponLeftHand(string weaponName, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Attach(WeaponHand.LeftHand, weaponName, position, rotation, scale);

    public GameObject? CreateWeaponRightHand(string weaponName, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Attach(WeaponHand.RightHand, weaponName, position, rotation, scale);

    /// <summary>Copies the ten numbers of a weapon into the left hand's bonus record.</summary>
    public void CalcCharLeftHand(Weapon w) => HandBonusRecord.Shared(World).LeftHand.CopyFrom(w);

    public void CalcCharRightHand(Weapon w) => HandBonusRecord.Shared(World).RightHand.CopyFrom(w);

    private GameObject? Attach(WeaponHand hand, string weaponName, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var parent = hand == WeaponHand.LeftHand ? WeaponParentLeftHand : WeaponParentRightHand;
        var template = World.Templates.Load(Arsenal.TemplatePath(weaponName));
        // A name without a model leaves the hand empty and the stats as they were, rather than adding
        // the numbers of a weapon nobody can see.
        if (parent == null || template == null)
        {
            World.Log.Fault($"no weapon model '{weaponName}' for the {hand} of '{GameObject.Name}'");
            return null;
        }

        var copy = World.Instantiate(template, parent: parent);
        World.Destroy(copy.GetComponent<WeaponRotateAround>());
        var item = copy.GetComponent<WeaponItem>();
        if (item?.weapon is { } w)
        {
            if (hand == WeaponHand.LeftHand) CalcCharLeftHand(w);
            else CalcCharRightHand(w);
        }

        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<PersonAttack>() is { } attack)
        {
            var volume = copy.Transform.ChildCount > 0 && copy.Transform.GetChild(0).ChildCount > 0
                ? copy.Transform.GetChild(0).GetChild(0).GameObject
                : null;
            if (hand == WeaponHand.LeftHand)
            {
                attack.swordTrigger = volume;
                attack.weaponSimpleHit_Trail_LH = item?.weaponSimpleHit_Trail;
            }
            else
            {
                attack.swordTrigger2 = volume;
                attack.weaponSimpleHit_Trail_RH = item?.weaponSimpleHit_Trail;
            }
        }

        copy.Transform.LocalPosition = position;
        copy.Transform.Rotation = rotation; // world space, as the attach tables are authored
        copy.Transform.LocalScale = scale;

        var stats = personProperties ?? GetComponent<PersonProperties>();
        if (stats != null)
        {
            if (hand == WeaponHand.LeftHand) stats.CalcCharByWeaponLeftHand();
            else stats.CalcCharByWeaponRightHand();
        }
        return copy;
    }

    /// <summary>Attaches <paramref name="weaponName"/> to <paramref name="hand"/> with the placement of the table's first entry for that name and hand.</summary>
    public GameObject? AttachByTable(WeaponAttachTable table, string weaponName, WeaponHand hand)
    {
        var i = table.IndexOf(weaponName, hand.ToString());
        return i < 0 ? null : AttachAt(table, i, hand);
    }

    /// <summary>Attaches the weapon of table entry <paramref name="index"/> to <paramref name="hand"/> with that entry's placement.</summary>
    public GameObject? AttachAt(WeaponAttachTable table, int index, WeaponHand hand) =>
        Attach(hand, table.WeaponsNameList[index], table.WeaponPositionList[index], table.WeaponRotationList[index], table.WeaponScaleList[index]);
}
