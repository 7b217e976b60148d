using System.Globalization;
using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Platform.Rendering;

namespace Tillvale.Bench;

/// <summary>
/// Frames of Red Barn Acres with every field ripe, seen from the tractor's follow camera (the ripe
/// farm window bench's view), measured the way `scenes` measures: the median frame, and with
/// "--profile" each pass. "--shot FILE" saves the last frame; "--against FILE" says how far it is
/// from an earlier shot (the frames run on a fixed clock, so one build draws the same picture);
/// "--quality Q" measures graphics quality Q (0 or low, 1 or medium, 2 or high) instead of the default.
/// Needs a display: run it under xvfb-run.
/// </summary>
public static class RipeFrames
{
    private const string Usage = "ripe [--frames N] [--profile] [--quality Q] [--shot FILE] [--against FILE]";

    public static int Run(string[] args)
    {
        var frames = 300;
        var profile = false;
        string? shot = null;
        string? against = null;
        int? quality = null;
        for (var i = 0; i < args.Length; i++)
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--profile": profile = true; break;
                case "--shot": shot = args[++i]; break;
                case "--against": against = args[++i]; break;
                case "--quality": quality = SceneFrames.QualityOf(args[++i]); break;
                default: throw new ArgumentException($"Unknown option {args[i]}; usage: {Usage}");
            }
        var (window, _) = RipeFarmWindowBench.Open("ripe farm frames");
        using (window)
        {
            // Past the start, so the frames measured are the farm as it plays.
            for (var i = 0; i < 200; i++) window.Frame();
            if (quality is { } q) QualitySettings.Of(window.Host.Engine).SetLevel(q);
            var passes = profile ? new FrameProfile() : null;
            window.Renderer.Profile = passes;
            var t = SceneFrames.Time(frames, () =>
            {
                window.Frame();
                passes?.Mark("present");
            });
            Console.WriteLine($"ripe farm: {window.Renderer.DrawCalls} draws, median {t.Median:F2} ms ({t.P10:F1}-{t.P90:F1}), {1000.0 / t.Median:F0} fps, processor {t.Processor:F1} ms a frame, main thread {t.MainThread:F2} ms");
            SceneFrames.PrintPasses(passes);
            window.Renderer.Profile = null;
            if (shot is not null) Shoot(window, shot, against);
        }
        return 0;
    }

    private static void Shoot(BenchWindow window, string path, string? against)
    {
        Raylib.BeginDrawing();
        window.Host.Step();
        var frame = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ExportImage(frame, path);
        if (against is not null)
        {
            var then = Raylib.LoadImage(against);
            Raylib.ImageFormat(ref then, frame.Format);
            var (mean, differing) = PictureCompare.Difference(then, frame);
            Console.WriteLine($"against {against}: mean difference {mean:F3}, {differing:P2} of pixels differ by more than 8");
            MarkDifferences(then, frame, Path.ChangeExtension(path, ".diff.png"));
            Raylib.UnloadImage(then);
        }
        Raylib.UnloadImage(frame);
    }

    /// <summary>Saves the frame dimmed, with the pixels that moved by more than 8 in red.</summary>
    private static unsafe void MarkDifferences(Image then, Image now, string path)
    {
        var marked = Raylib.ImageCopy(now);
        Raylib.ImageFormat(ref marked, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref then, PixelFormat.UncompressedR8G8B8A8);
        var a = (byte*)then.Data;
        var b = (byte*)marked.Data;
        for (var i = 0; i < now.Width * now.Height * 4; i += 4)
        {
            var moved = Math.Abs(a[i] - b[i]) > 8 || Math.Abs(a[i + 1] - b[i + 1]) > 8 || Math.Abs(a[i + 2] - b[i + 2]) > 8;
            b[i] = moved ? (byte)255 : (byte)(b[i] / 3);
            b[i + 1] = moved ? (byte)0 : (byte)(b[i + 1] / 3);
            b[i + 2] = moved ? (byte)0 : (byte)(b[i + 2] / 3);
        }
        Raylib.ExportImage(marked, path);
        Raylib.UnloadImage(marked);
    }
}
