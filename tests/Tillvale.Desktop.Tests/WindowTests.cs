/*
 * Runs the real game in a window and judges it by its exit code, its output and the files it
 * leaves behind. The landmark test scripts a click and a screenshot, takes a second picture
 * through a command-line option, and puts both through the same checks. CheckLandmarks loads the
 * demo scene again in a headless host and projects known world positions through that camera, so
 * the probes for crates, drum and tractor follow the scene's own constants. Sky and grass are
 * probed at fixed pixels. The nested Screenshot class decodes a PNG and answers colour questions
 * about small squares of it.
 */
using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Tillvale.Game.Art;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;

namespace Tillvale.Desktop.Tests;

/// <summary>The real window under a virtual X server: the demo scene driven by a script, checked on its screenshots.</summary>
public sealed class WindowTests() : TempFolderTests("window")
{
    [Fact]
    public void TheDemoSceneShowsItsObjectsWhereTheyStand()
    {
        var script = Path.Combine(Folder, "play.txt");
        var scripted = Path.Combine(Folder, "scripted.png");
        var last = Path.Combine(Folder, "last.png");
        File.WriteAllLines(script, ["wait 40 frames", "click 640 650", "wait 0.2", $"screenshot {scripted}", "wait 2 frames", "quit"]);

        var (code, output) = GameProcess.Run(
            ["--data-dir", Path.Combine(Folder, "data"), "--scene", ArtDemo.SceneName, "--script", script, "--screenshot", last],
            window: true, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(Folder, "data", "prefs.db")), "the save was not written on quit: " + output);
        foreach (var path in new[] { scripted, last })
        {
            Assert.True(File.Exists(path), $"no screenshot {path}: {output}");
            var shot = Screenshot.Load(path);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            // A 1280 × 720 picture has 921,600 pixels. A cleared or single-colour frame yields a
            // handful of colours, while shaded and textured surfaces yield thousands.
            Assert.True(shot.DistinctColours() > 2000, "the picture is nearly blank");
            CheckLandmarks(shot);
        }
    }

    [Fact]
    public void ARunWithAFrameLimitEndsByItself()
    {
        // No script is passed, so there is no quit command: the frame limit has to end the run
        // before the one-minute timeout.
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--frames", "5"], window: true, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, output);
        Assert.Contains("Window closed after 5 frames", output);
    }

    private static void CheckLandmarks(Screenshot shot)
    {
        var camera = DemoCamera();
        Vector2 At(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            // The projection counts y upwards from the bottom edge and the picture counts rows
            // down from the top, so y is flipped: a screen y of 700 becomes row 20.
            return new Vector2(p.X, 720 - p.Y);
        }
        var top = shot.Mean(new Vector2(640, 8), 6);
        Assert.True(top.B > top.R && top.B > 0.55f, $"sky {top}");
        var grass = shot.Mean(new Vector2(150, 640), 6);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");

        var bare = shot.Mean(At(ArtDemo.Crates[0].Position), 8);
        var half = shot.Mean(At(ArtDemo.Crates[1].Position), 8);
        var painted = shot.Mean(At(ArtDemo.Crates[2].Position), 8);
        Assert.True(painted.B > painted.R + 0.15f && painted.B > painted.G, $"painted crate {painted}");
        Assert.True(bare.R >= bare.B, $"bare crate {bare}");
        // Blue minus red ignores brightness added equally to both channels, so the crates can be
        // ranked by paint although the light on them differs a little. The ranking relies on
        // ArtDemo.Crates being ordered from least to most painted.
        var blueness = (Color c) => c.B - c.R;
        Assert.True(blueness(bare) < blueness(half) && blueness(half) < blueness(painted), $"paint coverage {bare} < {half} < {painted}");

        var drum = shot.Mean(At(ArtDemo.DrumPosition + new Vector3(0, 0.6f, 0)), 4);
        Assert.True(drum.R > drum.G + 0.2f && drum.R > drum.B + 0.2f, $"drum {drum}");
        // One matching pixel in the 91 × 91 square is enough. The outline is a thin line, and a
        // mean over that area would drown it in the colours around it.
        Assert.True(shot.Any(At(ArtDemo.DrumPosition + new Vector3(0, 0.6f, 0)), 45, c => Near(c, Outline.DefaultColor)), "no outline round the drum");
        Assert.True(shot.Any(At(ArtDemo.TractorPosition + new Vector3(0, 1.2f, 0.6f)), 30, c => c.G > c.R + 0.15f && c.G > c.B + 0.15f), "no green tractor");
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.12f && MathF.Abs(a.G - b.G) < 0.12f && MathF.Abs(a.B - b.B) < 0.15f;

    /// <summary>The demo's main camera, placed as the scene places it, seeing a 1280 × 720 window.</summary>
    private static Camera DemoCamera()
    {
        var host = new HeadlessHost(ArtDemo.Register);
        // This must be the size of the real window. Another size or aspect ratio would project the
        // landmarks to the wrong pixels of the screenshot.
        host.Input.ScreenSize = new Vector2(1280, 720);
        host.LoadScene(ArtDemo.SceneName);
        return Camera.Main(host.Engine)!;
    }

    /// <summary>
    /// The rgb array holds three bytes per pixel, row by row from the top-left. Load forces that
    /// layout by asking for red, green and blue, whatever channels the PNG has.
    /// </summary>
    private sealed class Screenshot(int width, int height, byte[] rgb)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;

        public static Screenshot Load(string path)
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            return new Screenshot(image.Width, image.Height, image.Data);
        }

        /// <summary>The colour at a pixel, counted from the top-left.</summary>
        public Color this[int x, int y]
        {
            get
            {
                // Coordinates outside the picture are clamped to the nearest edge pixel, so a
                // probe near the border cannot run off the array. In a picture 1280 wide, pixel
                // (2, 1) starts at byte (1280 + 2) × 3 = 3846.
                var i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 3;
                return Color.FromBytes(rgb[i], rgb[i + 1], rgb[i + 2]);
            }
        }

        /// <summary>
        /// Averages a square of 2 × radius + 1 pixels a side, so radius 6 takes 169 samples. This
        /// evens out texture grain that would make a single pixel unreliable.
        /// </summary>
        public Color Mean(Vector2 centre, int radius)
        {
            float r = 0, g = 0, b = 0;
            var n = 0;
            for (var y = -radius; y <= radius; y++)
                for (var x = -radius; x <= radius; x++, n++)
                {
                    var c = this[(int)centre.X + x, (int)centre.Y + y];
                    r += c.R;
                    g += c.G;
                    b += c.B;
                }
            return new Color(r / n, g / n, b / n);
        }

        public bool Any(Vector2 centre, int radius, Func<Color, bool> test)
        {
            for (var y = -radius; y <= radius; y++)
                for (var x = -radius; x <= radius; x++)
                    if (test(this[(int)centre.X + x, (int)centre.Y + y])) return true;
            return false;
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            // Packs the three bytes into one integer, so two colours are equal exactly when their
            // numbers are: (1, 2, 3) becomes 65536 + 512 + 3 = 66051.
            for (var i = 0; i + 2 < rgb.Length; i += 3) seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
            return seen.Count;
        }
    }
}
