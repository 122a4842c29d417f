using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Modes.Leagues;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Modes.Cup;

/// <summary>The league progress a won stage writes, its reward tier and pay, at every boundary of stage, map and league.</summary>
public class LeagueProgressTests
{
    private static (SettingsStore Store, LeagueTuning Tuning) Profile(string league, int map, int stage)
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        BattleCupTests.Progress(world.Store, league, map, stage);
        return (world.Store, world.Content().Load<LeagueTuning>());
    }

    /// <summary>
    /// League, map and stage won; the tier, coins and crystals; then what is played next and the league
    /// statuses (bronze, argent, gold, legendary) afterwards.
    /// </summary>
    [Theory]
    [InlineData("Bronze", 0, 1, 4, 500, 25, "Bronze", 0, 2, "0111")]
    [InlineData("Gold", 1, 3, 4, 700, 35, "Gold", 1, 4, "2201")]
    [InlineData("Argent", 2, 4, 4, 800, 40, "Argent", 2, 5, "2011")]
    [InlineData("Bronze", 0, 5, 4, 900, 45, "Bronze", 1, 1, "0111")]
    [InlineData("Legendary", 2, 5, 4, 900, 45, "Legendary", 3, 1, "2220")]
    [InlineData("Bronze", 3, 5, 1, 150, 30, "Argent", 0, 1, "2011")]
    [InlineData("Argent", 3, 5, 2, 350, 35, "Gold", 0, 1, "2201")]
    [InlineData("Gold", 3, 5, 3, 600, 40, "Legendary", 0, 1, "2220")]
    [InlineData("Legendary", 3, 5, 4, 900, 45, "Legendary", 0, 1, "2220")]
    public void A_won_stage_advances_and_pays_by_its_tier(string league, int map, int stage, int tier, long coins, long crystals,
        string nextLeague, int nextMap, int nextStage, string statuses)
    {
        var (store, tuning) = Profile(league, map, stage);
        var won = LeagueProgress.Current(store);
        Assert.Equal(new LeagueSpot(league, map, stage), won);

        var t = LeagueProgress.Tier(store, won, tuning);
        Assert.Equal(tier, t);
        Assert.Equal((coins, crystals), LeagueProgress.Reward(t, stage, tuning.rewards));
        LeagueProgress.Advance(store, won);

        Assert.Equal(new LeagueSpot(nextLeague, nextMap, nextStage), LeagueProgress.Current(store));
        Assert.Equal(statuses, string.Concat(SaveKeys.LeagueWords.Select(w => store.Get(SaveKeys.LeagueStatus(w)))));
        if (stage < 5) Assert.Equal(stage + 1, store.Get(SaveKeys.LeagueMapStages(league, map)));
        else
        {
            Assert.Equal(SaveKeys.MapFinished, store.Get(SaveKeys.LeagueMap(league, map)));
            // The map played next opens, except after the last league's last map, where all stay finished.
            var last = league == "Legendary" && map == 3;
            Assert.Equal(last ? SaveKeys.MapFinished : SaveKeys.MapOpen, store.Get(SaveKeys.LeagueMap(nextLeague, nextMap)));
        }
        // Never a stage 0 stored: the next battle is a stage that exists.
        Assert.InRange(store.Get(SaveKeys.CurrentLeagueStage), 1, 5);
    }

    [Fact]
    public void Finishing_the_last_league_leaves_every_map_finished_and_a_replay_moves_nothing_and_pays_the_plain_tier()
    {
        var (store, tuning) = Profile("Legendary", 3, 5);
        LeagueProgress.Advance(store, LeagueProgress.Current(store));
        for (var m = 0; m < 4; m++) Assert.Equal(SaveKeys.MapFinished, store.Get(SaveKeys.LeagueMap("Legendary", m)));

        // The retry after that win plays map 0 again: it is a replay.
        var replay = LeagueProgress.Current(store);
        Assert.Equal(new LeagueSpot("Legendary", 0, 1), replay);
        Assert.True(LeagueProgress.IsReplay(store, replay));
        var before = Snapshot(store);
        Assert.Equal(4, LeagueProgress.Tier(store, replay, tuning));
        LeagueProgress.Advance(store, replay);
        Assert.Equal(before, Snapshot(store));
    }

    [Fact]
    public void A_league_already_finished_pays_its_finishing_tier_only_once()
    {
        var (store, tuning) = Profile("Bronze", 3, 5);
        var won = LeagueProgress.Current(store);
        Assert.Equal(1, LeagueProgress.Tier(store, won, tuning));
        LeagueProgress.Advance(store, won);
        // An old save that still names the finished league as the one being played.
        store.Set(SaveKeys.CurrentLeague, "Bronze");
        store.Set(SaveKeys.CurrentLeagueMap, 3);
        store.Set(SaveKeys.CurrentLeagueStage, 5);
        var again = LeagueProgress.Current(store);
        Assert.Equal(4, LeagueProgress.Tier(store, again, tuning));
        LeagueProgress.Advance(store, again);
        Assert.Equal(("Bronze", 3, 5), (store.Get(SaveKeys.CurrentLeague), store.Get(SaveKeys.CurrentLeagueMap), store.Get(SaveKeys.CurrentLeagueStage)));
        Assert.Equal(SaveKeys.LeagueOpen, store.Get(SaveKeys.LeagueStatus("Argent")));
    }

    /// <summary>Stored values a damaged or older save may hold, and the battle they lead to.</summary>
    [Theory]
    [InlineData("Bronze", 0, 0, "Bronze", 0, 1)]   // the stage 0 an older version stored after a map
    [InlineData("Gold", 2, 9, "Gold", 2, 5)]
    [InlineData("Argent", -4, -3, "Argent", 0, 1)]
    [InlineData("Bronze", 12, 3, "Bronze", 3, 3)]
    [InlineData("Silver", 1, 2, "Bronze", 1, 2)]
    public void What_is_read_is_brought_into_range(string league, int map, int stage, string readLeague, int readMap, int readStage)
    {
        var world = GameWorld.Create(new WorldOptions { Log = new Log { Echo = null } });
        world.Store.Set(SaveKeys.CurrentLeague, league);
        world.Store.Set(SaveKeys.CurrentLeagueMap, map);
        world.Store.Set(SaveKeys.CurrentLeagueStage, stage);
        Assert.Equal(new LeagueSpot(readLeague, readMap, readStage), LeagueProgress.Current(world.Store));
    }

    private static string Snapshot(SettingsStore store)
    {
        var keys = new List<string> { SaveKeys.CurrentLeague.Name, SaveKeys.CurrentLeagueMap.Name, SaveKeys.CurrentLeagueStage.Name };
        foreach (var w in SaveKeys.LeagueWords)
        {
            keys.Add(SaveKeys.LeagueStatus(w).Name);
            for (var m = 0; m < 4; m++) { keys.Add(SaveKeys.LeagueMap(w, m).Name); keys.Add(SaveKeys.LeagueMapStages(w, m).Name); }
        }
        return string.Join(",", keys.Select(k => store.HasKey(k) ? k + "=" + (store.GetString(k, "") is { Length: > 0 } s ? s : store.GetInt(k, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)) : k + "-"));
    }
}
