using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;

namespace Tillvale.Bench;

/// <summary>
/// One headless frame (one physics step) of the test-drive ground with both machines driven in
/// circles at full throttle over the relief: the drive models, eight physics wheels against the
/// ground mesh, two collision hulls and the follow camera.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class DriveBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(DriveTestScene.Register);
        host.LoadScene(DriveTestScene.SceneName);
        var driver = host.Engine.FindFirst<DriveTestScene.TestDriver>()!;
        driver.Enabled = false;
        // The harvester goes out onto the hills; the tractor circles the yard.
        driver.machines[1].Root.Transform.Position = new Vector3(-40f, 0f, -40f);
        foreach (var machine in driver.machines)
        {
            machine.Controller.SetDriveInput(1f);
            machine.Controller.SetSteerInput(0.5f);
        }
        host.RunSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame: 2 driven machines on the test-drive ground")]
    public void Frame() => host.Step();
}
