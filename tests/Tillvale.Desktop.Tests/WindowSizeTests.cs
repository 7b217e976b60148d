using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests;

/// <summary>
/// Fullscreen from a smaller window, on a large and on a narrow screen: the interface is laid out for the
/// new size (the info panel sits at the new right edge, clear of the bar), and F12 names its file in a note.
/// </summary>
public sealed class WindowSizeTests() : TempFolderTests("window-size")
{
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(800, 720)]
    public void FullscreenLaysTheInterfaceOutForTheScreenAndF12NamesTheScreenshot(int width, int height)
    {
        var full = Path.Combine(Folder, "full.png");
        var noted = Path.Combine(Folder, "noted.png");
        var data = Path.Combine(Folder, "data");
        var script = Path.Combine(Folder, "play.txt");
        File.WriteAllLines(script, ["wait 2", "key press F11", "wait 1", $"screenshot {full}", "key press F12", "wait 0.5", $"screenshot {noted}", "quit"]);

        var (code, output) = GameProcess.Run(["--data-dir", data, "--scene", SceneNames.AgrotechnicNewFarm, "--script", script],
            window: true, TimeSpan.FromMinutes(2), $"{width}x{height}");

        Assert.True(code == 0, output);
        Assert.Contains($"Window now {width}×{height}", output);
        var shot = Picture.Load(full);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // The reference layout fits: its scale is the smaller of the blend and what keeps 1280 × 720 in view.
        var scale = new Canvas().ScaleFor(new System.Numerics.Vector2(width, height));
        var paper = Theme.Paper;
        int At(float reference) => (int)(reference * scale);
        Assert.True(shot.Near(width - At(Theme.SpaceL + 20f), At(Theme.SpaceL + 20f), paper.R, paper.G, paper.B), "no info panel at the top-right corner");
        // Between the bar's end and the info panel lies the scene, not a panel over the other.
        Assert.False(shot.Near(At(Theme.SpaceL + 560f + 10f), At(Theme.SpaceL + 20f), paper.R, paper.G, paper.B), "the bar reaches into the info panel");

        var saved = Directory.GetFiles(data, "screenshot-*.png");
        var file = Path.GetFileName(Assert.Single(saved));
        Assert.Contains($"Screenshot saved to {Path.Combine(data, file)}", output);
        // The note's dark band runs across the top middle, below the bar and the info panel, its text in the middle.
        var note = Picture.Load(noted);
        var y = At(160f + 26f);
        foreach (var x in new[] { width / 2 - At(340f), width / 2 - At(300f), width / 2 + At(300f), width / 2 + At(340f) })
        {
            var (r, g, b) = note.At(x, y);
            Assert.True(r < 0.4f && g < 0.4f && b < 0.4f, $"no dark note at {x},{y}: {r:F2} {g:F2} {b:F2}");
        }
    }
}
