/*
 * Runs a loopback room server and a set of menu worlds in one process, all moved by the test. Add
 * builds a menu with its network service, GoOnline presses the button, and Pump and Settle run
 * Frame, which polls the server and then steps the menus. The fixture polls the server only in
 * Frame, so a test must run frames after an action before it looks for the effect in another
 * player's world.
 */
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
    /// <summary>
    /// These scene paths end in a slash so that a piece's name can be appended, as in Box +
    /// "QuickArena".
    /// </summary>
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
        // Port 0 lets the system choose a free port, so Server.Port is read only after this call.
        Server.Start(0, loopbackOnly: true);
        for (var i = 0; i < players; i++) Add("p" + (i + 1));
    }

    public sealed class Player(FrontEndFixture menu, NetworkService net)
    {
        public FrontEndFixture Menu { get; } = menu;
        public NetworkService Net { get; } = net;
        public World World => Menu.World;
        /// <summary>
        /// Looked up again at each use, so a test may hold on to a Player while fights and menus
        /// are loaded in turn.
        /// </summary>
        public LobbyLauncher Launcher => World.Objects.FindComponent<LobbyLauncher>()!;
        public RoomList Browser => World.Objects.FindComponent<RoomList>()!;
        public RoomListing? Entry(string room) => Browser.Find(room);
        public string Text(string path) => Menu.TextAt(path);
        public bool Shown(string path) => World.Objects.FindPath(path) is { ActiveInHierarchy: true };

        public void Type(string fieldPath, string text)
        {
            // The field is emptied first so the text replaces what was there, and Blur ends the
            // edit without submitting it.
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
        // The nickname and stored settings must be in place before the service is installed and
        // the menu loads.
        menu.Store.SetString("PlayerName", nickName);
        stored?.Invoke(menu.Store);
        var net = NetworkService.Install(menu.World, new NetworkSettings { ServerHost = "127.0.0.1", ServerPort = port ?? Server.Port });
        menu.Load(SceneTable.MenuIndex);
        menu.Step(2);
        var p = new Player(menu, net);
        Players.Add(p);
        return p;
    }

    public void Keep(IDisposable thing) => extras.Add(thing);

    public void Pump(Func<bool> condition, double maxSeconds = 15) => TwoWorlds.Frames(Frame, condition, maxSeconds);

    public void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
            // Lets a little real time pass between frames for the loopback traffic.
            Thread.Sleep(1);
        }
    }

    private void Frame()
    {
        // A test may dispose the server midway to play a lost connection; the menus must go on
        // stepping after that.
        if (Server.IsRunning) Server.Poll();
        foreach (var p in Players) p.Menu.Step();
    }

    /// <summary>Presses the menu's Online button and waits until the player sees the lobby.</summary>
    public void GoOnline(params Player[] who)
    {
        foreach (var p in who) p.Menu.Click("Canvas/MainMenu/Online");
        // Being in the lobby is not enough: the launcher must also have left its connecting state
        // before a test presses anything.
        Pump(() => who.All(p => p.Net.InLobby && !p.Launcher.isConnecting));
    }

    public void Dispose()
    {
        // Clients go first, then the extras, such as a tap lying between a client and the server,
        // and the server last.
        foreach (var p in Players) p.Net.Dispose();
        foreach (var e in extras) e.Dispose();
        Server.Dispose();
    }
}
