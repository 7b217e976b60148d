using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Game.Driving;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Transform = Tillvale.Platform.Scenes.Transform;

namespace Tillvale.Bench;

/// <summary>
/// The cost of pressing tracks into the fields' track map, in the window: Red Barn Acres from the
/// tractor's follow camera with both machines stopped in their fields, a frame as it is, and a
/// frame with one stroke of track (the tractor's rear wheel probes are moved a stroke's length back
/// and forth between frames; one of them strokes each frame), and the same moves with the tracks
/// switched off, which leaves the stamp's own share as the difference of the two. Needs a display:
/// run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TrackStampWindowBench
{
    /// <summary>A little more than the stroke length, so each frame strokes.</summary>
    private const float Nudge = Game.Scenes.FarmScenes.TrackStampSpacing * 1.05f;

    private BenchWindow window = null!;
    private Transform[] probes = [];
    /// <summary>Negated before each move: the first goes forward, further into the field (behind the wheels lies the grass).</summary>
    private float shift = -Nudge;

    public enum ProbeMoves { Still, Stamping, WithoutTracks }

    [Params(ProbeMoves.Still, ProbeMoves.Stamping, ProbeMoves.WithoutTracks)]
    public ProbeMoves Probes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (window, var starts) = RipeFarmWindowBench.Open("track bench");
        var host = window.Host;
        foreach (var (machine, _, _) in starts) machine.SceneObject.GetComponent<SimpleCarControllerOG>()!.SetDriveInput(0f);
        host.Step(120);
        var tracks = host.Engine.FindFirst<WheelTracks>()!;
        probes = [.. tracks.hitBoxes.Take(2)];
        tracks.Enabled = Probes != ProbeMoves.WithoutTracks;
        window.Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Probes != ProbeMoves.Still)
        {
            shift = -shift;
            foreach (var probe in probes) probe.LocalPosition += new Vector3(0f, 0f, shift);
        }
        window.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}

/// <summary>
/// The cost of one track stamp alone, in the window, with nothing else drawn: each frame strokes the
/// brush a tyre wide and a stroke long across a track map of the game's size, as the tracks do (the
/// brush added to the map in place over the stroke's rectangle), or as a redraw of the whole map
/// through the brush into its twin, or not at all. Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TrackStampCostWindowBench
{
    public enum StampForm { None, InPlace, WholeMap }

    /// <summary>A tyre's half width and a stroke's length on a farm's map some sixty metres across.</summary>
    private const float BrushSize = 0.0045f;
    private const float StrokeLength = 0.033f;

    private BenchWindow window = null!;
    private RenderTexture map = null!;
    private RenderTexture twin = null!;
    private Material stamp = null!;
    private Material brush = null!;
    private float along;

    [Params(StampForm.None, StampForm.InPlace, StampForm.WholeMap)]
    public StampForm Form { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        window = BenchWindow.Open("stamp cost bench", () => new HeadlessHost());
        map = new RenderTexture(WheelTracks.SplatSize, WheelTracks.SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "tracks");
        twin = new RenderTexture(WheelTracks.SplatSize, WheelTracks.SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "tracks twin");
        stamp = new Material(Shader.SplatStamp, "track stamp");
        brush = new Material(Shader.SplatBrush, "track brush");
        foreach (var m in new[] { stamp, brush })
        {
            m.SetFloat("_Size", BrushSize);
            m.SetFloat("_Intensity", 0.6f);
        }
        window.Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Form != StampForm.None)
        {
            // Strokes run on along a row of the map and start again at its left.
            if (along + StrokeLength > 0.8f) along = 0f;
            var from = new Vector2(0.1f + along, 0.5f);
            along += StrokeLength;
            var to = new Vector2(0.1f + along, 0.5f);
            var m = Form == StampForm.WholeMap ? brush : stamp;
            m.SetVector(WheelTracks.FromProperty, new Vector4(from.X, from.Y, 0f, 0f));
            m.SetVector("_Coordinate", new Vector4(to.X, to.Y, 0f, 0f));
            var engine = window.Host.Engine;
            if (Form == StampForm.WholeMap)
            {
                Graphics.Blit(engine, map, twin, brush);
                (map, twin) = (twin, map);
            }
            else Graphics.Blit(engine, null, map, stamp, ViewportRect.AroundStroke(from, to, BrushSize, map.Width, map.Height));
        }
        window.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}
