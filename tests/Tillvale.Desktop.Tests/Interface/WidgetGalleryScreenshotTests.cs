/*
 * Runs the game as a child process under xvfb-run, once for the English gallery scene and once for
 * the Russian, and judges the PNG each run leaves behind. Shoot starts a run, waits for it to end
 * and hands back the screenshot's path; Picture loads that path and answers questions about its
 * pixels. Both runs write into one temporary folder, which is deleted when the test ends, pass or
 * fail. The checks go from size and blankness to the difference between the languages, then to
 * panel colours at fixed points.
 */
using System.Diagnostics;
using Raylib_cs;
using Tillvale.Game.Scenes;

namespace Tillvale.Desktop.Tests.Interface;

/// <summary>Opens the widget gallery in the real window under a virtual X server and checks its screenshots.</summary>
public class WidgetGalleryScreenshotTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Frames = 30;

    [Fact]
    public void TheGalleryDrawsEveryWidgetInEnglishAndInRussian()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var english = Shoot(WidgetGallery.SceneName, folder, "widgets-en.png");
            var russian = Shoot(WidgetGallery.RussianSceneName, folder, "widgets-ru.png");
            using var en = new Picture(english);
            using var ru = new Picture(russian);

            Assert.Equal((Width, Height), (en.Width, en.Height));
            Assert.True(en.DistinctColours() > 200, $"the English screenshot looks blank ({en.DistinctColours()} colours)");
            Assert.True(ru.DistinctColours() > 200, $"the Russian screenshot looks blank ({ru.DistinctColours()} colours)");

            // The same layout in two languages: the texts differ, the panels and the backdrop do not.
            var differing = en.FractionDifferentFrom(ru);
            // The lower bound fails if the Russian scene shows the same texts as the English one;
            // the upper bound fails if longer texts push the layout about.
            Assert.InRange(differing, 0.005, 0.25);

            // The three panels are drawn in the interface's paper colour.
            foreach (var (x, y) in new[] { (30, 500), (440, 160), (1250, 110) })
                Assert.True(en.IsNear(x, y, 0xFB, 0xF5, 0xE8), $"no panel at ({x}, {y}): {en.At(x, y)}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Shoot(string scene, string folder, string name)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "tillvale.dll");
        var shot = Path.Combine(folder, name);
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList keeps the "-screen 0 1280x720x24" text as the single value that -s expects,
        // spaces included. Each scene gets its own data folder, so the second run does not start
        // from the first one's save.
        foreach (var arg in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", "dotnet", exe, "--scene", scene,
                     "--frames", Frames.ToString(), "--screenshot", shot, "--data-dir", Path.Combine(folder, "data-" + scene) })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        // Both streams are drained while the game runs: a pipe left unread can fill up and block
        // the child, which would then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish in time");
        Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode}: {errors.Result}{output.Result}");
        Assert.True(File.Exists(shot), $"no screenshot was written: {errors.Result}{output.Result}");
        return shot;
    }

    /// <summary>A PNG read into memory with raylib's image loader (no window needed).</summary>
    private sealed class Picture : IDisposable
    {
        private readonly Image image;

        public Picture(string path) => image = Raylib.LoadImage(path);

        public int Width => image.Width;
        public int Height => image.Height;

        public Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

        public bool IsNear(int x, int y, int r, int g, int b)
        {
            var c = At(x, y);
            // Each channel may be off by up to 8, so a wanted red of 0xFB (251) accepts 243 to
            // 255.
            return Math.Abs(c.R - r) <= 8 && Math.Abs(c.G - g) <= 8 && Math.Abs(c.B - b) <= 8;
        }

        public int DistinctColours()
        {
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < Height; y += 3)
                for (var x = 0; x < Width; x += 3)
                {
                    var c = At(x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            return colours.Count;
        }

        public double FractionDifferentFrom(Picture other)
        {
            long differing = 0, total = 0;
            // Samples every second pixel from row 40 down, leaving the top strip out of the count.
            // A 1280 by 720 picture gives 640 × 340 = 217,600 samples. The other picture is read
            // at the same coordinates, so both need the same size.
            for (var y = 40; y < Height; y += 2)
                for (var x = 0; x < Width; x += 2)
                {
                    var a = At(x, y);
                    var b = other.At(x, y);
                    total++;
                    // The three channel differences are summed: 16 in each makes 48 and still
                    // counts as equal, 17 in each makes 51 and counts as different.
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 48) differing++;
                }
            return differing / (double)total;
        }

        public void Dispose() => Raylib.UnloadImage(image);
    }
}
