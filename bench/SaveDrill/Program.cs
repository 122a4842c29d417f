using System.Diagnostics;
using System.Globalization;
using FourBanners.Engine;

namespace FourBanners.SaveDrill;

/// <summary>
/// The save drill: starts a game process that saves without pause, kills it (SIGKILL, as a crash or a
/// power switch of the process would) at a random moment, and checks that every save it confirmed is
/// there, whole, with the profile free for the next game. Bounded in kills and in time:
/// <code>dotnet run -c Release --project bench/SaveDrill -- [--kills N] [--seconds S] [--seed S]</code>
/// Exit 0 when every kill survived, 1 when any key was lost or a save came back torn.
/// </summary>
public static class Program
{
    private const int RoundsPerProfile = 25;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveChild.Argument) return SaveChild.Run(args[1]);
        string[] known = ["--kills", "--seconds", "--seed", "--max-delay-ms"];
        if (args.Length % 2 != 0 || args.Where((a, i) => i % 2 == 0 && !known.Contains(a)).Any())
            return Usage();
        var kills = Option(args, "--kills", 400);
        var seconds = Option(args, "--seconds", 300);
        var seed = Option(args, "--seed", 20);
        var maxDelayMs = Option(args, "--max-delay-ms", 120);
        if (kills < 1 || seconds < 1 || maxDelayMs < 1) return Usage();
        return Drill(kills, TimeSpan.FromSeconds(seconds), new Random(seed), maxDelayMs);
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: SaveDrill [--kills N] [--seconds S] [--seed S] [--max-delay-ms M]  (N, S, M whole numbers of 1 or more)");
        return 2;
    }

    private static int Drill(int kills, TimeSpan limit, Random random, int maxDelayMs)
    {
        var root = Directory.CreateTempSubdirectory("four-banners-save-drill-").FullName;
        var clock = Stopwatch.StartNew();
        int done = 0, survived = 0, midSave = 0, confirmedSaves = 0;
        var failures = new List<string>();
        try
        {
            string folder = "";
            for (; done < kills && clock.Elapsed < limit; done++)
            {
                if (done % RoundsPerProfile == 0) folder = Directory.CreateDirectory(Path.Combine(root, $"profile{done / RoundsPerProfile}")).FullName;
                var round = Round(folder, TimeSpan.FromMilliseconds(random.Next(maxDelayMs)) + TimeSpan.FromTicks(random.Next(10_000)));
                confirmedSaves += round.Confirmed;
                if (round.TempLeft) midSave++;
                if (round.Problem == null) survived++;
                else failures.Add($"kill {done + 1}: {round.Problem}");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }

        Console.WriteLine($"save drill: {survived} of {done} kills survived with every confirmed key ({confirmedSaves} confirmed saves, "
            + $"{midSave} kills left a save half-done on disk), {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var f in failures) Console.WriteLine("  " + f);
        if (done < kills) Console.WriteLine($"  stopped after {done} kills: the time limit was reached");
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed record Outcome(int Confirmed, bool TempLeft, string? Problem);

    private static Outcome Round(string folder, TimeSpan delay)
    {
        var last = -1;
        using var child = Start(folder);
        var first = child.StandardOutput.ReadLine();
        var parts = first?.Split(' ');
        if (parts is not ["holding", var from] || !int.TryParse(from, CultureInfo.InvariantCulture, out var firstSave))
            return new Outcome(0, false, $"the saving process did not take the profile: {first ?? child.StandardError.ReadToEnd()}");

        // Numbers arrive on a reader thread while this one waits its random while, so the kill lands mid-loop.
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
                if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) Volatile.Write(ref last, n);
        }) { IsBackground = true };
        reader.Start();
        Thread.Sleep(delay);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.Join();

        var tempLeft = File.Exists(Path.Combine(folder, "settings.tmp"));
        var log = new Log { Echo = null };
        using var session = ProfileSession.Open(folder, log);
        if (session.FellBack) return new Outcome(0, tempLeft, "the killed game's profile is still locked");
        if (session.Store.TakeRecoveryNotice() is { } notice) return new Outcome(0, tempLeft, $"the player would be told: {notice}");
        if (log.Lines.FirstOrDefault(l => l.Contains("damaged")) is { } damage) return new Outcome(0, tempLeft, damage);
        // A kill before the round's first save returned still leaves every earlier round's saves to check.
        var confirmed = Math.Max(Volatile.Read(ref last), firstSave - 1);
        return new Outcome(confirmed + 1 - firstSave, tempLeft, Keys.Check(session.Store, confirmed));
    }

    private static Process Start(string folder)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var viaHost = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (viaHost) start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(SaveChild.Argument);
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the saving process");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0) return fallback;
        return int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;
    }
}
