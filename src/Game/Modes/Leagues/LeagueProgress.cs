using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes.Leagues;

/// <summary>A stage of a league map: the league's word, the map (0–3) and the stage (1–5).</summary>
public readonly record struct LeagueSpot(string League, int Map, int Stage)
{
    public bool LastStage => Stage == LeagueProgress.Stages;
    public bool LastMap => Map == LeagueProgress.Maps - 1;
}

/// <summary>
/// The cup's progress in the settings store: which league, map and stage is played next, and the advance a
/// won battle makes (stage, then map, then league). Readers clamp what they find, so a damaged or older
/// save can never send the player to a stage that does not exist.
/// </summary>
public static class LeagueProgress
{
    public const int Maps = 4, Stages = 5;

    /// <summary>The league, map and stage to play next, each brought into its range.</summary>
    public static LeagueSpot Current(SettingsStore store)
    {
        var league = store.Get(SaveKeys.CurrentLeague);
        if (!SaveKeys.LeagueWords.Contains(league)) league = SaveKeys.LeagueWords[0];
        return new LeagueSpot(league, Math.Clamp(store.Get(SaveKeys.CurrentLeagueMap), 0, Maps - 1), ClampStage(store.Get(SaveKeys.CurrentLeagueStage)));
    }

    public static int ClampStage(int stage) => Math.Clamp(stage, 1, Stages);

    /// <summary>The stage to play next on a map: its stored next stage, or the first when none is stored.</summary>
    public static int NextStageOf(SettingsStore store, string league, int map) =>
        ClampStage(store.Get(SaveKeys.LeagueMapStages(league, map)));

    /// <summary>
    /// A win on a map already finished (a retry after the last league's last map) replays it: it moves no
    /// progress and cannot finish a league a second time.
    /// </summary>
    public static bool IsReplay(SettingsStore store, LeagueSpot won) =>
        store.Get(SaveKeys.LeagueMap(won.League, won.Map)) == SaveKeys.MapFinished
        || store.Get(SaveKeys.LeagueStatus(won.League)) == SaveKeys.LeagueFinished;

    /// <summary>
    /// The reward tier of winning <paramref name="won"/>: the league's finishing tier when this win finishes
    /// the league, <paramref name="otherTier"/> for every other win.
    /// </summary>
    public static int Tier(SettingsStore store, LeagueSpot won, LeagueTuning tuning) =>
        won.LastStage && won.LastMap && !IsReplay(store, won) ? tuning.Row(won.League)?.finishTier ?? tuning.rewards.tier : tuning.rewards.tier;

    /// <summary>
    /// Writes the advance after winning <paramref name="won"/> (the caller saves): the next stage of the map;
    /// after its fifth stage the map is finished and the next one opens at stage 1; after the last map the
    /// league is finished and the next league opens at its first map.
    /// </summary>
    public static void Advance(SettingsStore store, LeagueSpot won)
    {
        if (IsReplay(store, won)) return;
        if (!won.LastStage)
        {
            store.Set(SaveKeys.CurrentLeagueStage, won.Stage + 1);
            store.Set(SaveKeys.LeagueMapStages(won.League, won.Map), won.Stage + 1);
            return;
        }
        store.Set(SaveKeys.LeagueMap(won.League, won.Map), SaveKeys.MapFinished);
        if (!won.LastMap)
        {
            store.Set(SaveKeys.LeagueMap(won.League, won.Map + 1), SaveKeys.MapOpen);
            store.Set(SaveKeys.CurrentLeagueMap, won.Map + 1);
        }
        else
        {
            var index = IndexOf(won.League);
            if (index < SaveKeys.LeagueWords.Count - 1)
            {
                var next = SaveKeys.LeagueWords[index + 1];
                store.Set(SaveKeys.LeagueStatus(won.League), SaveKeys.LeagueFinished);
                store.Set(SaveKeys.LeagueStatus(next), SaveKeys.LeagueOpen);
                store.Set(SaveKeys.CurrentLeague, next);
            }
            store.Set(SaveKeys.CurrentLeagueMap, 0);
        }
        // The next battle is the first stage of whatever comes next, never a stage 0.
        store.Set(SaveKeys.CurrentLeagueStage, 1);
    }

    /// <summary>Coins and crystals of a won stage at a tier.</summary>
    public static (long Coins, long Crystals) Reward(int tier, int stage, CupRewards rewards) =>
        ((long)rewards.coinsPerTier * tier * (tier + stage), (long)rewards.crystalsPerStep * (stage + tier));

    public static int IndexOf(string league)
    {
        for (var i = 0; i < SaveKeys.LeagueWords.Count; i++)
            if (SaveKeys.LeagueWords[i] == league) return i;
        return -1;
    }
}
