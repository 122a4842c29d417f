using FourBanners.Engine;
using FourBanners.Engine.Tests.Store;

/// <summary>
/// Lets the test assembly double as the child process of the crash test: started with
/// DOTNET_STARTUP_HOOKS pointing at this assembly and the folder variable set, the runtime calls this
/// before the (empty) generated entry point, and it never returns. In the test host the variable is
/// unset and this is never called.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var directory = Environment.GetEnvironmentVariable(SaveLoopChild.DirectoryVariable);
        if (!string.IsNullOrEmpty(directory)) SaveLoopChild.Run(directory);
    }
}

namespace FourBanners.Engine.Tests.Store
{
    /// <summary>Holds a profile and saves in a loop, telling its parent after each save, until it is killed.</summary>
    internal static class SaveLoopChild
    {
        public const string DirectoryVariable = "FOUR_BANNERS_TEST_SAVE_LOOP_DIR";

        public static void Run(string directory)
        {
            var session = ProfileSession.Open(directory, new Log { Echo = null });
            var store = session.Store;
            var first = store.GetInt("saves");
            Console.Out.WriteLine(session.FellBack ? "fell back" : "holding");
            Console.Out.Flush();
            for (var i = first; ; i++)
            {
                store.SetInt($"save{i}", i);
                store.SetString("last", $"line {i}\n\"quoted\" 🗝");
                store.SetInt("saves", i + 1);
                store.Save();
                Console.Out.WriteLine(i);
                Console.Out.Flush();
            }
        }
    }
}
