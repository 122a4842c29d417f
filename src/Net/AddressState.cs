namespace FourBanners.Net;

/// <summary>What the server keeps about one address across all of its connections.</summary>
internal sealed class AddressState
{
    public AddressState(string address, double now, NetLimits limits)
    {
        Address = address;
        joinTokens = limits.JoinBurstPerAddress;
        lastJoinRefill = now;
    }

    public string Address { get; }
    public int Clients { get; set; }
    public PasswordGuard Guesses { get; } = new();

    private double joinTokens;
    private double lastJoinRefill;

    /// <summary>Takes one room join from the address's budget; false when it joins faster than allowed.</summary>
    public bool TakeJoin(double now, NetLimits limits)
    {
        joinTokens = Math.Min(limits.JoinBurstPerAddress, joinTokens + (now - lastJoinRefill) * limits.JoinsPerSecondPerAddress);
        lastJoinRefill = now;
        if (joinTokens < 1) return false;
        joinTokens -= 1;
        return true;
    }

    /// <summary>Nothing left worth keeping: no connection, no wait pending, a full join budget.</summary>
    public bool Idle(double now, NetLimits limits) =>
        Clients == 0 && Guesses.Idle(now) &&
        joinTokens + (now - lastJoinRefill) * limits.JoinsPerSecondPerAddress >= limits.JoinBurstPerAddress;
}

/// <summary>
/// Wrong passwords in a row: past a count, tries wait for a back-off that doubles each time. A right password
/// ends a connection's run; an address's run ends only after a quiet minute, so a right password for a room of
/// one's own does not clear the count of guesses at another.
/// </summary>
internal sealed class PasswordGuard
{
    private const double QuietSeconds = 60;
    private double lastMiss = double.NegativeInfinity;
    public int Wrong { get; private set; }
    public int Total { get; private set; }
    public double WaitUntil { get; private set; }
    public bool Logged { get; set; }
    private int backOffs;

    public bool Waiting(double now) => now < WaitUntil;

    public bool Idle(double now) => Wrong == 0 && !Waiting(now) && now > WaitUntil + 60;

    /// <summary>Counts a wrong try; true when it starts a back-off.</summary>
    public bool Miss(double now, int beforeBackOff, double backOffSeconds)
    {
        if (now - lastMiss > QuietSeconds && !Waiting(now))
        {
            Wrong = 0;
            backOffs = 0;
        }
        lastMiss = now;
        Wrong++;
        Total++;
        if (Wrong < beforeBackOff) return false;
        WaitUntil = now + backOffSeconds * Math.Pow(2, Math.Min(backOffs, 8));
        backOffs++;
        Wrong = 0;
        return true;
    }

    public void Hit()
    {
        Wrong = 0;
        backOffs = 0;
    }
}
