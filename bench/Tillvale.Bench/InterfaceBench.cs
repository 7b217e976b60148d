using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Bench;

/// <summary>
/// One frame of the widget gallery at 1280 × 720 without a window: the engine's frame (layout, pointer
/// routing, every widget's update) alone, and with the draw list the window paints from.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class InterfaceBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(e => WidgetGallery.Register(e));
        host.Input.ScreenSize = new Vector2(1280f, 720f);
        host.LoadScene(WidgetGallery.SceneName);
        Console.WriteLine($"// {Ui.BuildDrawList(host.Engine).Commands.Count} draw commands a frame");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.Step();

    [Benchmark]
    public int StepAndDraw()
    {
        host.Step();
        return Ui.BuildDrawList(host.Engine).Commands.Count;
    }
}
