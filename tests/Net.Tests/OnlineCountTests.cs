/*
 * Follows the count a lobby client sees while another connects and leaves, waiting for each value
 * before causing the next so that no change is merged or missed.
 */
namespace FourBanners.Net.Tests;

public class OnlineCountTests
{
    [Fact]
    public void The_lobby_hears_how_many_players_are_online_as_it_changes()
    {
        using var net = new NetFixture();
        var browser = net.Client("browser");
        var counts = new List<int>();
        // Packs both numbers into one: 2 players on 1 server gives 21.
        browser.Net.OnlineCountUpdated += (players, servers) => counts.Add(players * 10 + servers);
        browser.Net.JoinLobby();
        net.Pump(() => browser.Net.PlayersOnline == 1);
        var other = net.Client("other");
        net.Pump(() => browser.Net.PlayersOnline == 2);
        other.Net.Disconnect();
        net.Pump(() => browser.Net.PlayersOnline == 1);
        Assert.Equal([11, 21, 11], counts); // a lone server counts itself as the one server
        Assert.Equal(1, browser.Net.ServersOnline);
    }
}
