using BenchmarkDotNet.Attributes;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Bench;

/// <summary>
/// One headless frame of the tutorial's repair scene (26 parts, the biggest machine) with a repair
/// running on every part, the repairs list showing all of them and the part view open on one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RepairSceneBench
{
    /// <summary>Long enough that no repair ends during the measurement.</summary>
    private const float RepairSeconds = 100000f;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = StartScene();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of 0.02 s: one physics step with every countdown, the rows, the orbit and the picking.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>The frame and the interface's draw list the window paints from (every band of every canvas).</summary>
    [Benchmark]
    public int FrameAndDraw()
    {
        host.Step();
        return Ui.BuildDrawList(host.Engine).Commands.Count;
    }

    /// <summary>The scene as measured: past the gate, the tutorial done, every part under repair, the part view open.</summary>
    internal static HeadlessHost StartScene()
    {
        var host = new HeadlessHost(GameScenes.Register);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        host.Engine.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
        host.Engine.Scenes.Load(0);
        host.Step(200);
        host.LoadScene(SceneNames.AgrotechnicNewFarm);
        host.Step(60);
        var keeper = SaveTractorCondition.instance!;
        keeper.tractorCondition!.repairLimit = keeper.parts.Count;
        foreach (var property in keeper.parts)
        {
            property.part.inShop = false;
            property.part.inProgress = true;
            property.part.time = (int)RepairSeconds;
            property.part.StartTimer(host.Engine.Log);
            RepairManager.instance!.AddNew(property.part);
        }
        keeper.tractorCondition.UpdateRepairInProgressCount();
        ShopManager.instance!.UpdateUI(keeper.parts[0]);
        host.Step(10);
        return host;
    }
}

/// <summary>
/// The same repair scene and frame, drawn in a 1280 × 720 window by the desktop renderer (3D, the
/// interface and the immediate-mode pass), with no frame-rate cap. Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RepairSceneWindowBench
{
    private BenchWindow window = null!;

    [GlobalSetup]
    public void Setup() => window = BenchWindow.Open("repair scene bench", RepairSceneBench.StartScene);

    [Benchmark]
    public void Frame() => window.Frame();

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}
