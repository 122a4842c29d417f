/*
 * Runs several game worlds and a room server inside one test process, to check what the network
 * service carries between them. TwoWorlds owns the server and the players, and its worlds advance
 * only while Pump or Settle runs; a test therefore makes a call, pumps until the effect shows,
 * then asserts. The small components registered as templates note what reaches them, and a
 * recorder per player notes the service's own callbacks. Further tests cover play with no outside
 * server, a server hosted by the game itself, address parsing and the user id kept in a profile.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.Game.Tests.Platform;

/// <summary>A networked hero stand-in: streams health and position, answers remote calls, hears the service.</summary>
public sealed class Probe : MultiplayerCallbacksComponent, INetworkObserved
{
    public float Health = 100;
    public Vector3 Spot;
    public readonly List<string> Calls = new();
    public readonly List<string> Heard = new();
    /// <summary>
    /// Sticky: reading only ever sets it, so a test that waits for another failure has to clear it
    /// first.
    /// </summary>
    public bool ReadFailed;
    /// <summary>
    /// Taken while waking and left alone afterwards, so a view that was set up too late shows here
    /// as 0 even if it is correct by the time a test looks.
    /// </summary>
    public int AwakeSawViewId;
    public bool AwakeSawMine;

    protected override void Awake()
    {
        var view = GetComponent<NetworkView>();
        AwakeSawViewId = view?.ViewId ?? 0;
        AwakeSawMine = view?.IsMine ?? false;
    }

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        // One method serves both directions, so the order of the writes (health, then position)
        // has to match the order of the reads below.
        if (stream.IsWriting)
        {
            stream.Write(Health);
            stream.Write(Spot);
            return;
        }
        // Each value read is applied on its own, so a value the stream drops leaves only itself unchanged.
        if (stream.TryRead(out float h)) Health = h;
        if (stream.TryRead(out Vector3 spot)) Spot = spot;
        // ORed in, so a later update that reads well does not wipe out a failure before a test has
        // seen it.
        ReadFailed |= stream.Failed;
    }

    [RemoteCallable(RemoteCaller.Anyone)]
    public void Aim(Vector3 at, RpcInfo info) => Calls.Add($"aim {at} from #{info.SenderNumber}");

    /// <summary>
    /// Callers pass just the two strings and the service supplies the RpcInfo. The line recorded
    /// takes the name from the arguments but the number from the info, so player 2 posing as "p1"
    /// leaves "p1: hi from #2".
    /// </summary>
    [RemoteCallable(RemoteCaller.Anyone)]
    public void SendMessage(string nickName, string text, RpcInfo info) => Calls.Add($"{nickName}: {text} from #{info.Sender?.Number}");

    [RemoteCallable(RemoteCaller.Master)]
    public void Points(int red, int blue) => Calls.Add($"points {red} {blue}");

    public void OnJoinedRoom() => Heard.Add("joined");
    public void OnPlayerEnteredRoom(NetPlayer player) => Heard.Add("entered " + player.NickName);
}

/// <summary>A second component with a handler of the same name: a call runs on both.</summary>
public sealed class Echo : Component
{
    /// <summary>
    /// Counts runs only; the probe on the same object records the arguments.
    /// </summary>
    public int Count;

    [RemoteCallable(RemoteCaller.Master)]
    public void Points(int red, int blue) => Count++;
}

/// <summary>A component that reads a different layout than the owner writes.</summary>
public sealed class WrongReader : Component, INetworkObserved
{
    public bool Failed;
    public int Seen;

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        // The owner writes a float and a bool, while the reader below asks for an int first, so
        // the very first read is already a mismatch.
        if (stream.IsWriting) { stream.Write(1.5f); stream.Write(true); return; }
        Seen++;
        // True only if the int is refused, the stream reports failure, and the bool is refused as
        // well. The last part matters: a bool was written, so refusing it shows that the rest of
        // the section stays closed after the first mismatch.
        Failed = !stream.TryRead(out int _) && stream.Failed && !stream.TryRead(out bool _);
    }
}

/// <summary>
/// Turns each service callback into a short text in order of arrival, so a test can compare a whole
/// sequence and not just look for single events.
/// </summary>
public sealed class Recorder : IMultiplayerCallbacks
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Captured at construction, so a recorder has to be made on the thread that will step the
    /// worlds.
    /// </summary>
    public int MainThread = Environment.CurrentManagedThreadId;
    public bool OffThread;
    private void Add(string e)
    {
        // Only flags the wrong thread and still records the event; a test has to check OffThread
        // itself.
        if (Environment.CurrentManagedThreadId != MainThread) OffThread = true;
        Events.Add(e);
    }
    public void OnConnectedToMaster() => Add("connected");
    public void OnDisconnected(DisconnectCause cause, string reason) => Add("disconnected " + cause);
    public void OnJoinRandomFailed(RoomError error, string message) => Add("random failed");
    public void OnCreatedRoom() => Add("created");
    public void OnJoinedRoom() => Add("joined");
    public void OnJoinRoomFailed(RoomError error, string message) => Add("join failed " + error);
    public void OnLeftRoom() => Add("left");
    public void OnPlayerEnteredRoom(NetPlayer player) => Add("entered " + player.Number);
    public void OnPlayerLeftRoom(NetPlayer player) => Add("player left " + player.Number);
    public void OnMasterClientSwitched(NetPlayer newMaster) => Add("master " + newMaster.Number);
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> changedRooms) => Add("rooms " + string.Join(",", changedRooms));
}

/// <summary>
/// Holds any number of players despite its name, all stepped in turn on the calling thread. It owns
/// the server and each player's service, and disposes both.
/// </summary>
public sealed class TwoWorlds : IDisposable
{
    public readonly RoomServer Server = new();
    /// <summary>
    /// In list order, with late joiners at the end. Index 0 is the one who creates the room in
    /// IntoRoom; room numbers are better read from LocalPlayer than worked out from the index.
    /// </summary>
    public readonly List<(World World, NetworkService Net, Recorder Calls)> Players = new();

    private readonly Func<World> newWorld;

    /// <summary>Players in worlds made by <paramref name="newWorld"/> (by default small worlds of probes) on one server.</summary>
    public TwoWorlds(int count = 2, Func<World>? newWorld = null)
    {
        // Has to be set before the loop below, because Add calls it for each player.
        this.newWorld = newWorld ?? ProbeWorld;
        // Port 0 asks for any free port, so test runs do not collide; the returned port is the one
        // the players must use.
        var port = Server.Start(0, loopbackOnly: true);
        for (var i = 0; i < count; i++) Add(port, "p" + (i + 1));
    }

    private static World ProbeWorld()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        // Both components handle "Points", which gives a single call two handlers on one object.
        world.Templates.Register("Hero", go => { go.AddComponent<Probe>(); go.AddComponent<Echo>(); });
        world.Templates.Register("Odd", go => go.AddComponent<WrongReader>());
        world.Scenes.Add(1, "Menu", _ => { });
        world.Scenes.Add(9, "Arena", w => w.Create("arena floor"));
        // Starting in "Menu" makes a later move to "Arena" visible through the active scene name.
        world.Scenes.Load("Menu");
        return world;
    }

    /// <summary>
    /// Only builds the player and puts it in the list, so later rounds step it. Connecting and
    /// joining a room are left to the caller.
    /// </summary>
    public (World World, NetworkService Net, Recorder Calls) Add(int port, string nick)
    {
        var world = newWorld();
        var net = NetworkService.Install(world, new NetworkSettings { ServerHost = "127.0.0.1", ServerPort = port });
        net.NickName = nick;
        net.AutomaticallySyncScene = true;
        var rec = new Recorder();
        // Attached before anyone can call Connect, so the recording starts with the first event,
        // "connected".
        net.AddCallbackTarget(rec);
        Players.Add((world, net, rec));
        return Players[^1];
    }

    public World this[int i] => Players[i].World;

    /// <summary>
    /// Each round polls the server once and steps each world by 1/60 second of game time. A message
    /// may need several rounds to pass through the server, which is why tests wait for a condition
    /// and not for a frame count.
    /// </summary>
    public void Pump(Func<bool> condition, double maxSeconds = 15) => Frames(() =>
    {
        Server.Poll();
        foreach (var p in Players) p.World.Step(1f / 60f);
    }, condition, maxSeconds);

    /// <summary>Steps until the condition holds, bounded by wall time: a loaded machine makes every round slower.</summary>
    public static void Frames(Action step, Func<bool> condition, double maxSeconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is checked only before a step and the condition only after one, so a condition
        // that already holds still costs one round. A condition that never holds ends in a
        // TimeoutException, not a failed assertion.
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            step();
            if (condition()) return;
            Thread.Sleep(1);
        }
        throw new TimeoutException("the worlds did not reach the expected state");
    }

    /// <summary>
    /// Runs a fixed number of rounds with no condition, for showing that something does not happen.
    /// The default 60 frames make one second of game time.
    /// </summary>
    public void Settle(int frames = 60)
    {
        for (var i = 0; i < frames; i++)
        {
            Server.Poll();
            foreach (var p in Players) p.World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Each stage waits for the one before: all connected, then the room created, then the others
    /// joined. The last wait also needs each world to count all the players, so no world still
    /// lacks a member when a test begins. The room takes ten players, so larger groups would not
    /// get in.
    /// </summary>
    public void IntoRoom(string name = "arena")
    {
        foreach (var p in Players) p.Net.Connect();
        Pump(() => Players.All(p => p.Net.IsConnected));
        Players[0].Net.CreateRoom(name, new RoomOptions { MaxPlayers = 10 });
        Pump(() => Players[0].Net.InRoom);
        foreach (var p in Players.Skip(1)) p.Net.JoinRoom(name);
        Pump(() => Players.All(p => p.Net.InRoom && p.Net.CurrentRoom!.PlayerCount == Players.Count));
    }

    /// <summary>
    /// Yields at most one component per object and skips destroyed ones. The query is lazy and
    /// looks at the world anew each time it is enumerated.
    /// </summary>
    public static IEnumerable<T> All<T>(World w) where T : Component =>
        w.Objects.All().Select(o => o.GetComponent<T>()).Where(c => c != null && !c.IsDestroyed).Cast<T>();

    public void Dispose()
    {
        // The services go first, while the server they talk to still exists.
        foreach (var p in Players) p.Net.Dispose();
        Server.Dispose();
    }
}

public class NetworkServiceTests
{
    [Fact]
    public void A_networked_object_reaches_the_other_world_with_its_creation_data_and_owner()
    {
        using var t = new TwoWorlds();
        t.IntoRoom();
        // Mixes ints, floats and strings, so the comparison below covers the values' types and
        // order as well as their number.
        object?[] data = [10, 12, 14, 250f, 120f, 30, 22, 5, 7, 6, 15, "Sword", "Shield"];
        var mine = t.Players[0].Net.Instantiate("Hero", new Vector3(1, 0, 2), Quaternion.Identity, 0, data);
        t.Pump(() => TwoWorlds.All<Probe>(t[1]).Any());
        var copy = TwoWorlds.All<Probe>(t[1]).Single();
        var view = copy.GetComponent<NetworkView>()!;
        Assert.Equal("Hero(Clone)", copy.GameObject.Name);
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.False(view.IsMine);
        Assert.True(mine.GetComponent<NetworkView>()!.IsMine);
        Assert.Equal("p1", view.OwnerNickName);
        Assert.Equal(data, view.InstantiationData);
        Assert.Equal(mine.GetComponent<NetworkView>()!.ViewId, view.ViewId);
        Assert.True(copy.AwakeSawViewId != 0 && !copy.AwakeSawMine, "the view is set up before the object's components wake");

        // The owner's destroy reaches the copy.
        t.Players[0].Net.Destroy(mine);
        t.Pump(() => !TwoWorlds.All<Probe>(t[1]).Any());
    }

    [Fact]
    public void Remote_calls_run_on_every_component_that_marks_them_with_the_stamped_sender()
    {
        // Three players give the call an owner, a sender and a bystander.
        using var t = new TwoWorlds(3);
        t.IntoRoom();
        var hero = t.Players[0].Net.Instantiate("Hero", Vector3.Zero, Quaternion.Identity);
        t.Pump(() => TwoWorlds.All<Probe>(t[1]).Any() && TwoWorlds.All<Probe>(t[2]).Any());

        // Player 2 calls on player 1's hero and claims to be p1 in the arguments.
        var copyOn2 = TwoWorlds.All<NetworkView>(t[1]).Single();
        copyOn2.RPC("SendMessage", RpcTarget.All, "p1", "hi");
        t.Pump(() => hero.GetComponent<Probe>()!.Calls.Count == 1 && TwoWorlds.All<Probe>(t[2]).Single().Calls.Count == 1);
        var expected = $"p1: hi from #{t.Players[1].Net.LocalPlayer!.Number}";
        // Guards the test itself: if the caller's number were 1, the checks below could not tell
        // the real sender from the claimed one.
        Assert.NotEqual("p1: hi from #1", expected);
        Assert.Equal(expected, hero.GetComponent<Probe>()!.Calls.Single());
        Assert.Equal(expected, TwoWorlds.All<Probe>(t[2]).Single().Calls.Single());
        Assert.Equal(expected, copyOn2.GetComponent<Probe>()!.Calls.Single()); // a call to all runs on the sender too

        // "Points" accepts only the master as caller, and player 1 is master as the room's
        // creator. The target leaves out the sender, so its own Echo count stays 0.
        hero.GetComponent<NetworkView>()!.RPC("Points", RpcTarget.Others, 3, 4);
        t.Pump(() => TwoWorlds.All<Echo>(t[1]).Single().Count == 1 && TwoWorlds.All<Echo>(t[2]).Single().Count == 1);
        Assert.Equal("points 3 4", TwoWorlds.All<Probe>(t[1]).Single().Calls[^1]);
        Assert.Equal(0, hero.GetComponent<Echo>()!.Count);
    }

    [Fact]
    public void Streams_flow_from_the_owner_to_the_copies_only_and_never_with_a_number_that_is_not_finite()
    {
        using var t = new TwoWorlds();
        t.IntoRoom();
        var hero = t.Players[0].Net.Instantiate("Hero", Vector3.Zero, Quaternion.Identity).GetComponent<Probe>()!;
        t.Pump(() => TwoWorlds.All<Probe>(t[1]).Any());
        var copy = TwoWorlds.All<Probe>(t[1]).Single();
        hero.Health = 42;
        hero.Spot = new Vector3(5, 0, 5);
        // Waiting on health is enough for both values, because the probe reads the position right
        // after it in the same call.
        t.Pump(() => copy.Health == 42);
        Assert.Equal(new Vector3(5, 0, 5), copy.Spot);

        // A copy changing its own value streams nothing back.
        copy.Health = 1;
        // There is no event to wait for, so half a second of game time gives a wrong update the
        // chance to arrive.
        t.Settle(30);
        Assert.Equal(42, hero.Health);
        Assert.False(copy.ReadFailed);

        // A number that is not finite is never applied to a copy.
        copy.Health = 42;
        foreach (var broken in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            // Cleared for each value; otherwise the flag left by NaN would end the waits for both
            // infinities at once.
            copy.ReadFailed = false;
            hero.Health = broken;
            t.Pump(() => copy.ReadFailed);
            Assert.Equal(42, copy.Health);
        }
        // A good value after the bad ones shows that a failed read does not end the stream for
        // good.
        hero.Health = 30;
        t.Pump(() => copy.Health == 30);
    }

    [Fact]
    public void A_stream_section_of_the_wrong_type_stops_reading_that_section()
    {
        using var t = new TwoWorlds();
        t.IntoRoom();
        t.Players[0].Net.Instantiate("Odd", Vector3.Zero, Quaternion.Identity);
        // Seen and Failed are set in the same call, so Failed already holds its result once Seen
        // is above 0.
        t.Pump(() => TwoWorlds.All<WrongReader>(t[1]).Any(r => r.Seen > 0));
        Assert.True(TwoWorlds.All<WrongReader>(t[1]).Single().Failed);
    }

    [Fact]
    public void The_masters_level_is_loaded_by_every_player_and_by_late_joiners()
    {
        using var t = new TwoWorlds();
        t.IntoRoom();
        Assert.True(t.Players[0].Net.IsMasterClient);
        t.Players[1].Net.LoadLevel("Arena"); // not the master: only its own world moves
        t.Settle(20);
        Assert.Equal("Arena", t[1].Scenes.ActiveName);
        Assert.Equal("Menu", t[0].Scenes.ActiveName);
        // Sent back to "Menu" so that reaching "Arena" again can only come from the master's load.
        t[1].Scenes.Load("Menu");

        t.Players[0].Net.LoadLevel("Arena");
        t.Pump(() => t[0].Scenes.ActiveName == "Arena" && t[1].Scenes.ActiveName == "Arena");

        // This player joins after the load and never calls LoadLevel, so its scene can change only
        // through joining the room.
        var late = t.Add(t.Server.Port, "late");
        late.Net.Connect();
        t.Pump(() => late.Net.IsConnected);
        late.Net.JoinRoom("arena");
        t.Pump(() => late.World.Scenes.ActiveName == "Arena");
    }

    [Fact]
    public void The_password_property_becomes_a_join_secret_that_nobody_receives()
    {
        using var t = new TwoWorlds();
        foreach (var p in t.Players) p.Net.Connect();
        t.Pump(() => t.Players.All(p => p.Net.IsConnected));
        // The room list is read from the lobby, so this player enters it before the room is
        // created.
        t.Players[1].Net.JoinLobby();
        // The password is put among the listed properties on purpose: it has to be held back even
        // when the creator asks for it to be shown.
        var options = new RoomOptions
        {
            MaxPlayers = 10,
            CustomProperties = { ["mode"] = "survive", ["map"] = "fame hall", ["password"] = "open sesame" },
            PropertiesListedInLobby = { "mode", "map", "password" },
        };
        t.Players[0].Net.CreateRoom("locked", options);
        t.Pump(() => t.Players[1].Net.RoomList.Count == 1 && t.Players[0].Net.InRoom);
        var listed = t.Players[1].Net.RoomList.Single();
        Assert.True(listed.IsLocked);
        Assert.Equal(new[] { "mode", "map" }, listed.CustomProperties.Keys);
        Assert.False(t.Players[0].Net.CurrentRoom!.CustomProperties.ContainsKey("password"));

        t.Players[1].Net.JoinRoom("locked", "guess");
        t.Pump(() => t.Players[1].Calls.Events.Contains("join failed WrongPassword"));
        // Tried on the same connection, so a refused password must leave the client able to join.
        t.Players[1].Net.JoinRoom("locked", "open sesame");
        t.Pump(() => t.Players[1].Net.InRoom);
    }

    [Fact]
    public void Callbacks_arrive_on_the_main_thread_between_frames_and_leaving_cleans_up()
    {
        using var t = new TwoWorlds();
        t.IntoRoom();
        t.Players[1].Net.Instantiate("Hero", Vector3.Zero, Quaternion.Identity);
        t.Pump(() => TwoWorlds.All<Probe>(t[0]).Any());
        Assert.Contains("entered 2", t.Players[0].Calls.Events);
        // The hero was created after the join, so its probe may have missed the event; the
        // player's recorder was there from the start.
        Assert.Contains("joined", TwoWorlds.All<Probe>(t[1]).Single().Heard.Concat(t.Players[1].Calls.Events));

        t.Players[1].Net.LeaveRoom(becomeInactive: false);
        // The leaver's objects go before the leave itself is told, and the two can arrive in different frames.
        t.Pump(() => t.Players[1].Calls.Events.Contains("left") && !TwoWorlds.All<Probe>(t[0]).Any() &&
                     t.Players[0].Calls.Events.Contains("player left 2"));
        Assert.Empty(TwoWorlds.All<Probe>(t[1]));
        Assert.DoesNotContain(t.Players, p => p.Calls.OffThread);
        // Compares the full sequence, so an extra or repeated event, such as a change of master,
        // fails the test too.
        Assert.Equal(new[] { "connected", "created", "joined", "entered 2", "player left 2" }, t.Players[0].Calls.Events);
    }

    [Fact]
    public void A_client_of_another_game_version_hears_why_it_was_refused()
    {
        using var t = new TwoWorlds(1);
        // Set before Connect, since the version is judged when the client connects.
        t.Players[0].Net.GameVersion = "2";
        t.Players[0].Net.Connect();
        t.Pump(() => t.Players[0].Calls.Events.Any(e => e.StartsWith("disconnected")));
        // Single also rules out a "connected" event before the refusal.
        Assert.Equal("disconnected Refused", t.Players[0].Calls.Events.Single());
        Assert.Contains(t[0].Log.Lines, l => l.Contains("does not match the server's \"1\""));
    }
}

public class OfflineAndLocalTests
{
    private static World NewWorld()
    {
        var world = new World(new WorldOptions { Log = new Log { Echo = null } });
        world.Templates.Register("Hero", go => { go.AddComponent<Probe>(); go.AddComponent<Echo>(); });
        return world;
    }

    [Fact]
    public void Offline_mode_counts_as_connected_with_local_rooms_and_objects()
    {
        var world = NewWorld();
        using var net = NetworkService.Install(world);
        var rec = new Recorder();
        net.AddCallbackTarget(rec);
        net.OfflineMode = true;
        Assert.True(world.Multiplayer().IsConnected);
        // With no room to find, the offline service opens one: only "joined" is heard, without
        // "created" or "random failed", and the wanted mode of 1 becomes a property of the room.
        net.JoinRandomRoom(new Dictionary<string, object> { ["mode"] = 1 }, 10);
        world.StepFrames(2);
        Assert.Equal(new[] { "connected", "joined" }, rec.Events);
        Assert.True(net.InRoom && net.IsMasterClient);
        Assert.Equal(1, net.CurrentRoom!.CustomProperties["mode"]);

        var hero = net.Instantiate("Hero", Vector3.Zero, Quaternion.Identity, 0, [1, "x"]);
        var view = hero.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        view.RPC("Points", RpcTarget.All, 1, 2);
        // Offline there are no others, so this call runs nowhere and only "points 1 2" is
        // recorded.
        view.RPC("Points", RpcTarget.Others, 5, 6);
        Assert.Equal(new[] { "points 1 2" }, hero.GetComponent<Probe>()!.Calls);

        net.LeaveRoom();
        world.StepFrames(2);
        Assert.Contains("left", rec.Events);
        Assert.True(hero.IsDestroyed);
        Assert.Null(net.EmbeddedServer);
    }

    [Fact]
    public void Never_connected_the_service_still_creates_objects_here_and_runs_calls_to_all()
    {
        var world = NewWorld();
        var m = world.Multiplayer();
        // With no service installed, the world falls back to a purely local one.
        Assert.IsType<LocalMultiplayer>(m);
        Assert.False(m.IsConnected);
        var hero = m.Instantiate("Hero", new Vector3(0, 2, 0), Quaternion.Identity);
        var view = hero.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        Assert.Equal(new Vector3(0, 2, 0), hero.Transform.Position);
        view.RPC("SendMessage", RpcTarget.All, "me", "alone");
        Assert.Single(hero.GetComponent<Probe>()!.Calls);
        view.RPC("Points", RpcTarget.All, "not", "ints"); // no fitting handler: logged, nothing thrown
        Assert.Contains(world.Log.Lines, l => l.Contains("no handler"));
        Assert.Throws<KeyNotFoundException>(() => m.Instantiate("Nothing", Vector3.Zero, Quaternion.Identity));

        // Removing the view makes the body purely local; the body lives on.
        world.Destroy(view);
        world.Step(1f / 60f);
        Assert.Null(m.FindView(view.ViewId));
        Assert.False(hero.IsDestroyed);
    }

    [Fact]
    public void Without_a_configured_server_the_game_hosts_one_that_another_game_can_join()
    {
        var hostWorld = NewWorld();
        // No server host is given, which makes Connect start an embedded server; port 0 again
        // picks a free port, read back below for the guest.
        using var host = NetworkService.Install(hostWorld, new NetworkSettings { EmbeddedPort = 0 });
        host.Connect();
        Assert.NotNull(host.EmbeddedServer);
        var port = host.EmbeddedServer!.Port;

        var guestWorld = NewWorld();
        using var guest = NetworkService.Install(guestWorld, new NetworkSettings { ServerHost = "127.0.0.1", ServerPort = port });
        guest.Connect();
        // No server is polled here, unlike in Pump, so stepping the two worlds has to be enough to
        // keep the embedded one working.
        void Both() { hostWorld.Step(1f / 60f); guestWorld.Step(1f / 60f); }
        TwoWorlds.Frames(Both, () => host.IsConnected && guest.IsConnected);
        host.CreateRoom("home", new RoomOptions());
        TwoWorlds.Frames(Both, () => host.InRoom);
        guest.JoinRoom("home");
        TwoWorlds.Frames(Both, () => host.PlayerList.Count == 2 && guest.InRoom);
        Assert.Equal(new[] { 1, 2 }, host.PlayerList.Select(p => p.Number));
    }

    /// <summary>
    /// A missing port falls back to the default. An IPv6 address needs brackets to carry a port:
    /// "[::1]:6000" splits into host and port, while a bare "::1" is all host. Port 0, a port that
    /// is not a number and an empty host are refused.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5000", true, "127.0.0.1", 5000)]
    [InlineData("game.lan", true, "game.lan", Protocol.DefaultPort)]
    [InlineData("[::1]:6000", true, "::1", 6000)]
    [InlineData("::1", true, "::1", Protocol.DefaultPort)]
    [InlineData("host:0", false, "", 0)]
    [InlineData("host:abc", false, "", 0)]
    [InlineData(":5000", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void Server_addresses_are_parsed_or_refused_with_a_reason(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, NetworkSettings.TryParseAddress(text, out var h, out var p, out var error));
        if (ok) Assert.Equal((host, port), (h, p));
        else Assert.NotEmpty(error);
    }
}

public class KeptUserIdTests
{
    [Fact]
    public void The_room_service_user_id_is_kept_in_the_profile_so_a_restarted_game_is_the_same_user()
    {
        // A fresh folder name per run, so no id left by an earlier run can be read.
        var profile = Path.Combine(Path.GetTempPath(), "fb-userid-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each call builds a new store, world and service, so the profile folder is the only
            // thing two runs share.
            string RunGame()
            {
                var log = new Log { Echo = null };
                var world = new World(new WorldOptions { Log = log, Store = SettingsStore.Open(profile, log) });
                using var net = new NetworkService(world);
                return net.Client.UserId;
            }
            var first = RunGame();
            Assert.Equal(first, RunGame()); // a second run, as after a crash, reads the same id back
            // The counterpart: a world not given that profile gets another id, so the match above
            // cannot come from a constant.
            Assert.NotEqual(first, new NetworkService(new World(new WorldOptions { Log = new Log { Echo = null } })).Client.UserId);
        }
        finally
        {
            // The folder may not exist if the first run failed early, and deleting a missing
            // folder would throw and hide that failure.
            if (Directory.Exists(profile)) Directory.Delete(profile, recursive: true);
        }
    }
}
