/*
 * Runs the game as a separate process, fed by a text script of waits, clicks and screenshots, and
 * judges the run only after that process has ended. The evidence comes from three places: the exit
 * code with the printed output, the pictures the script took, and the save read back from the data
 * folder. The click points are fixed numbers, so the script depends on where the screens place
 * their controls.
 */
namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// A new player's first run in the real window: the gate's two screens, the main menu, the settings
/// switched to Russian, a new game behind the loading screen, and the farm map; then the save on disk.
/// </summary>
public sealed class FirstRunTests() : TempFolderTests("first-run")
{
    [Fact]
    public void FromTheGateToTheMapWithANewGame()
    {
        var script = Path.Combine(Folder, "first-run.txt");
        File.WriteAllLines(script,
        [
            "wait 20 frames",
            $"screenshot {Shot("gate")}",
            "click 870 522      # accept the privacy policy",
            "wait 10 frames",
            "click 870 522      # accept the terms of use",
            "wait 1.5",
            $"screenshot {Shot("main-menu")}",
            "click 290 444      # settings",
            "wait 10 frames",
            "click 748 404      # language",
            "wait 5 frames",
            "click 748 502      # Russian",
            "wait 10 frames",
            $"screenshot {Shot("settings-ru")}",
            "click 640 575      # done",
            "wait 10 frames",
            "click 290 300      # new game",
            "wait 1 frames",
            $"screenshot {Shot("loading")}",
            "wait 2",
            $"screenshot {Shot("map")}",
            "quit",
        ]);
        // Nothing is written to this folder beforehand, so the game starts without a save and has
        // to show the gate.
        var data = Path.Combine(Folder, "data");
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, output);
        Assert.Contains("Scene 'Tillvale_MapSelection' active.", output);

        var gate = Picture.Load(Shot("gate"));
        var menu = Picture.Load(Shot("main-menu"));
        var settings = Picture.Load(Shot("settings-ru"));
        var loading = Picture.Load(Shot("loading"));
        var map = Picture.Load(Shot("map"));
        // The loading picture is left out of the colour count; two opposite corners are compared
        // with its background colour further down instead.
        Assert.All(new[] { gate, menu, settings, map }, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        Assert.True(gate.Near(640, 400, 0.98f, 0.96f, 0.91f), "the gate's card is not where it should be");
        Assert.True(menu.Near(200, 300, 0.2f, 0.56f, 0.22f), "the main menu's new-game button is not there");
        Assert.True(settings.Near(640, 300, 0.98f, 0.96f, 0.91f), "the settings card is not open");
        Assert.True(loading.Near(20, 20, 0.17f, 0.13f, 0.11f) && loading.Near(1260, 700, 0.17f, 0.13f, 0.11f), "the loading screen is not showing");

        var keys = SaveFile.ReadAll(data);
        // Whole numbers are read back as long and floats as double, so the expected values are
        // typed to match. The language is saved as a number, 1 for the Russian picked in the
        // script.
        Assert.Equal(1L, keys["PRIV_v1"]);
        Assert.Equal(1L, keys["TEMS_v1"]);
        Assert.Equal(1L, keys["language"]);
        Assert.Equal(20000.0, keys["FarmerCash"]);
        foreach (var suffix in new[] { "Rank", "RankExp", "Corn", "Whead", "RedPaint", "BluePaint" }) Assert.Contains("Farmer" + suffix, keys.Keys);
        Assert.Equal(1000.0, keys["Small Farm"]);
    }
}
