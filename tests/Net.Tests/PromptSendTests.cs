using System.Numerics;

namespace FourBanners.Net.Tests;

/// <summary>
/// What is sent leaves when the sender polls or flushes, not at the network library's next round: with
/// rounds a minute apart on both sides, a room still forms and its streams and calls still go through.
/// </summary>
public class PromptSendTests
{
    private const int Minute = 60_000;

    /// <summary>Two players in a room, every side's library rounds a minute apart; the first owns a hero the second sees.</summary>
    private static (NetFixture Net, TestClient A, TestClient B, int HeroId) SlowRoom()
    {
        var net = new NetFixture(new ServerSettings { UpdatePeriodMs = Minute });
        var a = net.Client("a", settings: new ClientSettings { UpdatePeriodMs = Minute });
        var b = net.Client("b", settings: new ClientSettings { UpdatePeriodMs = Minute });
        a.Net.CreateRoom("r", new RoomOptions());
        net.Pump(() => a.Net.InRoom);
        b.Net.JoinRoom("r");
        net.Pump(() => b.Net.InRoom && a.Net.Room!.PlayerCount == 2);
        var id = a.Net.AllocateViewId();
        a.Net.Instantiate(id, "Hero", Vector3.Zero, Quaternion.Identity, 0, []);
        net.Pump(() => b.Objects.Count == 1);
        return (net, a, b, id);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    public void The_update_period_reaches_the_library_and_a_period_under_one_millisecond_is_refused(int period, bool valid)
    {
        if (!valid)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => new RoomServer(new ServerSettings { UpdatePeriodMs = period }));
            Assert.Throws<ArgumentOutOfRangeException>(() => new RoomClient(new ClientSettings { UpdatePeriodMs = period }));
            return;
        }
        using var server = new RoomServer(new ServerSettings { UpdatePeriodMs = period });
        using var client = new RoomClient(new ClientSettings { UpdatePeriodMs = period + 1 });
        Assert.Equal(period, server.LibraryUpdatePeriodMs);
        Assert.Equal(period + 1, client.LibraryUpdatePeriodMs);
    }

    [Fact]
    public void Streams_and_calls_cross_a_room_at_once_when_the_library_rounds_are_a_minute_apart()
    {
        var (net, a, b, id) = SlowRoom();
        using var _ = net;
        for (byte i = 1; i <= 3; i++) a.Net.SendStream(id, [i, i]);
        b.Net.Rpc(id, RpcTarget.Others, "SendMessage", ["b", "hello", 1]);
        net.Pump(() => b.Streams.Count >= 1 && a.Rpcs.Count == 1, maxSeconds: 5);
        Assert.Equal(a.Number, b.Streams[^1].Sender);
        Assert.Equal("hello", a.Rpcs[0].Args[1]);
    }

    [Fact]
    public void A_flush_alone_sends_what_was_sent_since_the_last_one()
    {
        var (net, a, b, id) = SlowRoom();
        using var _ = net;

        // The sender does not poll again: only its flush hands the update over, as the game does after a frame.
        a.Net.SendStream(id, [9]);
        a.Net.Flush();
        Polling.Until(() => { net.Server.Poll(); b.Net.Poll(); }, () => b.Streams.Count == 1, maxSeconds: 5);
        Assert.Equal([9], b.Streams[0].Payload);
    }
}
