using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes.Stages;

/// <summary>The creeps a stage placed, as the enemies the hero's target search looks at; running until the stage ends.</summary>
public sealed class StageCreepRoster : Component, ICreepRoster
{
    public readonly List<GameObject?> creeps = new();

    public bool IsRunning => !StageProcessing.Shared(World).PauseGame;
    public IReadOnlyList<GameObject?> Enemies => creeps;

    // Each placed creep's body, found once: the stage screen asks who still stands every frame.
    private Combat.Enemy?[] bodies = [];

    /// <summary>The creep placed at <paramref name="index"/> when it is still in the fight (not removed, not fallen), else null.</summary>
    public GameObject? Standing(int index)
    {
        if (bodies.Length != creeps.Count)
        {
            bodies = new Combat.Enemy?[creeps.Count];
            for (var i = 0; i < creeps.Count; i++) bodies[i] = creeps[i]?.GetComponent<Combat.Enemy>();
        }
        var c = creeps[index];
        return c is { IsDestroyed: false } && bodies[index] is not { IsDead: true } ? c : null;
    }

    /// <summary>How many placed creeps are still in the fight.</summary>
    public int StandingCount()
    {
        var n = 0;
        for (var i = 0; i < creeps.Count; i++)
            if (Standing(i) != null) n++;
        return n;
    }

    protected override void Awake() => World.Services.Set<ICreepRoster>(this);

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<ICreepRoster>(out var r) && ReferenceEquals(r, this)) World.Services.Remove<ICreepRoster>();
    }
}
