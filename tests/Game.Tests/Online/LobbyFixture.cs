using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Meta;
using FourBanners.Game.Online.Lobby;
using FourBanners.Game.Platform;
using FourBanners.Game.Tests.Meta;
using FourBanners.Game.Tests.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Online;

/// <summary>Players at the real main menu of their own games, on one in-process room server.</summary>
internal sealed class LobbyFixture : IDisposable
{
    public const string Box = "Canvas/Lobby/OnlinePanel/Box/";
    public const string Form = "Canvas/Lobby/CreateRoomPanel/Box/";
    public const string Prompt = "Canvas/Lobby/EnterPassPopUp/Box/";
    public const string RoomBox = "Canvas/Lobby/RoomPanel/Box/";
    public const string Rooms = Box + "Scroll/Content/";

    public readonly RoomServer Server;
    public readonly List<Player> Players = new();
    private readonly List<IDisposable> extras = new();

    public LobbyFixture(int players = 2, string serverVersion = "1")
    {
        Server = new RoomServer(new ServerSettings { GameVersion = serverVersion });
        Server.Start(0, loopbackOnly: true);
        for (var i = 0; i < players; i++) Add("p" + (i + 1));
    }

    public sealed class Player(FrontEndFixture menu, NetworkService net)
    {
        public FrontEndFixture Menu { get; } = menu;
        public NetworkService Net { get; } = net;
        public World World => Menu.World;
        public LobbyLauncher Launcher => World.Objects.FindComponent<LobbyLauncher>()!;
        public RoomList Browser => World.Objects.FindComponent<RoomList>()!;
        public RoomListing? Entry(string room) => Browser.Find(room);
        public string Text(string path) => Menu.TextAt(path);
        public bool Shown(string path) => World.Objects.FindPath(path) is { ActiveInHierarchy: true };

        public void Type(string fieldPath, string text)
        {
            var field = Menu.Object(fieldPath).GetComponent<InputField>()!;
            field.Value = "";
            Assert.True(((IScriptableText)field).ScriptedType(text, submit: false));
            field.Blur();
        }
    }

    /// <summary>Another player at the menu, whose service connects to <paramref name="port"/> (the server by default).</summary>
    public Player Add(string nickName, int? port = null, Action<SettingsStore>? stored = null)
    {
        var menu = new FrontEndFixture();
        menu.Store.SetString("PlayerName", nickName);
        stored?.Invoke(menu.Store);
        var net = NetworkService.Install(menu.World, new NetworkSettings { ServerHost = "127.0.0.1", ServerPort = port ?? Server.Port });
        StandInFightScenes(menu.World);
        menu.Load(SceneTable.MenuIndex);
        menu.Step(2);
        var p = new Player(menu, net);
        Players.Add(p);
        return p;
    }

    /// <summary>
    /// The online fight scenes of the table keep their index, name and mode; one whose builder this build
    /// lacks gets a bare floor, so the way into it can be played.
    /// </summary>
    private static void StandInFightScenes(World world)
    {
        foreach (var row in world.Content().Load<SceneTable>().scenes)
            if (row.role is "arena" or "teamBattle" && world.Scenes.Find(row.name) == null)
                world.Scenes.Add(row.buildIndex, row.name, w => w.Create("floor"));
    }

    public void Keep(IDisposable thing) => extras.Add(thing);

    public void Pump(Func<bool> condition, double maxSeconds = 15) => TwoWorlds.Frames(Frame, condition, maxSeconds);

    public void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
            Thread.Sleep(1);
        }
    }

    private void Frame()
    {
        if (Server.IsRunning) Server.Poll();
        foreach (var p in Players) p.Menu.Step();
    }

    /// <summary>Presses the menu's Online button and waits until the player sees the lobby.</summary>
    public void GoOnline(params Player[] who)
    {
        foreach (var p in who) p.Menu.Click("Canvas/MainMenu/Online");
        Pump(() => who.All(p => p.Net.InLobby && !p.Launcher.isConnecting));
    }

    public void Dispose()
    {
        foreach (var p in Players) p.Net.Dispose();
        foreach (var e in extras) e.Dispose();
        Server.Dispose();
    }
}

/// <summary>
/// A UDP relay between one client and the server that keeps every datagram the server sends the client,
/// so a test can read exactly what reached that client's wire.
/// </summary>
internal sealed class WireTap : IDisposable
{
    private readonly UdpClient front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint server;
    private readonly CancellationTokenSource stop = new();
    private IPEndPoint? client;

    public WireTap(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _ = Task.Run(() => Relay(front, r => { client = r.RemoteEndPoint; return server; }, back));
        _ = Task.Run(() => Relay(back, r => { ToClient.Enqueue(r.Buffer); return client; }, front));
    }

    public int Port => ((IPEndPoint)front.Client.LocalEndPoint!).Port;

    /// <summary>Every datagram from the server to the client, in order.</summary>
    public readonly ConcurrentQueue<byte[]> ToClient = new();

    private async Task Relay(UdpClient from, Func<UdpReceiveResult, IPEndPoint?> to, UdpClient via)
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult r;
            try { r = await from.ReceiveAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { if (stop.IsCancellationRequested) return; continue; }
            var target = to(r);
            if (target != null) await via.SendAsync(r.Buffer, target);
        }
    }

    public bool Carried(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        return ToClient.Any(d => d.AsSpan().IndexOf(bytes) >= 0);
    }

    public void Dispose()
    {
        stop.Cancel();
        front.Dispose();
        back.Dispose();
    }
}
