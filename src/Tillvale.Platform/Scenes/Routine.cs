/*
 * Runs iterator-based routines cooperatively on the caller's thread. Start runs a body at once up
 * to its first yield, and Schedule turns the yielded value into a wait stored on the routine. The
 * two resume methods poll those waits and call Step, which advances the body and either schedules
 * it again or finishes it. A parent waiting on a child is not polled; Finish steps it directly.
 * The list of running routines and each routine's IsRunning flag change together in Stop.
 */
using System.Collections;

namespace Tillvale.Platform.Scenes;

/// <summary>A running timed routine. It ends when its iterator ends, when stopped, or with its object.</summary>
public sealed class Routine : IWaitCondition
{
    internal enum WaitKind { Frame, FixedStep, GameSeconds, RealSeconds, Condition, Child }

    internal Routine(Component owner, IEnumerator body, string? repeatName)
    {
        Owner = owner;
        Body = body;
        RepeatName = repeatName;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
    /// <summary>
    /// Null for ordinary routines; a name marks one that IsRepeating and CancelRepeating can find.
    /// </summary>
    internal string? RepeatName { get; }
    internal Routine? WaitingParent { get; set; }
    internal WaitKind Kind { get; set; }
    /// <summary>
    /// A frame number or a fixed-step number, depending on Kind.
    /// </summary>
    internal long ResumeStamp { get; set; }
    internal double ResumeTime { get; set; }
    internal IWaitCondition? Condition { get; set; }

    public bool IsRunning { get; internal set; } = true;

    bool IWaitCondition.IsDone => !IsRunning;

    public void Stop() => Owner.Engine.Routines.Stop(this);
}

/// <summary>Runs every component's routines at the engine's resume points.</summary>
public sealed class RoutineRunner
{
    /// <summary>Slack on timed waits so that five frames of 0.02 s end a 0.1 s wait despite float rounding.</summary>
    private const double TimeTolerance = 1e-5;

    private readonly Engine engine;
    private readonly List<Routine> running = new();

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator body, string? repeatName = null)
    {
        var routine = new Routine(owner, body, repeatName);
        if (!owner.SceneObject.ActiveInHierarchy || !owner.SceneObject.IsAlive)
        {
            engine.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            // The routine is returned already ended, so a parent that yielded it continues instead
            // of waiting.
            routine.IsRunning = false;
            return routine;
        }
        // Added before the first step, because the body may finish or be stopped during it and
        // Stop must find it in the list.
        running.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StartRepeating(Component owner, string name, Action call, float delay, float rate) =>
        Start(owner, Repeat(call, delay, rate), name);

    internal bool IsRepeating(Component owner, string name) =>
        running.Exists(r => r.IsRunning && r.Owner == owner && r.RepeatName == name);

    internal void CancelRepeating(Component owner, string? name)
    {
        // A null name cancels all of the owner's repeating calls but leaves its ordinary routines
        // running. The copy is needed because Stop removes from the list.
        foreach (var r in running.ToArray())
            if (r.Owner == owner && r.RepeatName is not null && (name is null || r.RepeatName == name)) Stop(r);
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        running.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running.ToArray())
            if (r.Owner == owner) Stop(r);
    }

    internal void StopAll(SceneObject sceneObject)
    {
        if (running.Count == 0) return;
        foreach (var r in running.ToArray())
            if (r.Owner.SceneObject == sceneObject) Stop(r);
    }

    /// <summary>Resumes routines waiting for a frame, for game or real seconds, or on a condition.</summary>
    internal void ResumeAfterUpdate()
    {
        var time = engine.Time;
        // Iterates over a snapshot, since a step may start or stop routines. Ones started during
        // the pass wait for a later pass, and the IsRunning check skips ones stopped earlier in
        // it.
        foreach (var r in running.ToArray())
        {
            if (!r.IsRunning) continue;
            var ready = r.Kind switch
            {
                Routine.WaitKind.Frame => r.ResumeStamp <= time.FrameCount,
                Routine.WaitKind.GameSeconds => time.TimeSinceStart >= r.ResumeTime - TimeTolerance,
                Routine.WaitKind.RealSeconds => time.RealtimeSinceStartup >= r.ResumeTime - TimeTolerance,
                Routine.WaitKind.Condition => r.Condition!.IsDone,
                _ => false,
            };
            if (ready) Step(r);
        }
    }

    /// <summary>Resumes routines waiting for the physics step that has just run.</summary>
    internal void ResumeAfterFixedStep()
    {
        foreach (var r in running.ToArray())
            if (r.IsRunning && r.Kind == Routine.WaitKind.FixedStep && r.ResumeStamp <= engine.Time.FixedStepCount) Step(r);
    }

    private void Step(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Routine on '{routine.Owner.SceneObject.Name}' failed: {e}");
            // A body that throws counts as ended, so its waiting parent still resumes.
            more = false;
        }
        // The body may have stopped its own routine while running; scheduling it again would give
        // a stopped routine a new wait.
        if (!routine.IsRunning) return;
        if (!more)
        {
            Finish(routine);
            return;
        }
        Schedule(routine, routine.Body.Current);
    }

    private void Schedule(Routine routine, object? yielded)
    {
        var time = engine.Time;
        switch (yielded)
        {
            case null:
                routine.Kind = Routine.WaitKind.Frame;
                // A yield in frame 10 stores 11, so the routine cannot resume again within frame
                // 10.
                routine.ResumeStamp = time.FrameCount + 1;
                break;
            case Wait.FixedStepWait:
                routine.Kind = Routine.WaitKind.FixedStep;
                routine.ResumeStamp = time.FixedStepCount + 1;
                break;
            case SecondsWait wait:
                routine.Kind = wait.RealTime ? Routine.WaitKind.RealSeconds : Routine.WaitKind.GameSeconds;
                routine.ResumeTime = (wait.RealTime ? time.RealtimeSinceStartup : time.TimeSinceStart) + wait.Seconds;
                break;
            case IEnumerator nested:
                var child = Start(routine.Owner, nested);
                WaitOnChild(routine, child);
                break;
            // Must come before the IWaitCondition case, which Routine also matches; here the
            // parent is resumed by Finish rather than by polling.
            case Routine other:
                WaitOnChild(routine, other);
                break;
            case IWaitCondition condition:
                routine.Kind = Routine.WaitKind.Condition;
                routine.Condition = condition;
                break;
            default:
                routine.Kind = Routine.WaitKind.Frame;
                routine.ResumeStamp = time.FrameCount + 1;
                break;
        }
    }

    private void WaitOnChild(Routine parent, Routine child)
    {
        // The child may have ended within its first step, or before it was yielded, so no later
        // Finish would wake the parent.
        if (!child.IsRunning)
        {
            Step(parent);
            return;
        }
        parent.Kind = Routine.WaitKind.Child;
        child.WaitingParent = parent;
    }

    private void Finish(Routine routine)
    {
        // Stopped before the parent is stepped, so the parent's code already sees this routine as
        // ended.
        Stop(routine);
        if (routine.WaitingParent is { IsRunning: true } parent) Step(parent);
    }

    /// <summary>
    /// Calls after the delay and then once per <paramref name="rate"/> seconds of game time; calls that
    /// fall due within one frame all run in it, so a rate shorter than a frame keeps its count per second.
    /// </summary>
    private IEnumerator Repeat(Action call, float delay, float rate)
    {
        yield return Wait.Seconds(delay);
        var time = engine.Time;
        // Due times advance from the first call by whole rates, so late frames do not add drift.
        // With rate 0.25 and a first call at 1.0, a resume at 1.6 makes the calls due at 1.25 and
        // 1.5, then waits 0.15 for 1.75.
        var due = time.TimeSinceStart;
        while (true)
        {
            call();
            // A zero or negative rate means a single call; without this exit the inner loop would
            // never end, as due would not move forward.
            if (rate <= 0f) yield break;
            due += rate;
            while (time.TimeSinceStart >= due)
            {
                call();
                due += rate;
            }
            yield return Wait.Seconds((float)(due - time.TimeSinceStart));
        }
    }
}
