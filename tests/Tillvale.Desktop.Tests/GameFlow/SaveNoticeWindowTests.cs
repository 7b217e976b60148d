/*
 * Runs the game in a real window with a save folder that cannot be created, has a script take
 * screenshots before and after a click on OK, and compares colours at fixed points in the two
 * pictures.
 */
namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>In the real window, a game whose save cannot be written says so on screen, and OK takes the notice away.</summary>
public sealed class SaveNoticeWindowTests() : TempFolderTests("notice")
{
    [Fact]
    public void AGameThatCannotSaveShowsTheNoticeUntilOk()
    {
        // A plain file stands where the save folder's parent would be, so no folder "save" can be
        // made beneath it, whatever rights the tests run with.
        var blocker = Path.Combine(Folder, "a file");
        File.WriteAllText(blocker, "");
        var script = Path.Combine(Folder, "notice.txt");
        File.WriteAllLines(script,
        [
            "wait 20 frames",
            $"screenshot {Shot("notice")}",
            "click 879 433      # OK",
            "wait 10 frames",
            $"screenshot {Shot("after")}",
            "quit",
        ]);
        var (exit, output) = GameProcess.Run(["--data-dir", Path.Combine(blocker, "save"), "--script", script], window: true, TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, output);

        var notice = Picture.Load(Shot("notice"));
        var after = Picture.Load(Shot("after"));
        Assert.True(notice.Near(900, 300, 0.98f, 0.96f, 0.91f), "the notice's card is not in the middle");
        Assert.True(notice.Near(336, 360, 0.72f, 0.16f, 0.12f), "the notice's red stripe is missing");
        Assert.InRange(notice.FractionDifferentFrom(after), 0.05, 1.0);
        Assert.False(after.Near(336, 360, 0.72f, 0.16f, 0.12f), "the notice stayed after OK");
    }
}
