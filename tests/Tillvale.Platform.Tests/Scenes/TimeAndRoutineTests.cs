/*
 * Checks frame time, physics steps, routines and repeating calls against exact counts. The tests
 * run a headless host at its 0.02 second frame unless they set FrameTime, advance it by frames or
 * seconds, and then read a journal, a counter or IsRunning. Waits and repeats are measured in time
 * but can only act when a frame runs, so the expected numbers follow from both.
 */
using System.Collections;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Scenes;

public class TimeAndRoutineTests
{
    /// <summary>
    /// A step covers 0.02 seconds of game time: 10 frames of 0.05 make 0.5 seconds, or 25 steps,
    /// and 10 of 0.01 make 5. Two frames of 1 second would need 100 steps, but the cap of 8 per
    /// frame leaves 16.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 10, 25)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f, 2, 16)]
    public void PhysicsStepsFollowScaledTimeAtFiftyPerSecondWithACapPerFrame(float frameTime, int frames, int expectedSteps)
    {
        using var host = Hosts.WithEmptyScene();
        // Raised so that the 1 second frames reach the physics loop at full length, and the step
        // cap is what limits them.
        host.Engine.Time.MaximumDeltaTime = 1f;
        var recorder = host.Engine.Create("o").AddComponent<Recorder>();
        host.Step();
        recorder.Journal.Clear();
        host.FrameTime = frameTime;
        host.Step(frames);
        Assert.Equal(expectedSteps, recorder.Journal.Count(j => j == "r:FixedUpdate"));
        Assert.Equal(frames, recorder.Journal.Count(j => j == "r:Update"));
    }

    [Fact]
    public void NoPhysicsStepAndNoGameTimeWhileTheTimeScaleIsZero()
    {
        using var host = Hosts.WithEmptyScene();
        var recorder = host.Engine.Create("o").AddComponent<Recorder>();
        host.Step();
        recorder.Journal.Clear();
        var time = host.Engine.Time;
        var before = time.TimeSinceStart;
        time.TimeScale = 0f;
        host.Step(20);
        Assert.DoesNotContain("r:FixedUpdate", recorder.Journal);
        // Update goes on at time scale zero; only physics and game time stand still, while
        // unscaled time keeps its 0.02 per frame.
        Assert.Equal(20, recorder.Journal.Count(j => j == "r:Update"));
        Assert.Equal(before, time.TimeSinceStart);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.02f, time.UnscaledDeltaTime);
    }

    [Fact]
    public void RoutinesResumeAtTheirWaitPoints()
    {
        using var host = Hosts.WithEmptyScene();
        var probe = host.Engine.Create("o").AddComponent<RoutineProbe>();
        var startFrame = host.Engine.Time.FrameCount;
        var routine = probe.StartRoutine(probe.Run([null, Wait.FixedStep, Wait.Seconds(0.1f)]));
        // A routine runs up to its first wait inside StartRoutine, so this entry exists before any
        // step.
        Assert.Equal([$"before 0 at frame {startFrame}"], probe.Journal);
        host.Step();
        host.Step();
        // The 0.1 second wait begins at frame startFrame + 2 and takes 0.1 / 0.02 = 5 frames,
        // ending at startFrame + 7. These six steps reach startFrame + 8, one frame to spare.
        host.Step(6);
        Assert.False(routine.IsRunning);
        Assert.Equal(
            [$"before 0 at frame {startFrame}",
             $"after 0 at frame {startFrame + 1}", $"before 1 at frame {startFrame + 1}",
             $"after 1 at frame {startFrame + 2}", $"before 2 at frame {startFrame + 2}",
             $"after 2 at frame {startFrame + 7}"],
            probe.Journal);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        using var host = Hosts.WithEmptyScene();
        var probe = host.Engine.Create("o").AddComponent<RoutineProbe>();
        var game = probe.StartRoutine(probe.Run([Wait.Seconds(0.5f)]));
        var real = probe.StartRoutine(probe.Run([Wait.RealSeconds(0.5f)]));
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        host.Engine.Time.TimeScale = 1f;
        // The game wait made no progress during the frozen second, so it still needs its whole 0.5
        // seconds; the extra 0.02 is one frame of margin.
        host.RunSeconds(0.52f);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void ARoutineEndsWithItsDestroyedObjectAndANestedRoutineIsAwaited()
    {
        using var host = Hosts.WithEmptyScene();
        var probe = host.Engine.Create("o").AddComponent<RoutineProbe>();
        var outer = probe.StartRoutine(Outer(probe));
        host.Step(3);
        // The outer routine yields the inner one and must not resume until that has ended, which
        // fixes this order.
        Assert.Equal(["inner done", "outer done"], probe.Journal);

        // This routine never ends by itself, so when it stops, the destruction of its object must
        // be the cause.
        var endless = probe.StartRoutine(Endless());
        probe.SceneObject.Destroy();
        host.Step();
        Assert.False(endless.IsRunning);
        Assert.False(outer.IsRunning);

        static IEnumerator Outer(RoutineProbe p)
        {
            yield return Inner(p);
            p.Journal.Add("outer done");
        }

        static IEnumerator Inner(RoutineProbe p)
        {
            yield return null;
            p.Journal.Add("inner done");
        }

        static IEnumerator Endless()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void RepeatingCallsRunByNameUntilCancelled()
    {
        using var host = Hosts.WithEmptyScene();
        var probe = host.Engine.Create("o").AddComponent<RoutineProbe>();
        var calls = 0;
        probe.InvokeRepeating("Turn", () => calls++, 0.1f, 0.2f);
        Assert.True(probe.IsInvoking("Turn"));
        // The calls fall at 0.1, 0.3 and 0.5 seconds, and the next would be at 0.7. The extra 0.01
        // keeps the third clear of rounding.
        host.RunSeconds(0.51f);
        Assert.Equal(3, calls);
        probe.CancelInvoke();
        host.RunSeconds(1f);
        Assert.Equal(3, calls);
        Assert.False(probe.IsInvoking("Turn"));
    }

    [Fact]
    public void ARepeatShorterThanAFrameStillMakesItsCallsPerSecond()
    {
        using var host = Hosts.WithEmptyScene();
        var probe = host.Engine.Create("o").AddComponent<RoutineProbe>();
        var calls = 0;
        probe.InvokeRepeating("Turn", () => calls++, 0f, 0.015f);
        host.RunSeconds(3f);
        // 3 / 0.015 gives 200 calls plus the one at time zero, with a little room for rounding. At
        // one call per 0.02 second frame there would be only about 150, so some frames must make
        // two.
        Assert.InRange(calls, 199, 202);
    }

    [Fact]
    public void ARoutineOnAnInactiveObjectDoesNotStart()
    {
        using var host = Hosts.WithEmptyScene();
        var o = host.Engine.Create("o");
        var probe = o.AddComponent<RoutineProbe>();
        o.SetActive(false);
        var routine = probe.StartRoutine(probe.Run([null]));
        // StartRoutine still returns a routine object, but one that is not running, and the empty
        // journal shows that not even its first part ran.
        Assert.False(routine.IsRunning);
        Assert.Empty(probe.Journal);
    }
}
