using System.Collections.Frozen;
using FourBanners.Engine;

namespace FourBanners.Game.Modes.Running;

/// <summary>
/// The modes of one world: which mode each scene plays, and the running one. Scenes get their mode from
/// their row's role when the front end registers them; developers' scenes name theirs in code. A scene
/// with no mode (a test's bare scene) runs <see cref="UnlistedScene"/>.
/// </summary>
public sealed class SceneModes
{
    /// <summary>Every mode of the game by its role word, found among the mode classes themselves.</summary>
    public static readonly FrozenDictionary<string, Type> Roles = FindRoles();

    private readonly Dictionary<int, SceneMode> byIndex = new();
    private readonly World world;
    private SceneEntry? runningEntry;
    private SceneMode running = new UnlistedScene();

    private SceneModes(World world) => this.world = world;

    public static SceneModes Of(World world) => world.Services.GetOrCreate(() => new SceneModes(world));

    /// <summary>A fresh mode of <paramref name="role"/>, or null for a word no mode answers to.</summary>
    public static SceneMode? Create(string role) =>
        Roles.TryGetValue(role, out var type) ? (SceneMode)Activator.CreateInstance(type)! : null;

    /// <summary>Gives the scene at <paramref name="buildIndex"/> its mode.</summary>
    public void Use(int buildIndex, SceneMode mode) => byIndex[buildIndex] = mode;

    /// <summary>Gives the scene at <paramref name="buildIndex"/> a fresh mode of <paramref name="role"/>; a role no mode answers to is a fault of the caller.</summary>
    public void Use(int buildIndex, string role) =>
        Use(buildIndex, Create(role) ?? throw new ArgumentException($"no mode answers to the role \"{role}\"", nameof(role)));

    public SceneMode? ForScene(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    /// <summary>The mode of the active scene, taken afresh whenever another scene has become active.</summary>
    public SceneMode Running
    {
        get
        {
            var active = world.Scenes.Active;
            if (!ReferenceEquals(active, runningEntry))
            {
                runningEntry = active;
                running = (active != null ? ForScene(active.BuildIndex) : null) ?? new UnlistedScene();
            }
            return running;
        }
    }

    private static FrozenDictionary<string, Type> FindRoles()
    {
        var roles = new Dictionary<string, Type>();
        foreach (var type in typeof(SceneMode).Assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(SceneMode)) || type == typeof(UnlistedScene)) continue;
            var role = ((SceneMode)Activator.CreateInstance(type)!).Role;
            if (!roles.TryAdd(role, type))
                throw new InvalidOperationException($"the modes {roles[role].Name} and {type.Name} both answer to the role \"{role}\"");
        }
        return roles.ToFrozenDictionary();
    }
}

/// <summary>A scene registered without a mode: no offline fight, the hero stays a network object, creeps are targets.</summary>
public sealed class UnlistedScene : SceneMode
{
    public override string Role => "";
    public override EnemyRoster Enemies => EnemyRoster.Creeps;
}
