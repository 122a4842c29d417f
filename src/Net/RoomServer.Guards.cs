using LiteNetLib;

namespace FourBanners.Net;

/// <summary>The server's answers to a hostile peer: oversized senders, silent games, join and guess rates, amplified relays.</summary>
public sealed partial class RoomServer
{
    /// <summary>Senders the fragment guard caught: dropped before any more of what they send is held.</summary>
    private void DropOffenders()
    {
        while (fragments.Offenders.TryDequeue(out var offender))
        {
            ServerClient? found = null;
            foreach (var c in clients.Values)
                if (c.Peer.Port == offender.Sender.Port && c.Peer.Address.Equals(offender.Sender.Address)) { found = c; break; }
            if (found != null) Drop(found, $"oversized message: {offender.Reason}");
        }
    }

    private readonly List<ServerClient> silentScratch = new();

    private void DropSilent(double now)
    {
        silentScratch.Clear();
        foreach (var c in clients.Values)
            if (now - c.LastHeard > silentSeconds) silentScratch.Add(c);
        foreach (var c in silentScratch) Drop(c, $"sent nothing for {silentSeconds:0.#} s", keepSlot: true);
    }

    private AddressState AddressOf(System.Net.IPEndPoint endPoint)
    {
        var key = endPoint.Address.ToString();
        if (!addresses.TryGetValue(key, out var a)) addresses[key] = a = new AddressState(key, Time, limits);
        return a;
    }

    private readonly List<string> idleScratch = new();

    private void ForgetIdleAddresses(double now)
    {
        if (addresses.Count < 64) return;
        idleScratch.Clear();
        foreach (var (key, a) in addresses)
            if (a.Idle(now, limits)) idleScratch.Add(key);
        foreach (var key in idleScratch) addresses.Remove(key);
    }

    /// <summary>
    /// Sends what a client asked to pass on, charged to that client's out-bytes budget as its size times the
    /// receivers; over the budget it is discarded like an over-rate message, so a small message cannot be
    /// multiplied into a flood.
    /// </summary>
    private bool RelayToRoom(ServerClient sender, ServerRoom room, bool includeSender, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var receivers = 0;
        foreach (var s in room.Slots)
            if (s.Client != null && (includeSender || s.Client != sender)) receivers++;
        if (!sender.TakeOutBytes((long)writer.Length * receivers, Time, limits))
        {
            Statistics.OverBudget++;
            sender.Discarded++;
            if (sender.Discarded > limits.MaxDiscardedMessages) Drop(sender, "asking the server to send more than its budget allows");
            return false;
        }
        SendToRoom(room, includeSender ? null : sender, method);
        return true;
    }
    /// <summary>Joins and creations cost the address one of its budget, so nobody can churn through a room's numbers.</summary>
    private bool JoinAllowed(ServerClient c, ServerOp failOp)
    {
        if (c.Address.TakeJoin(Time, limits)) return true;
        Statistics.JoinsRefused++;
        Fail(c, failOp, RoomError.TooManyRequests, "Too many room joins; wait a moment.");
        return false;
    }

    /// <summary>
    /// A locked room's password, checked unless the connection or its address is waiting out a back-off after
    /// wrong tries; a connection that keeps trying is dropped. A run of wrong tries is logged when it starts,
    /// when a back-off starts, and when it ends.
    /// </summary>
    private bool CheckPassword(ServerClient c, ServerRoom room, string password)
    {
        var now = Time;
        var mine = c.Guesses;
        var theirs = c.Address.Guesses;
        string? refusal = null;
        if (mine.Waiting(now) || theirs.Waiting(now))
        {
            Statistics.PasswordTriesRefused++;
            refusal = $"Too many wrong passwords; try again in {Math.Ceiling(Math.Max(mine.WaitUntil, theirs.WaitUntil) - now)} s.";
            mine.Miss(now, int.MaxValue, 0); // still counts towards the drop
        }
        else if (FixedTimeEquals(password, room.Password!))
        {
            EndGuessRun(c);
            mine.Hit();
            return true;
        }
        else
        {
            Statistics.WrongPasswords++;
            if (!theirs.Logged)
            {
                theirs.Logged = true;
                Say($"'{c.NickName}' ({c.Address.Address}) gave a wrong password for room \"{room.Name}\"; further tries from there are logged as a count");
            }
            var backOff = mine.Miss(now, limits.WrongPasswordsBeforeBackOff, limits.PasswordBackOffSeconds);
            if (theirs.Miss(now, limits.WrongPasswordsPerAddressBeforeBackOff, limits.PasswordBackOffSeconds))
            {
                backOff = true;
                Say($"{c.Address.Address}: {theirs.Total} wrong passwords in all; tries from there wait {theirs.WaitUntil - now:0.#} s");
            }
            refusal = backOff ? "Wrong password. Too many wrong passwords; wait before the next try." : "Wrong password.";
        }
        if (mine.Total >= limits.WrongPasswordsBeforeDrop)
        {
            Drop(c, $"{mine.Total} wrong or too early passwords");
            return false;
        }
        Fail(c, ServerOp.JoinFailed, refusal.StartsWith("Too many") ? RoomError.TooManyRequests : RoomError.WrongPassword, refusal);
        return false;
    }

    /// <summary>The run of wrong tries of this connection is over (a right password, a leave): its count goes to the log.</summary>
    private void EndGuessRun(ServerClient c)
    {
        if (c.Guesses.Total == 0) return;
        Say($"'{c.NickName}' ({c.Address.Address}): {c.Guesses.Total} wrong or too early passwords on this connection");
        c.Address.Guesses.Logged = false;
    }
}
