namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>The farm load's warm-up, which starts behind the main menu, leaves nothing behind when the player quits in the middle of it.</summary>
public sealed class LoadWarmupWindowTests() : TempFolderTests("warm-up")
{
    /// <summary>The start of the name of a throwaway engine's save folder.</summary>
    private const string ThrowawayFolder = "tillvale-test-";

    [Fact]
    public void AQuitWhileTheWarmUpBuildsAFarmTakesItsThrowawaySaveWithIt()
    {
        var temporary = Directory.CreateDirectory(Path.Combine(Folder, "tmp")).FullName;
        var script = Path.Combine(Folder, "quit.txt");
        File.WriteAllLines(script,
        [
            "wait scene Tillvale_Gate",
            "wait 0.5",
            "click 870 522      # accept the privacy policy",
            "wait 10 frames",
            "click 870 522      # accept the terms of use",
            "wait scene Tillvale_Main-Menu",
            // The warm-up's first farm takes a second or more to build: this quits in the middle of it.
            "wait 0.3",
            "quit",
        ]);
        var (exit, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--script", script], window: true, TimeSpan.FromMinutes(2),
            environment: new Dictionary<string, string> { ["TMPDIR"] = temporary });
        Assert.True(exit == 0, output);
        Assert.Empty(Directory.GetDirectories(temporary, ThrowawayFolder + "*"));
    }
}
