using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Game.Driving;
using Transform = Tillvale.Platform.Scenes.Transform;

namespace Tillvale.Bench;

/// <summary>
/// The cost of pressing tracks into the fields' track map, in the window: Red Barn Acres from the
/// tractor's follow camera with both machines stopped in their fields, a frame as it is, and a
/// frame with one stroke of track (the tractor's rear wheel probes are moved a stroke's length back
/// and forth between frames; one of them strokes each frame). Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TrackStampWindowBench
{
    /// <summary>A little more than the stroke length, so each frame strokes.</summary>
    private const float Nudge = Game.Scenes.FarmScenes.TrackStampSpacing * 1.05f;

    private BenchWindow window = null!;
    private Transform[] probes = [];
    private float shift = Nudge;

    [Params(false, true)]
    public bool Stamping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (window, var starts) = RipeFarmWindowBench.Open("track bench");
        var host = window.Host;
        foreach (var (machine, _, _) in starts) machine.SceneObject.GetComponent<SimpleCarControllerOG>()!.SetDriveInput(0f);
        host.Step(120);
        probes = [.. host.Engine.FindFirst<WheelTracks>()!.hitBoxes.Take(2)];
        Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Stamping)
        {
            shift = -shift;
            foreach (var probe in probes) probe.LocalPosition += new Vector3(0f, 0f, shift);
        }
        window.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}
