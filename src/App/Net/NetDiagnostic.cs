/*
 * Checks the room service from a windowless process, stepping a bare world at about wall-clock
 * speed. Run owns the loop, while DiagnosticWatch receives the service's callbacks and shares two
 * fields with it: Failed, which Run reads after a step, and Marker, which Run fills in. Connecting
 * leads to the room request, and being in the room leads to one marker of this process's own.
 * Success is judged by polling the room and the world's objects, not by the callbacks, which
 * otherwise just print.
 */
using System.Diagnostics;
using System.Numerics;
using FourBanners.App.CommandLine;
using FourBanners.Engine;
using FourBanners.Game.Platform;
using FourBanners.Net;

namespace FourBanners.App.Net;

/// <summary>
/// --net-diag [--connect host:port] [--host-port N] [--nick NAME] [--expect N] [--seconds S]: joins the room
/// "diagnostic", puts a marker object in it, and reports every player and marker it sees. Exits 0 once it sees
/// the expected number of players with their markers, 1 when time runs out first.
/// </summary>
public static class NetDiagnostic
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        // The marker count includes this process's own, so with the default of 2 a process alone
        // in the room runs out of time.
        var expect = options.Expect ?? 2;
        var seconds = options.Seconds ?? 60;
        var nick = options.Nick ?? $"Guest#{Environment.ProcessId % 10000}";

        var world = new World(new WorldOptions { Log = new Log { Echo = output }, FaultsFailStep = false });
        world.Templates.Register("DiagnosticMarker", go => go.AddComponent<DiagnosticMarker>());
        world.Scenes.Add(0, "Diagnostic", _ => { });
        world.Scenes.Load("Diagnostic");
        using var net = NetworkSetup.Install(world, options.Network, error);
        if (net == null) return 2;
        var watch = new DiagnosticWatch(output, world);
        // Added before Connect, so the watch is in place for the connection callback that asks for
        // the room.
        net.AddCallbackTarget(watch);
        net.NickName = nick;
        net.Connect();

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            world.Step(1f / 60f);
            // The callback that set the flag has already printed its reason, so nothing more is
            // written here.
            if (watch.Failed) return 1;
            // The null test keeps this to one marker per run. Player numbers spread the markers
            // along X: player 3 puts its own at (3, 0, 0).
            if (net.InRoom && watch.Marker == null)
                watch.Marker = net.Instantiate("DiagnosticMarker", new Vector3(net.LocalPlayer!.Number, 0, 0), Quaternion.Identity, 0, [nick]);
            var markers = world.Objects.All().Count(o => o.GetComponent<DiagnosticMarker>() != null);
            // Both counts must reach the target, since a player can be in the room before its
            // marker has appeared here.
            if (net.InRoom && net.CurrentRoom!.PlayerCount >= expect && markers >= expect)
            {
                // Printed before a wait of 90 sleeps of 16 ms, about 1.4 s; a disconnect during
                // that wait no longer changes the exit code.
                output.WriteLine($"sees {net.CurrentRoom.PlayerCount} players in room \"{net.CurrentRoom.Name}\": " +
                    string.Join(", ", net.PlayerList.Select(p => $"#{p.Number} {p.NickName}")) + $"; {markers} markers");
                // Stay a moment so the others see this one too before it leaves.
                for (var i = 0; i < 90; i++) { world.Step(1f / 60f); Thread.Sleep(16); }
                return 0;
            }
            Thread.Sleep(16);
        }
        error.WriteLine($"gave up after {seconds} s: {(net.InRoom ? $"{net.CurrentRoom!.PlayerCount} of {expect} players" : "not in a room")}");
        return 1;
    }

    private sealed class DiagnosticWatch(TextWriter output, World world) : IMultiplayerCallbacks
    {
        public GameObject? Marker;
        /// <summary>
        /// Set by callbacks and never cleared, so one failure ends the run.
        /// </summary>
        public bool Failed;

        public void OnConnectedToMaster()
        {
            output.WriteLine("connected to the room server");
            // Whichever process comes first creates the room and later ones join it by the same
            // name, so start order doesn't matter.
            world.Multiplayer().JoinOrCreateRoom("diagnostic", new RoomOptions { MaxPlayers = 10 });
        }

        public void OnDisconnected(DisconnectCause cause, string reason)
        {
            output.WriteLine($"disconnected ({cause}): {reason}");
            Failed = true;
        }

        public void OnJoinedRoom()
        {
            var m = world.Multiplayer();
            output.WriteLine($"joined room \"{m.CurrentRoom!.Name}\" as player {m.LocalPlayer!.Number}{(m.IsMasterClient ? ", master client" : "")}");
        }

        public void OnCreateRoomFailed(RoomError error, string message) { output.WriteLine($"room creation failed: {message}"); Failed = true; }
        public void OnJoinRoomFailed(RoomError error, string message) { output.WriteLine($"join failed: {message}"); Failed = true; }
        public void OnPlayerEnteredRoom(NetPlayer player) => output.WriteLine($"player entered: #{player.Number} {player.NickName}");
        public void OnPlayerLeftRoom(NetPlayer player) => output.WriteLine($"player left: #{player.Number} {player.NickName}");
    }
}

/// <summary>The diagnostic's network object; it says whose it is when a copy appears.</summary>
public sealed class DiagnosticMarker : Component
{
    protected override void Start()
    {
        var view = GetComponent<NetworkView>();
        // Silent for this process's own marker. Run echoes the world's log to its output, so the
        // line appears among the callback messages.
        if (view != null && !view.IsMine) World.Log.Write($"sees the marker of #{view.OwnerNumber} {view.OwnerNickName}");
    }
}
