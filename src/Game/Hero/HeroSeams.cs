using FourBanners.Engine;

namespace FourBanners.Game.Hero;

// Partners of the hero body that other parts of the game provide. The stats record and the fight
// record look them up once, when the body is created or starts, and skip what is absent.

/// <summary>The animation controller of a hero model (the body's first child): named float parameters.</summary>
public interface IAnimatorParameters
{
    void SetFloat(string name, float value);
}

/// <summary>Carried by a body that bot behaviour drives instead of the player.</summary>
public interface IBotBehaviour
{
}

/// <summary>
/// The network object of a hero body. A body without one counts as the local player's own.
/// </summary>
public interface INetworkIdentity
{
    /// <summary>True on the owner's copy, false on another player's replica.</summary>
    bool IsMine { get; }

    /// <summary>Nickname of the player who owns the network object.</summary>
    string OwnerNickName { get; }

    /// <summary>Creation data the owner sent with the object; null when there is none.</summary>
    IReadOnlyList<object?>? InstantiationData { get; }

    /// <summary>Removes the network object and the replica component, leaving a purely local body.</summary>
    void MakeLocal();
}

/// <summary>A text widget that only needs to be written (the round-trip label).</summary>
public interface ITextSink
{
    string Text { set; }
}

/// <summary>The overhead bar made from the fight record's bar template.</summary>
public interface IPlayerBar
{
    void SetTarget(PlayerManager? target);
}

/// <summary>The running battle cup, registered as a world service by its mode controller.</summary>
public interface IBattleCup
{
    string CurrentLeague { get; }
    int CurrentStage { get; }
    void AddEnemy(GameObject bot);
}

/// <summary>The arena manager of an online room, registered as a world service.</summary>
public interface IArenaManager
{
    /// <summary>Adds a hero body to the room's list of heroes.</summary>
    void AddPlayer(GameObject hero);
    void LeaveRoom();
}
