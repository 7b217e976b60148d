using Tillvale.Game.Scenes;

namespace Tillvale.Desktop.Tests.Driving;

/// <summary>The test-drive ground in the real window: drive the tractor from the keyboard, turn, brake, change to the harvester.</summary>
public sealed class DriveWindowTests() : TempFolderTests("drive-window")
{
    [Fact]
    public void TheFollowCameraKeepsTheMachineInViewWhileItDrivesTurnsAndStops()
    {
        var script = Path.Combine(Folder, "drive.txt");
        File.WriteAllLines(script,
        [
            "wait 1.5",
            $"screenshot {Shot("parked")}",
            "key down W",
            "wait 3",
            $"screenshot {Shot("driving")}",
            "key down D",
            "wait 1.5",
            $"screenshot {Shot("turning")}",
            "key up D",
            "key up W",
            "wait 3",
            $"screenshot {Shot("stopped")}",
            "wait 0.5",
            $"screenshot {Shot("still")}",
            "key press Tab",
            "wait 2",
            $"screenshot {Shot("harvester")}",
            "quit",
        ]);

        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--scene", DriveTestScene.SceneName, "--script", script], window: true, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, output);
        // A test drive leaves the player's machines in the save as they were.
        Assert.DoesNotContain(SaveFile.ReadAll(Path.Combine(Folder, "data")).Keys, k => k.StartsWith(DriveTestScene.TractorModel, StringComparison.Ordinal) || k.StartsWith(DriveTestScene.HarvesterModel, StringComparison.Ordinal));
        var shots = new[] { "parked", "driving", "turning", "stopped", "still", "harvester" }.ToDictionary(n => n, n => Picture.Load(Shot(n)));
        foreach (var (name, picture) in shots)
        {
            Assert.True(picture.DistinctColours() > 1000, $"{name} is nearly blank");
            Assert.True(MachineInTheMiddle(picture), $"the machine is not in the middle of '{name}'");
        }
        Assert.True(shots["driving"].FractionDifferentFrom(shots["parked"]) > 0.05, "the view did not move on with the machine");
        Assert.True(shots["turning"].FractionDifferentFrom(shots["driving"]) > 0.05, "the view did not turn with the machine");
        Assert.True(shots["still"].FractionDifferentFrom(shots["stopped"]) < 0.02, "the machine did not stop when the throttle was let go");
        Assert.True(shots["harvester"].FractionDifferentFrom(shots["still"]) > 0.1, "Tab did not change to the harvester");
    }

    /// <summary>
    /// The camera trails the machine, so the middle of the picture shows it: its tyres, cab and shade
    /// are far darker than the lit grass and sky around it.
    /// </summary>
    private static bool MachineInTheMiddle(Picture picture)
    {
        var dark = 0;
        for (var y = 180; y < 420; y += 2)
            for (var x = 540; x < 740; x += 2)
                if (picture.Is(x, y, static (r, g, b) => 0.3f * r + 0.59f * g + 0.11f * b < 0.2f)) dark++;
        return dark > 150;
    }
}
