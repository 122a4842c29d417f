/*
 * Checks that a profile survives its game being killed in the middle of saving. A child process
 * saves in a loop and prints the number of each finished save; the test reads some of them, kills
 * the child, then opens the same folder and looks for every confirmed key. The three rounds share
 * one folder, so later rounds also build on data left by earlier kills.
 */
using System.Diagnostics;

namespace FourBanners.Engine.Tests.Store;

public class CrashTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = TestLog.Quiet();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killing_a_game_in_the_middle_of_saving_loses_no_saved_key_and_frees_its_profile()
    {
        var confirmed = -1;
        for (var round = 0; round < 3; round++)
        {
            using var child = StartChild();
            Assert.Equal("holding", NextLine(child));

            // While the child holds the profile, a second game gets a stand-in.
            using (var second = ProfileSession.Open(folder.Path, log))
                Assert.True(second.FellBack);

            // Let it save a while, then kill it wherever it happens to be.
            for (var seen = 0; seen < 40 + 17 * round; seen++)
                confirmed = int.Parse(NextLine(child));
            child.Kill(entireProcessTree: true);
            // The lock is freed only once the process has really ended, so the folder must not be
            // opened before then.
            child.WaitForExit();

            // The dead child's lock is gone, and every save it confirmed is there.
            using var session = ProfileSession.Open(folder.Path, log);
            Assert.False(session.FellBack);
            var store = session.Store;
            Assert.Null(store.TakeRecoveryNotice());
            // Saves are numbered from 0, so confirming save 39 means at least 40 were made. The
            // child may have saved more than was read.
            Assert.True(store.GetInt("saves") > confirmed, $"saves {store.GetInt("saves")} after confirmed save {confirmed}");
            for (var i = 0; i <= confirmed; i++) Assert.Equal(i, store.GetInt($"save{i}", -1));
            Assert.StartsWith("line ", store.GetString("last"));
            Assert.EndsWith("\n\"quoted\" 🗝", store.GetString("last"));
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
    }

    private static string NextLine(Process child) =>
        child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the child process stopped early: " + child.StandardError.ReadToEnd());

    private Process StartChild()
    {
        var testAssembly = typeof(CrashTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), [testAssembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // .NET runs the startup hook in this assembly before the program's own entry point, which
        // lets the test assembly serve as the child.
        start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
        start.Environment[SaveLoopChild.DirectoryVariable] = folder.Path;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the child process");
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
