using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Leagues;

/// <summary>
/// One map card of the league being played: open (its stages completed so far, and a press starts its
/// next stage), finished (a check) or locked (a padlock). A status the game never writes leaves the card
/// as built, and such a card cannot start. Read afresh whenever the screen opens.
/// </summary>
public sealed class LeagueMap : Component, IDumpValues
{
    public int mapNumber;
    public bool isActive;
    public string currentLeague = "";
    public GameObject? checkedIcon, blockedIcon;
    public Text? stepsText;
    public Button? button;

    /// <summary>The card's "fight" plate, shown while a press can start the map.</summary>
    public GameObject? playMark;

    /// <summary>One pip per stage, lit for each stage won; shown on an open or finished card.</summary>
    public Image[] stagePips = [];
    public Color pipWon = new(1f, 0.82f, 0.35f), pipToCome = new(0.3f, 0.32f, 0.4f);

    /// <summary>The menu's loading screen: a start gives it the map's scene and shows it.</summary>
    public Meta.LoadingScreen? loadScene;

    public LeagueTuning tuning = null!;

    /// <summary>The card can start its map now: it is open and the map's scene exists.</summary>
    public bool CanStart => isActive && World.Scenes.Find(tuning.MapScene(mapNumber)) != null;

    protected override void OnEnable() => League();

    /// <summary>Shows the card as the stored progress has it.</summary>
    public void League()
    {
        var store = World.Store;
        if (!store.Has(SaveKeys.CurrentLeague))
        {
            store.Set(SaveKeys.CurrentLeague, SaveKeys.LeagueWords[0]);
            store.Set(SaveKeys.CurrentLeagueMap, 0);
            store.Set(SaveKeys.CurrentLeagueStage, 1);
            store.Save();
        }
        currentLeague = LeagueProgress.Current(store).League;
        AsBuilt();
        var key = SaveKeys.LeagueMap(currentLeague, mapNumber);
        if (!store.Has(key))
        {
            if (mapNumber == 0) MapOpen();
            else MapClosed();
            return;
        }
        switch (store.Get(key))
        {
            case SaveKeys.MapOpen:
                store.SetAndSave(SaveKeys.CurrentLeagueMap, mapNumber);
                MapOpen();
                break;
            case SaveKeys.MapFinished: MapDone(); break;
            case SaveKeys.MapLocked: MapClosed(); break;
        }
        Refresh();
    }

    public void MapOpen()
    {
        Show(steps: true, done: false, closed: false);
        var store = World.Store;
        var stages = SaveKeys.LeagueMapStages(currentLeague, mapNumber);
        if (store.Has(stages))
        {
            var next = LeagueProgress.NextStageOf(store, currentLeague, mapNumber);
            store.SetAndSave(SaveKeys.CurrentLeagueStage, next);
            if (stepsText != null) stepsText.Content = Cup(tuning.texts.stagesCompleted, next - 1);
            Pips(next - 1);
        }
        else
        {
            store.SetAndSave(SaveKeys.CurrentLeagueStage, 1);
            if (stepsText != null) stepsText.Content = tuning.texts.noStagesCompleted;
            Pips(0);
        }
        isActive = true;
        Refresh();
    }

    public void MapDone()
    {
        Show(steps: false, done: true, closed: false);
        Pips(LeagueProgress.Stages);
        isActive = false;
        Refresh();
    }

    public void MapClosed()
    {
        Show(steps: false, done: false, closed: true);
        isActive = false;
        Refresh();
    }

    /// <summary>Starts the map's next stage behind the loading screen; false when the card cannot start.</summary>
    public bool OnClick()
    {
        if (!CanStart || loadScene == null || loadScene.GameObject.ActiveSelf) return false;
        // The battle reads the map and stage when its scene starts: make sure they are this card's.
        var store = World.Store;
        store.Set(SaveKeys.CurrentLeagueMap, mapNumber);
        store.Set(SaveKeys.CurrentLeagueStage, store.Has(SaveKeys.LeagueMapStages(currentLeague, mapNumber)) ? LeagueProgress.NextStageOf(store, currentLeague, mapNumber) : 1);
        store.Save();
        loadScene.SceneID = tuning.MapScene(mapNumber);
        loadScene.GameObject.SetActive(true);
        return true;
    }

    private void AsBuilt()
    {
        Show(steps: false, done: false, closed: false);
        Pips(-1);
        isActive = false;
    }

    /// <summary>Lights <paramref name="won"/> pips; -1 hides them.</summary>
    private void Pips(int won)
    {
        for (var i = 0; i < stagePips.Length; i++)
        {
            stagePips[i].GameObject.SetActive(won >= 0);
            stagePips[i].Color = i < won ? pipWon : pipToCome;
        }
    }

    /// <summary>How many pips are lit, -1 while they are hidden.</summary>
    public int PipsLit => stagePips.Length == 0 || !stagePips[0].GameObject.ActiveSelf ? -1 : stagePips.Count(p => p.Color == pipWon);

    private void Show(bool steps, bool done, bool closed)
    {
        stepsText?.GameObject.SetActive(steps);
        checkedIcon?.SetActive(done);
        blockedIcon?.SetActive(closed);
    }

    private void Refresh()
    {
        if (button != null) button.Interactable = CanStart;
        playMark?.SetActive(CanStart);
    }

    private static string Cup(string text, int n) => CupTexts.Fill(text, n);

    public string State => checkedIcon is { ActiveSelf: true } ? "finished" : blockedIcon is { ActiveSelf: true } ? "locked" : isActive ? "open" : "as built";

    public void DumpValues(DumpValues values)
    {
        values.Add("mapNumber", mapNumber);
        values.Add("league", currentLeague);
        values.Add("state", State);
        values.Add("steps", stepsText is { GameObject.ActiveSelf: true } ? stepsText.Content : "");
        values.Add("canStart", CanStart);
        values.Add("pipsLit", PipsLit);
    }
}
