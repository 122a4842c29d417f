using FourBanners.Engine;

namespace FourBanners.Game.Online.KillFeed;

/// <summary>One row of the kill feed: who fell to whom, gone after <see cref="DestroyTime"/> seconds.</summary>
public sealed class DeathOne : Component, IDumpValues
{
    public Text? _deathText;
    public float DestroyTime = 5f;

    /// <summary>The row reads <paramref name="_firstName"/> + " killed by " + <paramref name="_secondName"/>.</summary>
    public void SetData(string _firstName, string _secondName)
    {
        if (_deathText != null) _deathText.Content = _firstName + " killed by " + _secondName;
        World.Destroy(GameObject, DestroyTime);
    }

    public string Line => _deathText?.Content ?? "";

    public void DumpValues(DumpValues v) => v.Add("line", Line);
}
