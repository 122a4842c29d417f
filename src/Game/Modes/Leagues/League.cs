using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Leagues;

/// <summary>
/// The league screen's four tiles: each league shows its caption while open, a finished marker once won and
/// a lock until the league before it is finished (the first league has no lock). A status the game never
/// writes leaves the tile as it was built. Read afresh whenever the screen opens.
/// </summary>
public sealed class League : Component, IDumpValues
{
    public GameObject? bronzeDone, argentDone, goldDone, legendDone;
    public GameObject? argentBlock, goldBlock, legendBlock;
    public GameObject? bronzeText, argentText, goldText, legendText;

    // Set and not read: what each tile showed last.
    public int bronzeLeagueStatus, argentLeagueStatus, goldLeagueStatus, legendLeagueStatus;

    protected override void OnEnable()
    {
        var store = World.Store;
        var bronze = SaveKeys.LeagueStatus("Bronze");
        if (!store.Has(bronze)) store.SetAndSave(bronze, SaveKeys.LeagueOpen);
        bronzeLeagueStatus = store.Get(bronze);
        if (bronzeLeagueStatus == SaveKeys.LeagueFinished)
        {
            bronzeDone?.SetActive(true);
            bronzeText?.SetActive(false);
        }
        argentLeagueStatus = Show("Argent", argentDone, argentBlock, argentText);
        goldLeagueStatus = Show("Gold", goldDone, goldBlock, goldText);
        legendLeagueStatus = Show("Legendary", legendDone, legendBlock, legendText);
    }

    private int Show(string league, GameObject? done, GameObject? block, GameObject? caption)
    {
        var status = World.Store.Get(SaveKeys.LeagueStatus(league)); // missing reads as locked
        switch (status)
        {
            case SaveKeys.LeagueLocked: Set(done, block, caption, false, true, false); break;
            case SaveKeys.LeagueFinished: Set(done, block, caption, true, false, false); break;
            case SaveKeys.LeagueOpen: Set(done, block, caption, false, false, true); break;
        }
        return status;
    }

    private static void Set(GameObject? done, GameObject? block, GameObject? caption, bool d, bool b, bool c)
    {
        done?.SetActive(d);
        block?.SetActive(b);
        caption?.SetActive(c);
    }

    /// <summary>What a tile shows: "finished", "locked", "open", or "as built" for a status the game never writes.</summary>
    public static string Marker(GameObject? done, GameObject? block, GameObject? caption) =>
        done is { ActiveSelf: true } ? "finished" : block is { ActiveSelf: true } ? "locked" : caption is { ActiveSelf: true } ? "open" : "as built";

    public void DumpValues(DumpValues values)
    {
        values.Add("bronze", Marker(bronzeDone, null, bronzeText));
        values.Add("argent", Marker(argentDone, argentBlock, argentText));
        values.Add("gold", Marker(goldDone, goldBlock, goldText));
        values.Add("legendary", Marker(legendDone, legendBlock, legendText));
    }
}
