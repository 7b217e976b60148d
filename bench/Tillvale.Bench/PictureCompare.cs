/*
 * Measures how far two ways of drawing the same scene differ in their pixels. For each scene, Run
 * takes a host and renderer from RenderBench.Load, captures one frame from FairLoop and one from
 * the renderer, and exports both in one PNG named after the loaded scene. If a second folder holds
 * a PNG of that name, its right half is compared with the new frame too. Difference supplies the
 * figures for both comparisons.
 */
using Raylib_cs;

namespace Tillvale.Bench;

/// <summary>
/// Draws each benchmark scene once with the fair loop and once with our renderer, saves the two
/// frames side by side (fair loop left) and says how far apart their pixels are.
/// Given the folder of an earlier run, it also says how far our frame moved from the one there.
/// Usage: compare DIR [EARLIER_DIR]
/// </summary>
public static class PictureCompare
{
    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : ".";
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(RenderBench.Width, RenderBench.Height, "picture compare");
        foreach (var scene in new[] { Game.Art.ArtDemo.SceneName, Game.Scenes.SceneNames.Agrotechnic, RenderBench.FarmScene })
        {
            var (host, renderer, loaded) = RenderBench.Load(scene);
            var fair = new FairLoop(host.Engine, renderer);
            var fairFrame = Frame(fair.Draw);
            var ourFrame = Frame(() => renderer.Render(host.Engine));
            var (mean, differing) = Difference(fairFrame, ourFrame);
            var both = Raylib.GenImageColor(fairFrame.Width * 2, fairFrame.Height, Color.Black);
            Raylib.ImageDraw(ref both, fairFrame, new Rectangle(0, 0, fairFrame.Width, fairFrame.Height), new Rectangle(0, 0, fairFrame.Width, fairFrame.Height), Color.White);
            Raylib.ImageDraw(ref both, ourFrame, new Rectangle(0, 0, ourFrame.Width, ourFrame.Height), new Rectangle(fairFrame.Width, 0, ourFrame.Width, ourFrame.Height), Color.White);
            var path = Path.GetFullPath(Path.Combine(folder, $"{loaded}.png"));
            Raylib.ExportImage(both, path);
            Console.WriteLine($"{loaded}: mean difference {mean:F3} of 255 a channel, {differing:P2} of pixels differ by more than 8; {path}");
            var earlier = args.Length > 1 ? Path.Combine(args[1], $"{loaded}.png") : "";
            if (File.Exists(earlier))
            {
                var then = Raylib.LoadImage(earlier);
                // Difference steps through four bytes a pixel, and a loaded file may have another
                // layout, so the format is converted first.
                Raylib.ImageFormat(ref then, PixelFormat.UncompressedR8G8B8A8);
                // Our frame is the right half of a saved picture, so the crop starts one frame
                // width in. This relies on the earlier run having used the same frame size.
                Raylib.ImageCrop(ref then, new Rectangle(ourFrame.Width, 0, ourFrame.Width, ourFrame.Height));
                var (meanThen, differingThen) = Difference(then, ourFrame);
                Console.WriteLine($"    against {earlier}: mean difference {meanThen:F3}, {differingThen:P2} of pixels differ by more than 8");
                Raylib.UnloadImage(then);
            }
            Raylib.UnloadImage(both);
            Raylib.UnloadImage(fairFrame);
            Raylib.UnloadImage(ourFrame);
            renderer.Dispose();
            host.Dispose();
        }
        Desktop.Interface.InterfacePainter.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    private static Image Frame(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        // Read before EndDrawing swaps the buffers, while the finished frame is still in the back
        // buffer. The caller must unload the image.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>
    /// Both images need four bytes a pixel and the same size, since the loop takes its bounds from
    /// the first alone. Alpha is ignored.
    /// </summary>
    internal static unsafe (double Mean, double Differing) Difference(Image a, Image b)
    {
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var pixels = a.Width * a.Height;
        long sum = 0;
        var differing = 0;
        for (var i = 0; i < pixels; i++)
        {
            var worst = 0;
            for (var c = 0; c < 3; c++)
            {
                var d = Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            // A pixel counts once, by its worst channel: differences of 3, 9 and 0 add 12 to the
            // sum and mark the pixel as differing, because 9 is over 8.
            if (worst > 8) differing++;
        }
        return (sum / (3.0 * pixels), (double)differing / pixels);
    }
}
