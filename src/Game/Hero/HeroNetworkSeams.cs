using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Platform;

namespace FourBanners.Game.Hero;

// What the hero's movement, spawn and camera ask of the room service and of the fight modes. Each is
// an optional world service: a world without it answers as an offline game that is not in a room.

/// <summary>The room's list of hero bodies (every player's). Entries may be destroyed bodies.</summary>
public interface IRoomHeroes
{
    List<GameObject?> Heroes { get; }
}

/// <summary>The enemies a fight mode offers the player's target search, and whether that fight is running.</summary>
public interface IEnemyRoster
{
    bool IsRunning { get; }
    IReadOnlyList<GameObject?> Enemies { get; }
}

/// <summary>The battle cup's list of enemy heroes.</summary>
public interface IBattleCupRoster : IEnemyRoster
{
}

/// <summary>The list of created creeps of a creep fight (the hero defense; the training ground's dummies).</summary>
public interface ICreepRoster : IEnemyRoster
{
}

/// <summary>The team battle's mode value (1 red, 2 blue) for the local player's team.</summary>
public interface ITeamBattleMode
{
    int Mode { get; }

    /// <summary>Both bodies are heroes of one team, as this client knows the teams (false while either is unknown).</summary>
    bool SameTeam(GameObject a, GameObject b) => false;
}

/// <summary>A cooldown on an action button: whether a press may go through now.</summary>
public interface IButtonCooldown
{
    bool AllowPress();
}

/// <summary>The menu's avatar panel that the showcase refreshes before it shows a hero.</summary>
public interface IAvatarPanel
{
    void Refresh();
}

public static class HeroSpawning
{
    /// <summary>Creates a hero body by template name through the room service's networked creation, which also works while not connected.</summary>
    public static GameObject NetworkInstantiate(World world, string templateName, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null) =>
        world.Multiplayer().Instantiate(templateName, position, rotation, group, data);
}

/// <summary>
/// Parts the online play adds to every fight body the hero templates build (the replica, the chat, the arena
/// statistics, the team membership). The online play registers them when a world is made, so the templates
/// need not name them; a world without online play builds bodies without them.
/// </summary>
public sealed class HeroBodyParts
{
    private readonly List<Action<GameObject>> parts = new();

    public static HeroBodyParts Of(World world) => world.Services.Shared<HeroBodyParts>();

    /// <summary>Adds a part builder once (installing twice is harmless).</summary>
    public void Use(Action<GameObject> part)
    {
        if (!parts.Contains(part)) parts.Add(part);
    }

    public void AddTo(GameObject body)
    {
        foreach (var p in parts) p(body);
    }
}
