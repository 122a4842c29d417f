/*
 * Checks the arena's stored kill and damage totals in a world without a server, feeding the
 * counters player numbers directly and reading the result back from the settings store.
 */
using FourBanners.Engine;
using FourBanners.Game.Meta.Achievements;
using FourBanners.Game.Online.Statistics;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Online;

public class ArenaStatisticsTests
{
    [Fact]
    public void Only_the_local_players_number_counts_and_nobody_is_never_the_local_player()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        var stats = world.Create("Hero").AddComponent<ArenaStatistics>();
        stats.Kills(killer: 3, local: 2);
        stats.Kills(killer: 0, local: 0);
        // Neither call may even create the key: 3 is not the local player, and 0 matches 0 but
        // stands for nobody.
        Assert.False(world.Store.HasKey(SaveKeys.ArenaKills.Name));
        stats.Kills(2, 2);
        stats.Kills(2, 2);
        Assert.Equal(2, world.Store.Get(SaveKeys.ArenaKills));

        // Player 2's hits, 37.5 and 12.5, add up to exactly 50, so player 4's 99 would show if it
        // were counted.
        stats.DealDamage(37.5f, attacker: 2, local: 2);
        stats.DealDamage(99f, attacker: 4, local: 2);
        stats.DealDamage(12.5f, attacker: 2, local: 2);
        Assert.Equal(50, ArenaDamageTotal.Read(world.Store));
    }
}
