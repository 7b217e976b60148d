using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests;

/// <summary>Pausing in the real window: the pause button and Escape both pause and resume, the veil leaves the bar clear, and Escape closes a window first.</summary>
public sealed class PauseWindowTests() : TempFolderTests("pause-window")
{
    [Fact]
    public void ThePauseButtonAndEscapeEachPauseAndResume()
    {
        // The pause button's centre on the in-game bar at 1280 × 720 (the bar's right end, left of the gear).
        var pause = $"{Theme.SpaceL + 560f - (52f + 2 * Theme.SpaceM) - 26f:0} {Theme.SpaceL + 32f:0}";
        var script = Path.Combine(Folder, "pause.txt");
        // A screenshot is taken at the end of its frame, so each is followed by a frame before the next input.
        File.WriteAllLines(script,
        [
            "wait 3", $"screenshot {Shot("running")}", "wait 2 frames",
            $"click {pause}", "wait 0.5", $"screenshot {Shot("paused")}", "wait 2 frames",
            $"click {pause}", "wait 0.5", $"screenshot {Shot("resumed")}", "wait 2 frames",
            "key press esc", "wait 0.5", $"screenshot {Shot("escaped")}", "wait 2 frames",
            "key press esc", "wait 0.5", $"screenshot {Shot("back")}", "wait 2 frames",
            "quit",
        ]);
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--scene", SceneNames.AgrotechnicT40, "--script", script],
            window: true, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);

        // The veil dims the workshop; the bar stays as bright as before.
        static float Brightness(Picture p)
        {
            var (r, g, b) = p.At(1000, 560);
            return r + g + b;
        }
        var shots = new[] { "running", "paused", "resumed", "escaped", "back" }.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        foreach (var (veiled, clear) in new[] { ("paused", "running"), ("paused", "resumed"), ("escaped", "resumed"), ("escaped", "back") })
            Assert.True(Brightness(shots[veiled]) < 0.8f * Brightness(shots[clear]),
                $"{veiled} ({Brightness(shots[veiled]):F2}) is not dimmer than {clear} ({Brightness(shots[clear]):F2})");
        var paper = Theme.Paper;
        foreach (var (name, shot) in shots)
            Assert.True(shot.Near(300, 48, paper.R, paper.G, paper.B), $"{name}: the bar is covered");
    }

    [Fact]
    public void APausedGameKeepsItsPictureAndDrawsItAgainAtANewWindowSize()
    {
        var script = Path.Combine(Folder, "still.txt");
        File.WriteAllLines(script,
        [
            "wait 3", "key press esc", "wait 0.5", $"screenshot {Shot("paused")}", "wait 2 frames",
            "wait 1", $"screenshot {Shot("later")}", "wait 2 frames",
            "key press F11", "wait 1", $"screenshot {Shot("full")}", "wait 2 frames",
            "key press esc", "wait 0.5", $"screenshot {Shot("resumed")}", "wait 2 frames",
            "quit",
        ]);
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--scene", SceneNames.AgrotechnicT40, "--script", script],
            window: true, TimeSpan.FromMinutes(2), "1600x900");
        Assert.True(code == 0, output);

        // Game time stands still, so the kept picture is the same a second later.
        var paused = Picture.Load(Shot("paused"));
        Assert.True(paused.FractionDifferentFrom(Picture.Load(Shot("later"))) < 0.001, "the paused picture changed");
        // At the new size the workshop is drawn again under the veil, out to the new corners.
        var full = Picture.Load(Shot("full"));
        var resumed = Picture.Load(Shot("resumed"));
        Assert.Equal((1600, 900), (full.Width, full.Height));
        foreach (var (x, y) in new[] { (1500, 600), (100, 850), (300, 500) })
        {
            var (r, g, b) = full.Mean(x, y, 6);
            var (rr, rg, rb) = resumed.Mean(x, y, 6);
            Assert.True(r + g + b < 0.8f * (rr + rg + rb) && r + g + b > 0.2f * (rr + rg + rb),
                $"at {x},{y} the paused frame ({r + g + b:F2}) is not the resumed one ({rr + rg + rb:F2}) under the veil");
        }
    }

    [Fact]
    public void EscapeClosesTheSettingsWindowBeforeItPauses()
    {
        // The gear's centre on the in-game bar at 1280 × 720 (the bar's right end).
        var gear = $"{Theme.SpaceL + 560f - Theme.SpaceM - 26f:0} {Theme.SpaceL + 32f:0}";
        var script = Path.Combine(Folder, "escape.txt");
        File.WriteAllLines(script,
        [
            "wait 3", $"screenshot {Shot("running")}", "wait 2 frames",
            $"click {gear}", "wait 0.5", $"screenshot {Shot("settings")}", "wait 2 frames",
            "key press esc", "wait 0.5", $"screenshot {Shot("closed")}", "wait 2 frames",
            "key press esc", "wait 0.5", $"screenshot {Shot("paused")}", "wait 2 frames",
            $"click {gear}", "key press esc", "wait 0.5", $"screenshot {Shot("still-paused")}", "wait 2 frames",
            "quit",
        ]);
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--scene", SceneNames.AgrotechnicT40, "--script", script],
            window: true, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);

        // Beside the window's card, the workshop is dimmed by the window's scrim or the pause veil, or clear.
        static float Brightness(Picture p)
        {
            var (r, g, b) = p.At(1000, 560);
            return r + g + b;
        }
        var shots = new[] { "running", "settings", "closed", "paused", "still-paused" }.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        foreach (var dimmed in new[] { "settings", "paused", "still-paused" })
            Assert.True(Brightness(shots[dimmed]) < 0.8f * Brightness(shots["running"]), $"{dimmed} is not dimmed");
        Assert.True(Brightness(shots["closed"]) > 0.9f * Brightness(shots["running"]), "the first Escape did not close the settings, or it paused");
        // The settings card's paper, left of its Done button, shows only while the window is open.
        var paper = Theme.Paper;
        foreach (var (name, open) in new[] { ("settings", true), ("closed", false), ("paused", false), ("still-paused", false) })
            Assert.True(shots[name].Near(400, 480, paper.R, paper.G, paper.B) == open, $"{name}: the settings window is {(open ? "closed" : "open")}");
    }
}
