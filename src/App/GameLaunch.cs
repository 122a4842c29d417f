using FourBanners.App.CommandLine;
using FourBanners.App.Net;
using FourBanners.Engine;
using FourBanners.Game;

namespace FourBanners.App;

/// <summary>
/// The game as the play command starts it: the player's locked profile, the game's scenes and
/// templates, the room service, and the first scene of the table loaded.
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

    public static GameLaunch Open(LaunchOptions options, TextWriter error)
    {
        var log = new Log { Echo = error };
        var session = ProfileSession.Open(ProfileLocation.Resolve(options.Profile), log);
        try
        {
            var world = GameWorld.Create(new WorldOptions { Seed = Environment.TickCount, Store = session.Store, Log = log, FaultsFailStep = false });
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
