using FourBanners.Game.Online.Arena;
using FourBanners.Net;
using FourBanners.RoomDirectory;
using FourBanners.RoomDirectory.Tests;
using static FourBanners.Game.Tests.Online.LobbyFixture;

namespace FourBanners.Game.Tests.Online;

/// <summary>The real lobby of two games, each connected to its own server of one directory.</summary>
public class ManyServersLobbyTests
{
    [SkippableFact]
    public void A_game_browses_a_locked_room_of_another_server_joins_it_with_its_password_and_fights_there()
    {
        Skip.If(RedisProcess.Binary() == null, RedisProcess.Missing);
        using var redis = RedisProcess.Start();
        using var l = new LobbyFixture(0);
        var servers = new List<RoomServer>();
        for (var i = 0; i < 2; i++)
        {
            // Generous bounds: this test is about the way through the lobby, and the whole suite runs at once.
            var store = RedisRoomDirectory.Connect(redis.Address, timeoutMs: 5000).GetAwaiter().GetResult();
            var server = new RoomServer(new ServerSettings
            {
                Directory = new DirectoryLink(store, "127.0.0.1") { HeartbeatSeconds = 0.2, ExpirySeconds = 5, ReadSeconds = 0.1 },
            });
            server.Start(0, loopbackOnly: true);
            server.StartThread();
            l.Keep(server); // stopped (and out of the directory) before its store is closed
            l.Keep(store);
            servers.Add(server);
        }
        var host = l.Add("host", servers[1].Port);
        var guest = l.Add("guest", servers[0].Port);
        l.GoOnline(host, guest);
        l.Pump(() => servers.All(s => s.PlayersOnline == 2)); // an even load: the room is made where it is asked for

        LobbyTests.CreateFromForm(host, "vault", "open sesame");
        l.Pump(() => guest.Entry("vault") != null && host.World.Scenes.ActiveName == "Arena");
        Assert.Equal(1, servers[1].RoomCount);
        Assert.True(guest.Entry("vault")!._passwordExist, "the padlock shows on the other server's browser");

        guest.Menu.Click(Rooms + "RoomListing_vault");
        guest.Type(Prompt + "PasswordInput", "Open Sesame");
        guest.Menu.Click(Prompt + "EnterPassBtn");
        l.Pump(() => guest.Shown(Prompt + "Alert"));
        Assert.Equal("Password is incorrect!!!", guest.Text(Prompt + "Alert"));
        Assert.Equal((1, 1), (guest.Net.Client.Moves, (int)servers[1].Statistics.WrongPasswords));

        guest.Type(Prompt + "PasswordInput", "open sesame");
        guest.Menu.Click(Prompt + "EnterPassBtn");
        l.Pump(() => guest.World.Scenes.ActiveName == "Arena" && guest.World.Objects.FindComponents<New_CC_NetworkPlayer>().Count == 2
                     && host.World.Objects.FindComponents<New_CC_NetworkPlayer>().Count == 2);
        Assert.Equal("vault", guest.Net.CurrentRoom!.Name);
        Assert.Equal(2, servers[1].Rooms().Single().Players.Count);
        Assert.Equal(0, servers[0].RoomCount);
    }
}
