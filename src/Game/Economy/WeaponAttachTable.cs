using System.Numerics;

namespace FourBanners.Game.Economy;

/// <summary>
/// A body's attach table: five index-aligned lists, one entry per weapon and hand it can sit in,
/// with the model's placement relative to the hand.
/// </summary>
public sealed class WeaponAttachTable
{
    public List<string> WeaponsNameList { get; } = new();
    public List<string> WeaponWhichHandList { get; } = new();
    public List<Vector3> WeaponPositionList { get; } = new();
    public List<Quaternion> WeaponRotationList { get; } = new();
    public List<Vector3> WeaponScaleList { get; } = new();

    public int Count => WeaponsNameList.Count;

    public void Add(string weaponName, string hand, IReadOnlyList<float> position, IReadOnlyList<float> rotation, IReadOnlyList<float> scale)
    {
        WeaponsNameList.Add(weaponName);
        WeaponWhichHandList.Add(hand);
        WeaponPositionList.Add(new Vector3(position[0], position[1], position[2]));
        WeaponRotationList.Add(Quaternion.Normalize(new Quaternion(rotation[0], rotation[1], rotation[2], rotation[3])));
        WeaponScaleList.Add(new Vector3(scale[0], scale[1], scale[2]));
    }

    /// <summary>The first index with this name and hand, or -1.</summary>
    public int IndexOf(string weaponName, string hand)
    {
        for (var i = 0; i < Count; i++)
            if (WeaponsNameList[i] == weaponName && WeaponWhichHandList[i] == hand) return i;
        return -1;
    }

    /// <summary>The first index with this name in either hand, or -1.</summary>
    public int IndexOf(string weaponName)
    {
        for (var i = 0; i < Count; i++)
            if (WeaponsNameList[i] == weaponName) return i;
        return -1;
    }
}
