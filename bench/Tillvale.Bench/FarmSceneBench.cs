using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Game.Driving;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Scenes;

namespace Tillvale.Bench;

/// <summary>
/// One headless frame of a farm while its tractor is driven: every physics step with the wheels, the
/// follow camera, the fuel burn, the interface and the scene's components. Farm 3 is the busiest
/// (five buildings, three fields, the most props).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FarmSceneBench
{
    private HeadlessHost host = null!;

    [Params(SceneNames.Map01, SceneNames.Map03)]
    public string Scene { get; set; } = SceneNames.Map03;

    [GlobalSetup]
    public void Setup() => host = StartDriving(Scene);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>
    /// Past the gate into the farm, the tractor put at the edge of the yard facing the buildings, in
    /// drive mode at a slow steady throttle, so the follow camera keeps the whole farmstead in view.
    /// </summary>
    internal static HeadlessHost StartDriving(string scene)
    {
        var host = new HeadlessHost(GameScenes.Register);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        host.Engine.Scenes.Load(0);
        host.Step(200);
        host.LoadScene(scene);
        host.Step(30);
        var farm = FarmManager.instance!;
        var tractor = farm.tractorPosition!;
        var from = new Vector3(-32f, 0f, -32f);
        tractor.SetPositionAndRotation(new Vector3(from.X, tractor.Position.Y + 1f, from.Z), Rotations.FromEuler(0f, 45f, 0f));
        host.Step(30);
        var input = host.Engine.FindWithTag(FarmScenes.PlayerTag)!.GetComponent<InputController>()!;
        farm.currentMachine = farm.farmProfile.tractorModel;
        input.SetTarget(tractor.SceneObject);
        host.Engine.FindFirst<UIControl>()!.DriveMode();
        input.SetDriveInputToTarget(DriveThrottle);
        host.Step(60);
        return host;
    }

    /// <summary>Slow enough that the tractor stays on the yard for the whole measurement.</summary>
    public const float DriveThrottle = 0.15f;
}

/// <summary>
/// The same drive drawn in a 1280 × 720 window by the desktop renderer, with no frame-rate cap. Needs
/// a display: run it under xvfb-run. The draw calls of a frame are printed once.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class FarmSceneWindowBench
{
    private BenchWindow window = null!;

    [Params(SceneNames.Map01, SceneNames.Map03)]
    public string Scene { get; set; } = SceneNames.Map01;

    [GlobalSetup]
    public void Setup()
    {
        window = BenchWindow.Open("farm bench", () => FarmSceneBench.StartDriving(Scene));
        Frame();
        Console.WriteLine($"// {Scene}: {window.Renderer.DrawCalls} draw calls a frame while driving.");
    }

    [Benchmark]
    public void Frame() => window.Frame();

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}
