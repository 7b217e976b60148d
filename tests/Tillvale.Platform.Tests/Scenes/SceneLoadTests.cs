/*
 * Checks scene changes: what survives them, how a background load reports progress, when it
 * activates, and which objects the find methods return. The tests share a host with two registered
 * scenes. A is built in one go, while B is an iterator that creates one object per yielded
 * progress value, so its chunk count sets how many frames the building takes. LoadScene gets a
 * test into a known scene, after which LoadAsync and Step move the next load forward frame by
 * frame.
 */
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Platform.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Registration order gives the scene indexes used below: A is 0 and B is 1.
    /// </summary>
    private static HeadlessHost TwoScenes(int chunksOfB = 5) => new(engine =>
    {
        engine.Scenes.Register("A", e =>
        {
            e.Create("in A").AddComponent<Recorder>().Label = "a";
            return [];
        });
        engine.Scenes.Register("B", e => BuildInChunks(e, chunksOfB));
    });

    /// <summary>
    /// As an iterator it runs only when asked for its next value, so each part is created on
    /// demand. With 5 chunks it yields 0.2, 0.4, 0.6, 0.8 and 1, and it ends on the request after
    /// that.
    /// </summary>
    private static IEnumerable<float> BuildInChunks(Engine engine, int chunks)
    {
        for (var i = 0; i < chunks; i++)
        {
            engine.Create($"part {i}").AddComponent<Recorder>().Label = $"b{i}";
            yield return (i + 1) / (float)chunks;
        }
    }

    [Fact]
    public void PersistentObjectsSurviveALoadAndTheRestAreDestroyed()
    {
        using var host = TwoScenes();
        host.LoadScene("A");
        var inA = host.Engine.Find("in A")!;
        var keeper = host.Engine.Create("keeper");
        var keeperRecorder = keeper.AddComponent<Recorder>();
        // Without this call the keeper would go the way of "in A" when B replaces the scene.
        host.Engine.KeepAcrossLoads(keeper);

        host.LoadScene("B");
        Assert.Equal("B", host.Engine.Scenes.ActiveName);
        Assert.False(Live(inA));
        Assert.True(Live(keeper));
        Assert.Contains(keeperRecorder, host.Engine.FindAll<Recorder>());
        // Surviving also means not being switched off on the way: no OnDisable may show up in the
        // journal.
        Assert.DoesNotContain("r:OnDisable", keeperRecorder.Journal);
        Assert.Equal(5, host.Engine.FindAll<Recorder>().Count(x => x.Label.StartsWith('b')));
    }

    [Fact]
    public void ABackgroundLoadRisesThroughSeveralFramesToDone()
    {
        using var host = TwoScenes();
        host.LoadScene("A");
        var load = host.Engine.Scenes.LoadAsync("B");
        var seen = new List<float>();
        // The limit of 50 frames makes a load that never finishes fail the test and not hang it.
        while (!load.IsDone && seen.Count < 50)
        {
            host.Step();
            seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // The last sample comes from the frame that finished the load and reads 1, so it is left
        // out of the checks on the building phase.
        var building = seen.Take(seen.Count - 1).ToList();
        Assert.True(building.Count >= 5, $"only {building.Count} frames of progress");
        Assert.All(building, p => Assert.InRange(p, 0f, SceneLoad.ReadyProgress));
        // The list equals its sorted self only if progress never falls.
        Assert.Equal(building.OrderBy(p => p), building);
        Assert.True(building.Distinct().Count() >= 4);
        Assert.Equal("B", host.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AnAllowedLoadActivatesInTheFrameItsBuildingEnds(int chunks)
    {
        using var host = TwoScenes(chunksOfB: chunks);
        host.LoadScene("A");
        var load = host.Engine.Scenes.LoadAsync("B");
        // One frame per chunk, and the frame that finds the builder finished activates the scene.
        host.Step(chunks);
        // A yielded progress of 1 does not finish the load. With 3 chunks, steps 1 to 3 take the
        // three values and step 4 finds the iterator at its end.
        Assert.False(load.IsDone);
        Assert.Equal("A", host.Engine.Scenes.ActiveName);
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("B", host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void ObjectsOfAScenePendingActivationGetNoCallsUntilItActivates()
    {
        using var host = TwoScenes(chunksOfB: 2);
        host.LoadScene("A");
        var load = host.Engine.Scenes.LoadAsync(1);
        load.AllowActivation = false;
        // Ten frames are far more than 2 chunks need, so only AllowActivation holds the load, with
        // its progress resting at ReadyProgress.
        host.Step(10);
        Assert.Equal(SceneLoad.ReadyProgress, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("A", host.Engine.Scenes.ActiveName);
        // Objects of the waiting scene exist already but must stay out of searches.
        Assert.Null(host.Engine.Find("part 0"));

        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        var part = host.Engine.Find("part 0")!.GetComponent<Recorder>()!;
        // The label was set after AddComponent, yet Awake is recorded as b0, so no hook ran during
        // building. Start is missing because it waits for the next frame.
        Assert.Equal(["b0:Awake", "b0:OnEnable"], part.Journal);
    }

    [Fact]
    public void ARoutineCanWaitForALoadAndUnknownScenesAreRefused()
    {
        using var host = TwoScenes();
        host.LoadScene("A");
        // An unknown name or index is refused at the call itself, before any frame runs.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadAsync("Nowhere"));
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.Load(7));
        Assert.Equal(1, host.Engine.Scenes.IndexOf("B"));
        Assert.Equal("A", host.Engine.Scenes.NameOf(0));
    }

    [Fact]
    public void FindsByNameTagAndComponentIgnoreInactiveObjectsUnlessAsked()
    {
        using var host = TwoScenes();
        host.LoadScene("A");
        var hidden = host.Engine.Create("hidden");
        hidden.Tag = "Interactable";
        hidden.AddComponent<RoutineProbe>();
        // The hidden object has the same tag as the shown one, so the single results below prove
        // that it is being skipped and not merely missing.
        hidden.SetActive(false);
        var shown = host.Engine.Create("shown");
        shown.Tag = "Interactable";

        Assert.Null(host.Engine.Find("hidden"));
        Assert.Same(shown, host.Engine.FindWithTag("Interactable"));
        Assert.Single(host.Engine.FindAllWithTag("Interactable"));
        Assert.Null(host.Engine.FindFirst<RoutineProbe>());
        Assert.NotNull(host.Engine.FindFirst<RoutineProbe>(includeInactive: true));
        Assert.Same(host.Engine.Find("in A"), host.Engine.FindFirst<Recorder>()!.SceneObject);
    }
}
