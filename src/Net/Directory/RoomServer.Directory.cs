using System.Collections.Concurrent;
using LiteNetLib;

namespace FourBanners.Net;

/// <summary>
/// A server of a shared directory: it beats so the others know it lives, publishes its rooms, reads theirs
/// into its lobby, and sends a player whose room lives elsewhere to that server with a one-time ticket.
/// The directory answers on other threads; its answers wait in a queue that <see cref="Poll"/> empties, so
/// everything else stays on the poll's thread.
/// </summary>
public sealed partial class RoomServer
{
    private readonly ConcurrentQueue<Action> directoryAnswers = new();
    private readonly Dictionary<string, DirectoryRoom> remoteRooms = new(StringComparer.Ordinal);
    private readonly HashSet<string> remoteDirty = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ServerEntry> remoteServers = new(StringComparer.Ordinal);
    private readonly HashSet<string> claiming = new(StringComparer.Ordinal);
    private double nextBeat, nextRead, lastGoodRead;
    private bool beating, reading, directoryDown;
    private int onlinePlayers = -1, onlineServers = -1;

    private DirectoryLink? Link => settings.Directory;
    private TimeSpan Expiry => TimeSpan.FromSeconds(Link!.ExpirySeconds);

    /// <summary>This server's name in the directory, or null when it serves alone.</summary>
    public string? ServerId => Link?.ServerId;

    /// <summary>The other servers' rooms as the lobby last read them.</summary>
    public IReadOnlyCollection<DirectoryRoom> RemoteRooms => remoteRooms.Values;

    /// <summary>Players connected over every live server of this game version (this one counted as it is now).</summary>
    public int PlayersOnline
    {
        get
        {
            var n = clients.Count;
            foreach (var s in remoteServers.Values) n += s.Load;
            return n;
        }
    }

    public int ServersOnline => 1 + remoteServers.Count;

    private ServerEntry SelfEntry() =>
        new(Link!.ServerId, Link.PublicHost, Link.PublicPort > 0 ? Link.PublicPort : Port, settings.GameVersion, limits.MaxClients, clients.Count);

    private DirectoryRoom Entry(ServerRoom r)
    {
        var listed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var key in r.Listed)
            if (r.Properties.TryGetValue(key, out var v)) listed[key] = v;
        return new DirectoryRoom(r.Name, Link!.ServerId, r.Slots.Count, r.MaxPlayers, r.IsOpen, r.IsVisible, r.Password != null, listed);
    }

    /// <summary>Runs <paramref name="done"/> (or <paramref name="failed"/>) on the poll's thread once the directory answers.</summary>
    private void Later<T>(Task<T> task, Action<T> done, Action<Exception>? failed = null)
    {
        task.ContinueWith(t =>
        {
            directoryAnswers.Enqueue(() =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    DirectoryAnswered();
                    done(t.Result);
                    return;
                }
                DirectoryFailed(t.Exception?.GetBaseException() ?? new TaskCanceledException());
                failed?.Invoke(t.Exception?.GetBaseException() ?? new TaskCanceledException());
            });
            arrived.Set(); // a poll loop asleep in WaitForTraffic wakes for the answer
        }, TaskScheduler.Default);
    }

    private void Later(Task task, Action done, Action<Exception>? failed = null) =>
        Later(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default), _ => done(), failed);

    private void DirectoryAnswered()
    {
        if (!directoryDown) return;
        directoryDown = false;
        Say("the room directory answers again");
    }

    private void DirectoryFailed(Exception e)
    {
        Statistics.DirectoryFailures++;
        if (directoryDown) return;
        directoryDown = true;
        Say($"the room directory does not answer: {Brief(e.Message)}");
    }

    /// <summary>The store client's messages carry a page of state after the reason; the log keeps the reason.</summary>
    private static string Brief(string message)
    {
        var cut = message.IndexOf(" - ", StringComparison.Ordinal);
        var reason = cut > 0 ? message[..cut] : message;
        return reason.Length > 200 ? reason[..200] + "…" : reason;
    }

    private static Task<T> Guard<T>(Func<Task<T>> call)
    {
        try { return call(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private static Task Guard(Func<Task> call)
    {
        try { return call(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    private void PollDirectory(double now)
    {
        while (directoryAnswers.TryDequeue(out var answer)) answer();
        SendOnlineCounts(now);
        if (Link == null || !net.IsRunning) return;
        if (waitingJoins.Count > 0) ServeWaitingJoins(now);
        if (!beating && now >= nextBeat)
        {
            nextBeat = now + Link.HeartbeatSeconds;
            beating = true;
            var own = new List<DirectoryRoom>(roomOrder.Count);
            foreach (var r in roomOrder) own.Add(Entry(r));
            Later(Guard(() => Link.Directory.Heartbeat(SelfEntry(), own, Expiry)), () => beating = false, _ => beating = false);
        }
        if (!reading && now >= nextRead)
        {
            nextRead = now + Link.ReadSeconds;
            reading = true;
            Later(Guard(() => Link.Directory.Read()), s => { reading = false; TakeSnapshot(s); }, _ =>
            {
                reading = false;
                // Rooms nobody could vouch for since the expiry are as good as gone.
                if (Time - lastGoodRead > Link.ExpirySeconds) TakeSnapshot(DirectorySnapshot.Empty, good: false);
            });
        }
    }

    /// <summary>Takes the other servers' rooms of this game version into the lobby, marking what changed.</summary>
    private void TakeSnapshot(DirectorySnapshot snapshot, bool good = true)
    {
        if (good) lastGoodRead = Time;
        remoteServers.Clear();
        foreach (var s in snapshot.Servers)
            if (s.Id != Link!.ServerId && s.GameVersion == settings.GameVersion) remoteServers[s.Id] = s;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A lobby lists at most as many rooms as a client reads in one list; the first servers' rooms come first.
        var cap = Math.Max(0, limits.MaxRooms - rooms.Count);
        foreach (var room in snapshot.Rooms)
        {
            if (!remoteServers.ContainsKey(room.ServerId) || !room.IsVisible || rooms.ContainsKey(room.Name) || seen.Count >= cap || !seen.Add(room.Name)) continue;
            if (remoteRooms.TryGetValue(room.Name, out var old) && SameRoom(old, room)) continue;
            remoteRooms[room.Name] = room;
            remoteDirty.Add(room.Name);
        }
        foreach (var name in remoteRooms.Keys.ToList())
        {
            if (seen.Contains(name)) continue;
            remoteRooms.Remove(name);
            remoteDirty.Add(name);
        }
    }

    private static bool SameRoom(DirectoryRoom a, DirectoryRoom b)
    {
        if (a.ServerId != b.ServerId || a.Players != b.Players || a.MaxPlayers != b.MaxPlayers || a.IsOpen != b.IsOpen ||
            a.IsLocked != b.IsLocked || a.Listed.Count != b.Listed.Count) return false;
        using var ea = a.Listed.GetEnumerator();
        using var eb = b.Listed.GetEnumerator();
        while (ea.MoveNext() && eb.MoveNext())
            if (ea.Current.Key != eb.Current.Key || !Values.Same(ea.Current.Value, eb.Current.Value)) return false;
        return true;
    }

    private void WriteRemoteRoomInfo(DirectoryRoom r, bool removed)
    {
        writer.String(r.Name);
        writer.Bool(removed);
        if (removed) return;
        writer.VarInt(r.Players);
        writer.VarInt(r.MaxPlayers);
        writer.Bool(r.IsOpen);
        writer.Bool(r.IsLocked);
        Values.WriteTable(writer, r.Listed);
    }

    /// <summary>Writes the other servers' rooms that changed since the last lobby update.</summary>
    private void WriteRemoteChanges()
    {
        foreach (var name in remoteDirty)
        {
            if (remoteRooms.TryGetValue(name, out var r)) WriteRemoteRoomInfo(r, removed: false);
            else WriteRemoteRoomInfo(new DirectoryRoom(name, "", 0, 0, false, false, false, new Dictionary<string, object?>()), removed: true);
        }
        remoteDirty.Clear();
    }

    /// <summary>The rooms that changed go to the directory with the lobby's own update.</summary>
    private void PublishRooms(HashSet<ServerRoom> changed)
    {
        if (Link == null) return;
        foreach (var r in changed)
        {
            if (r.Removed)
            {
                if (!rooms.ContainsKey(r.Name)) Later(Guard(() => Link.Directory.Remove(Link.ServerId, r.Name)), () => { });
                continue;
            }
            var name = r.Name;
            Later(Guard(() => Link.Directory.Publish(Entry(r), Expiry)), held =>
            {
                if (!held) Say($"room \"{name}\": another server of the directory holds this name now; the room stays here but others cannot see it");
            });
        }
    }

    private void ReleaseClaim(string name)
    {
        if (Link != null && name.Length > 0) Later(Guard(() => Link.Directory.Remove(Link.ServerId, name)), () => { });
    }

    private double onlineSentAt = double.NegativeInfinity;

    /// <summary>The lobby hears the players-online count when it changes, at most as often as its room list.</summary>
    private void SendOnlineCounts(double now)
    {
        if (now - onlineSentAt < limits.LobbyUpdateInterval) return;
        var players = PlayersOnline;
        var servers = ServersOnline;
        if (players == onlinePlayers && servers == onlineServers) return;
        onlinePlayers = players;
        onlineServers = servers;
        onlineSentAt = now;
        foreach (var c in clients.Values)
            if (c.InLobby && c.Room == null) SendOnline(c);
    }

    private void SendOnline(ServerClient c)
    {
        Begin(ServerOp.Online);
        writer.VarInt(PlayersOnline);
        writer.VarInt(ServersOnline);
        SendTo(c, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>A clean stop leaves the directory at once, so nobody is sent to a server that is gone.</summary>
    private void LeaveDirectory()
    {
        if (Link == null || !net.IsRunning) return;
        try
        {
            if (!Link.Directory.Leave(Link.ServerId).Wait(TimeSpan.FromSeconds(2))) Say("the room directory did not confirm this server's leave; its entry expires by itself");
        }
        catch (Exception e)
        {
            Say($"could not leave the room directory ({Brief(e.GetBaseException().Message)}); this server's entry expires by itself");
        }
    }

    private bool Alive(ServerClient c) => !c.Dropped && clients.TryGetValue(c.Peer.Id, out var now) && now == c;

    /// <summary>A request that arrives while the client's last one still waits on the directory is refused.</summary>
    private bool Busy(ServerClient c, ServerOp failOp)
    {
        if (!c.Routing) return false;
        Fail(c, failOp, RoomError.AlreadyInRoom, "A room request is already on its way.");
        return true;
    }
}
