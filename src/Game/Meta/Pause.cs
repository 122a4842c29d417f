using FourBanners.Engine;

namespace FourBanners.Game.Meta;

/// <summary>A pause toggle: stops time when it runs at normal speed, otherwise sets it back to normal.</summary>
public sealed class PauseGame : Component
{
    public void PauseGameFunction() => World.Time.TimeScale = World.Time.TimeScale == 1f ? 0f : 1f;
}

/// <summary>
/// The in-fight menu. Offline modes that fight on a clock (hero defense, the battle cup, the training ground) stop time while it
/// is open; the stages and the online arenas keep running, since other players or the stage's own pause
/// flag decide there.
/// </summary>
public sealed class MenuPause : Component, IDumpValues
{
    public bool StopsTime => Modes.Running.SceneMode.Of(World).PauseStopsTime;

    protected override void OnEnable()
    {
        if (StopsTime) World.Time.TimeScale = 0f;
    }

    protected override void OnDisable()
    {
        if (StopsTime && !GameObject.IsDestroyed) World.Time.TimeScale = 1f;
    }

    public void ResetTimeScale()
    {
        if (StopsTime) World.Time.TimeScale = 1f;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("mode", Modes.Running.SceneMode.Of(World).Role);
        values.Add("stopsTime", StopsTime);
    }
}
