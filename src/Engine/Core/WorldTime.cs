namespace FourBanners.Engine;

/// <summary>Frame time, the fixed physics step, time scale and the frame counter of one world.</summary>
public sealed class WorldTime
{
    public const float DefaultFixedDelta = 0.02f;
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;

    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }

    /// <summary>True while the physics steps of this frame run (FixedUpdate sees the fixed delta as its frame time).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The delta a component should use now: the fixed step inside physics steps, else the frame's.</summary>
    public float Delta => InFixedStep ? FixedDeltaTime : DeltaTime;

    /// <summary>0 pauses physics steps, scaled waits and scaled time; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale cannot be negative");
            timeScale = value;
        }
    }

    /// <summary>Frames per second the window aims for; -1 means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Rendering quality level 0 to 5, applied by the window.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, 5);
    }
    private int qualityLevel = 3;

    internal float accumulator;

    /// <summary>Longest frame the world simulates at once, so a stall does not snowball into many steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
}
