using System.Diagnostics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Game.Art;
using Tillvale.Game.Scenes;

namespace Tillvale.Bench;

/// <summary>
/// The ratio of <see cref="RenderBench"/>, measured frame by frame in turn (ours, the fair loop,
/// ours, ...) so that a machine whose load changes slows both alike. Prints the median frame of
/// each and their ratio per scene. Needs a display: run it under xvfb-run.
/// Usage: ratio [--frames N]
/// </summary>
public static class RenderRatio
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1]) : 300;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(RenderBench.Width, RenderBench.Height, "render ratio");
        Raylib.SetTargetFPS(0);
        foreach (var scene in new[] { ArtDemo.SceneName, SceneNames.Agrotechnic, RenderBench.FarmScene })
        {
            var (host, renderer, loaded) = RenderBench.Load(scene);
            var fair = new FairLoop(host.Engine, renderer);
            var ours = new double[frames];
            var theirs = new double[frames];
            for (var i = 0; i < frames + 20; i++)
            {
                var a = Time(() => renderer.Render(host.Engine));
                var b = Time(fair.Draw);
                if (i < 20) continue;
                ours[i - 20] = a;
                theirs[i - 20] = b;
            }
            Array.Sort(ours);
            Array.Sort(theirs);
            var (m1, m2) = (ours[frames / 2], theirs[frames / 2]);
            Console.WriteLine($"{loaded,-22} ours {m1:F2} ms, fair loop {m2:F2} ms, ratio {m1 / m2:F3}");
            renderer.Dispose();
            host.Dispose();
        }
        InterfacePainter.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    private static double Time(Action draw)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
