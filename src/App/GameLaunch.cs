using FourBanners.App.CommandLine;
using FourBanners.App.Net;
using FourBanners.Engine;
using FourBanners.Game;

namespace FourBanners.App;

/// <summary>
/// The game as the play command starts it: the player's locked profile, the game's scenes and
/// templates with every content file read, the room service, and the first scene of the table loaded.
/// </summary>
public sealed class GameLaunch : IDisposable
{
    private readonly ProfileSession session;

    private GameLaunch(ProfileSession session, World world)
    {
        this.session = session;
        World = world;
    }

    public World World { get; }

    /// <summary>The folder actually in use (a temporary one when another game holds the player's).</summary>
    public string ProfileDirectory => session.Directory;

    /// <summary>The launched game, or null after clear lines on <paramref name="error"/> when the profile or the content cannot be used.</summary>
    public static GameLaunch? Open(LaunchOptions options, TextWriter error, Func<WorldOptions, World>? makeWorld = null)
    {
        var log = new Log { Echo = error };
        var session = StartChecks.OpenProfile(options.Profile, log, error);
        if (session == null) return null;
        try
        {
            var world = StartChecks.MakeWorld(makeWorld ?? GameWorld.Create,
                new WorldOptions { Seed = Environment.TickCount, Store = session.Store, Log = log, FaultsFailStep = false }, error);
            if (world == null)
            {
                session.Dispose();
                return null;
            }
            options.ApplyAds(world);
            var net = NetworkSetup.Install(world, options.Network, error);
            if (net != null) AppDomain.CurrentDomain.ProcessExit += (_, _) => net.Dispose();
            world.Scenes.Load(world.Scenes.Table[0].BuildIndex);
            return new GameLaunch(session, world);
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    public void Dispose() => session.Dispose();
}
