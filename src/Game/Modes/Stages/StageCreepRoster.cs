using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes.Stages;

/// <summary>The creeps a stage placed, as the enemies the hero's target search looks at; running until the stage ends.</summary>
public sealed class StageCreepRoster : Component, ICreepRoster
{
    public readonly List<GameObject?> creeps = new();

    public bool IsRunning => !StageProcessing.Shared(World).PauseGame;
    public IReadOnlyList<GameObject?> Enemies => creeps;

    protected override void Awake() => World.Services.Set<ICreepRoster>(this);

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<ICreepRoster>(out var r) && ReferenceEquals(r, this)) World.Services.Remove<ICreepRoster>();
    }
}
