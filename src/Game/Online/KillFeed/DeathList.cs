using FourBanners.Engine;
using FourBanners.Game.Combat;

namespace FourBanners.Game.Online.KillFeed;

/// <summary>
/// The kill feed (the object named "DeathList"): a short-lived row per hero that falls in the room,
/// newest at the bottom. Rows that have gone are forgotten, and past <see cref="maxRows"/> the oldest
/// goes early, so a long fight keeps a short list.
/// </summary>
public sealed class DeathList : Component, IKillFeed, IDumpValues
{
    public const string ObjectName = "DeathList";

    public Transform? _content;
    public Template? _deathOne;
    public readonly List<DeathOne> _deathList = new();

    /// <summary>Seconds each row stays.</summary>
    public float rowSeconds = 5f;

    public int maxRows = 5;

    /// <summary>Named when the killer is no player of the room.</summary>
    public string unknownKiller = "someone";

    /// <summary>A row for <paramref name="_secondName"/> falling to <paramref name="_firstName"/> (the killer).</summary>
    public void CreateNewItemInList(string _firstName, string _secondName)
    {
        if (_deathOne == null || _content == null) return;
        _deathList.RemoveAll(r => r.IsDestroyed);
        while (_deathList.Count >= maxRows)
        {
            World.Destroy(_deathList[0].GameObject);
            _deathList.RemoveAt(0);
        }
        var row = World.Instantiate(_deathOne, parent: _content).GetComponent<DeathOne>();
        if (row == null) return;
        row.DestroyTime = rowSeconds;
        row.SetData(_secondName, _firstName.Length > 0 ? _firstName : unknownKiller);
        _deathList.Add(row);
    }

    public void GetNames(string _firstName, string _secondName) => CreateNewItemInList(_firstName, _secondName);

    /// <summary>The rows on screen, oldest first.</summary>
    public IEnumerable<string> Lines => _deathList.Where(r => !r.IsDestroyed && !r.GameObject.IsDestroyed).Select(r => r.Line);

    public void DumpValues(DumpValues v) => v.Add("rows", string.Join(" | ", Lines));
}
