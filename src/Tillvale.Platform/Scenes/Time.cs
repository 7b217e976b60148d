namespace Tillvale.Platform.Scenes;

/// <summary>Frame and physics-step timing, the game-time scale and the running clocks of the loop.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Longest frame the loop simulates; a longer stall (a debugger, a drag of the window) is cut to this.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Scaled seconds of this frame; inside a physics step it is the step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Game-time scale: 1 is normal speed, 0 freezes game time and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds since the loop started.</summary>
    public double TimeSinceStart { get; private set; }

    public double RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        frameDelta = unscaledSeconds * timeScale;
        TimeSinceStart += frameDelta;
        RealtimeSinceStartup += unscaledSeconds;
        FixedAccumulator += frameDelta;
    }

    internal void EnterFixedStep() => InFixedStep = true;

    internal void ExitFixedStep()
    {
        InFixedStep = false;
        FixedStepCount++;
    }
}
