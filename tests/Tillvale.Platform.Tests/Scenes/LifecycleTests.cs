/*
 * Pins down when the engine calls component hooks: on creation, enabling, parent switching,
 * destruction, pause, quit, scene change and disposal. The tests build objects in a headless host,
 * advance it with Step, and compare the exact strings a Recorder writes to its Journal, clearing
 * the journal where earlier calls would get in the way. Calls made between steps matter as much as
 * the steps, since some hooks run inside the call and others wait for a frame.
 */
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInContractOrderAcrossFrames()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(engine => engine.Scenes.Register("S", e =>
        {
            // The shared journal is assigned after AddComponent returns, yet it still receives
            // Awake and OnEnable. Those hooks are therefore held until the scene activates, unlike
            // for objects created at run time.
            e.Create("a").AddComponent<Recorder>().Journal = journal;
            return [];
        }));
        host.Engine.Scenes.Load("S");
        host.Step();
        // The frame that activates the scene makes only the creation calls; Start and the frame
        // hooks belong to the next one.
        Assert.Equal(["r:Awake", "r:OnEnable"], journal);

        journal.Clear();
        host.Step(2);
        Assert.Equal(
            ["r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGui",
             "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGui"],
            journal);
    }

    [Fact]
    public void CreationCallsComeBeforeTheObjectIsHandedBackAndStartWaitsForTheNextFrame()
    {
        using var host = Hosts.WithEmptyScene();
        var recorder = host.Engine.Create("made at run time").AddComponent<Recorder>();
        // No frame has run yet, so both hooks were called inside AddComponent.
        Assert.Equal(["r:Awake", "r:OnEnable"], recorder.Journal);
        host.Step();
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGui"], recorder.Journal);
        host.Step(5);
        // Six frames have passed by now, and Start must still appear exactly once.
        Assert.Single(recorder.Journal, "r:Start");
    }

    [Fact]
    public void DisabledComponentIsAwakenedButNotEnabledOrStartedUntilEnabled()
    {
        using var host = Hosts.WithEmptyScene();
        var o = host.Engine.Create("o");
        o.SetActive(false);
        // Two things hold the component back: its object is inactive, which delays even Awake, and
        // it is itself disabled, which delays OnEnable and Start. The test lifts them one at a
        // time.
        var recorder = new Recorder { Enabled = false };
        o.AddComponent(recorder);
        Assert.Empty(recorder.Journal);

        o.SetActive(true);
        host.Step(2);
        Assert.Equal(["r:Awake"], recorder.Journal);

        recorder.Enabled = true;
        // The first enabling gives OnEnable and, in this step, Start. Turning it off and on again
        // adds one OnDisable and a second OnEnable, but neither Awake nor Start is repeated, hence
        // the counts 1, 1, 2 and 1.
        host.Step();
        recorder.Enabled = false;
        recorder.Enabled = true;
        host.Step();
        Assert.Equal(1, recorder.Journal.Count(j => j == "r:Awake"));
        Assert.Equal(1, recorder.Journal.Count(j => j == "r:Start"));
        Assert.Equal(2, recorder.Journal.Count(j => j == "r:OnEnable"));
        Assert.Equal(1, recorder.Journal.Count(j => j == "r:OnDisable"));
    }

    [Fact]
    public void SwitchingAParentOffDisablesChildrenAndStopsTheirHooksAndRoutines()
    {
        using var host = Hosts.WithEmptyScene();
        var parent = host.Engine.Create("parent");
        var child = host.Engine.Create("child", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        var probe = child.AddComponent<RoutineProbe>();
        // Three waits outlast the single step below, so the routine is still unfinished when the
        // parent is switched off, and its end can only come from that.
        var routine = probe.StartRoutine(probe.Run([null, null, null]));
        host.Step();
        recorder.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched; only the state it takes from its parent has
        // changed. That is why reactivating the parent is enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(routine.IsRunning);
        host.Step(3);
        Assert.Equal(["r:OnDisable"], recorder.Journal);

        parent.SetActive(true);
        host.Step();
        // Coming back runs OnEnable again but not Start, which already ran in the first step.
        Assert.Equal(["r:OnDisable", "r:OnEnable", "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGui"], recorder.Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenTheObjectIsNotLive()
    {
        using var host = Hosts.WithEmptyScene();
        var parent = host.Engine.Create("parent");
        var childRecorder = host.Engine.Create("child", parent.Transform).AddComponent<Recorder>();
        host.Step();
        childRecorder.Journal.Clear();

        parent.Destroy();
        // Destroy only marks the object. Until the frame ends it stays live and can be found, and
        // its child still gets a full round of hooks before OnDisable and OnDestroy.
        Assert.True(Live(parent));
        Assert.Same(parent, host.Engine.Find("parent"));
        host.Step();
        Assert.False(Live(parent));
        Assert.False(Live(childRecorder));
        Assert.Null(host.Engine.Find("parent"));
        Assert.Equal(["r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnGui", "r:OnDisable", "r:OnDestroy"], childRecorder.Journal);
        // A null reference counts as not live, so callers can use Live without a null check of
        // their own.
        Assert.False(Live((SceneObject?)null));
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        using var host = Hosts.WithEmptyScene();
        var o = host.Engine.Create("o");
        var recorder = o.AddComponent<Recorder>();
        recorder.Destroy();
        host.Step();
        Assert.True(Live(o));
        Assert.False(Live(recorder));
        // The lookup must stop returning the destroyed component although its object lives on.
        Assert.Null(o.GetComponent<Recorder>());
    }

    [Fact]
    public void PauseAndQuitNoticesReachRunningComponents()
    {
        using var host = Hosts.WithEmptyScene();
        var recorder = host.Engine.Create("o").AddComponent<Recorder>();
        host.Step();
        recorder.Journal.Clear();
        host.Pause();
        host.Resume();
        host.Quit();
        // The second Quit must add nothing: the notice is delivered once.
        host.Quit();
        Assert.Equal(["r:OnApplicationPause(True)", "r:OnApplicationPause(False)", "r:OnApplicationQuit"], recorder.Journal);
    }

    [Fact]
    public void PauseAndQuitReachOnlyComponentsWhoseStartHasRun()
    {
        using var host = Hosts.WithEmptyScene();
        var started = host.Engine.Create("started").AddComponent<Recorder>();
        host.Step();
        // No step follows this creation, so the component has had Awake and OnEnable but not
        // Start. It must then hear nothing of pause or quit.
        var fresh = host.Engine.Create("fresh").AddComponent<Recorder>();
        started.Journal.Clear();
        fresh.Journal.Clear();
        host.Pause();
        host.Resume();
        host.Quit();
        Assert.Equal(["r:OnApplicationPause(True)", "r:OnApplicationPause(False)", "r:OnApplicationQuit"], started.Journal);
        Assert.Empty(fresh.Journal);
    }

    /// <summary>Loads a number in Start and writes it back on pause and quit, as saving components do.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Marks a value that was never loaded: a Keeper told to save before its Start would write
        /// -1 + 1000 = 999, which the theory below would catch.
        /// </summary>
        public int value = -1;

        protected override void Start() => value = Engine.Prefs.GetInt("kept", 0);
        protected override void OnApplicationPause(bool paused) => Engine.Prefs.SetInt("kept", value + 1000);
        protected override void OnApplicationQuit() => Engine.Prefs.SetInt("kept", value + 1000);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQuitOrPauseAtAnyFrameOfASceneChangeNeverSavesStateThatWasNotLoaded(bool pause)
    {
        // The only way the store can change is a keeper that loaded 7 and writes 1007: never -1 + 1000.
        for (var frame = 0; frame < 8; frame++)
        {
            // Each frame count gets a fresh host and store, so a save from one round cannot be
            // loaded by the next and turn into 2007.
            using var host = new HeadlessHost(engine =>
            {
                engine.Scenes.Register("A", e => { e.Create("a").AddComponent<Keeper>(); return []; });
                engine.Scenes.Register("B", BuildB);
            });
            host.Engine.Prefs.SetInt("kept", 7);
            host.LoadScene("A");
            host.Engine.Scenes.LoadAsync("B");
            // With frame 0 the notice arrives straight after LoadAsync; higher counts move it
            // through the building, the activation and the first frames of B.
            host.Step(frame);
            if (pause) host.Pause();
            else host.Quit();
            var kept = host.Engine.Prefs.GetInt("kept");
            // 7 is accepted too, because a notice may find no Keeper that has started, and then
            // nothing is written.
            Assert.True(kept is 7 or 1007, $"frame {frame}: the store holds {kept}");
        }

        static IEnumerable<float> BuildB(Engine e)
        {
            e.Create("b1").AddComponent<Keeper>();
            // The yield splits the building over frames, so a notice can land when b1 exists and
            // b2 does not.
            yield return 0.5f;
            e.Create("b2").AddComponent<Keeper>();
        }
    }

    [Fact]
    public void ContactNoticesReachDisabledComponentsOfActiveObjectsOnly()
    {
        using var host = Hosts.WithEmptyScene();
        var o = host.Engine.Create("o");
        var recorder = o.AddComponent<Recorder>();
        recorder.Enabled = false;
        var other = host.Engine.Create("other").AddComponent<DummyCollider>();
        host.Engine.SendTriggerEnter(o, other);
        o.SetActive(false);
        host.Engine.SendTriggerEnter(o, other);
        // The first contact counts although the recorder is disabled; the second does not, because
        // its object is inactive by then. One entry shows both rules.
        Assert.Equal(1, recorder.Journal.Count(j => j == "r:OnTriggerEnter"));
    }

    [Fact]
    public void AFailingHookIsLoggedAndDoesNotStopOtherComponents()
    {
        using var host = Hosts.WithEmptyScene();
        host.Engine.Create("bad").AddComponent<Throws>();
        var recorder = host.Engine.Create("good").AddComponent<Recorder>();
        host.Step();
        // The other component throws from its Update in this same frame, so this entry shows the
        // exception was contained and did not end the frame.
        Assert.Contains("r:Update", recorder.Journal);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text.Contains("broken on purpose"));
    }

    [Fact]
    public void DisposingTheEngineDestroysEveryObjectIncludingPersistentOnes()
    {
        // There is no using here because the test disposes the host itself and then examines what
        // is left.
        var host = Hosts.WithEmptyScene();
        var scene = host.Engine.Create("scene object").AddComponent<Recorder>();
        var kept = host.Engine.Create("kept").AddComponent<Recorder>();
        host.Engine.KeepAcrossLoads(kept.SceneObject);
        host.Step();
        host.Dispose();
        Assert.False(Live(scene));
        Assert.False(Live(kept));
        // The filter drops Start and the frame hooks, and Skip(2) drops Awake and OnEnable,
        // leaving just the calls made by disposal, in order: quit, disable, destroy.
        Assert.Equal(["r:OnApplicationQuit", "r:OnDisable", "r:OnDestroy"], kept.Journal.Where(j => j is not ("r:Start" or "r:FixedUpdate" or "r:Update" or "r:LateUpdate" or "r:OnGui")).Skip(2));
    }

    [Fact]
    public void AnObjectKeptWhileItsSceneIsBuiltStartsRunningAtOnce()
    {
        Recorder? kept = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("S", e =>
        {
            kept = e.Create("service").AddComponent<Recorder>();
            // Marking the object during building moves it to the persistent roots, so it does not
            // belong to the scene that is being built.
            e.KeepAcrossLoads(kept.SceneObject);
            return [];
        }));
        host.LoadScene("S");
        // Take(3) looks at the opening calls only, so frame hooks run during LoadScene do not
        // disturb the comparison.
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Start"], kept!.Journal.Take(3));
        Assert.Contains(kept.SceneObject, host.Engine.Scenes.Persistent.Roots);
    }

    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
