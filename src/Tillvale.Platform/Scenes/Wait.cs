namespace Tillvale.Platform.Scenes;

/// <summary>Something a routine can wait on until it reports done (a scene load, for example).</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}

/// <summary>
/// What a timed routine yields. <c>yield return null</c> (or <see cref="NextFrame"/>) waits for the
/// next frame; a nested iterator or a <see cref="Routine"/> waits for it to finish.
/// </summary>
public static class Wait
{
    public static object? NextFrame => null;

    /// <summary>Resume right after the next physics step.</summary>
    public static readonly object FixedStep = new FixedStepWait();

    /// <summary>Resume after this many seconds of game time (scaled, frozen while the time scale is 0).</summary>
    public static SecondsWait Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static SecondsWait RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resume in the first frame (after its updates) in which the condition holds.</summary>
    public static IWaitCondition Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class FixedStepWait;

    private sealed class UntilWait(Func<bool> condition) : IWaitCondition
    {
        public bool IsDone => condition();
    }
}

/// <summary>A wait of some seconds in game or real time.</summary>
public sealed class SecondsWait(float seconds, bool realTime)
{
    public float Seconds { get; } = seconds;
    public bool RealTime { get; } = realTime;
}
