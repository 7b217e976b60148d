using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tillvale.Desktop.Rendering;

/// <summary>
/// Time spent in each pass of a frame (sky, opaque, blended, outlines, interface, ...), for the
/// benchmarks. Each mark waits until the GPU has finished the pass, so it slows the frame a little;
/// the renderer only marks when a profile is attached. It calls the system's GL library directly,
/// so it works where that is libGL.so.1 (Linux).
/// </summary>
public sealed partial class FrameProfile
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;

    /// <summary>Seconds per pass, summed over every frame since the profile was made or cleared.</summary>
    public Dictionary<string, double> Seconds { get; } = new(StringComparer.Ordinal);

    public int Frames { get; private set; }

    /// <summary>
    /// Starts a frame's first pass now; from the previous frame's last mark to here is the game's
    /// update (and whatever else ran between the drawings), kept as "update".
    /// </summary>
    public void BeginFrame()
    {
        glFinish();
        var now = clock.Elapsed.TotalSeconds;
        if (Frames > 0) Seconds["update"] = Seconds.GetValueOrDefault("update") + now - last;
        last = now;
        Frames++;
    }

    /// <summary>Ends the pass that ran since the last mark.</summary>
    public void Mark(string pass)
    {
        Rlgl.DrawRenderBatchActive();
        glFinish();
        var now = clock.Elapsed.TotalSeconds;
        Seconds[pass] = Seconds.GetValueOrDefault(pass) + now - last;
        last = now;
    }

    public void Clear()
    {
        Seconds.Clear();
        Frames = 0;
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
