/*
 * Checks that New Game replaces an existing save on disk at once, not at the next flush or quit.
 * The constructor plays a real save into a temporary folder, and the test then opens that folder,
 * clicks New Game and reads the store file directly, bypassing the prefs held in memory.
 */
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Storage;
using Tillvale.Platform.Tests.Storage;

namespace Tillvale.Game.Tests.GameFlow;

public sealed class NewGameSaveTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillvale-new-game-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Make quits and disposes its host before it returns, so the test opens a finished save.
    /// </summary>
    public NewGameSaveTests() => PlayedSave.Make(folder);

    /// <summary>
    /// The test's host is disposed when the test method ends, before this runs, so the folder is no
    /// longer in use when it is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_new_game_is_on_disk_whole_the_moment_it_starts()
    {
        using var host = GameHost.AtMainMenu(folder);
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));

        // Read two frames later, long before the store flushes by itself: the wipe and the whole new profile are there.
        var disk = StoreFile.Rows(Path.Combine(folder, Prefs.FileName));
        Assert.Equal(20000.0, disk["FarmerCash"].Value);
        // Whole numbers come back from the file boxed as long and the others as double. Unboxing
        // to int or float would throw, hence these casts.
        Assert.Equal((1L, 0L, 500L, 500L), ((long)disk["FarmerRank"].Value!, (long)disk["FarmerRankExp"].Value!, (long)disk["FarmerCorn"].Value!, (long)disk["FarmerWhead"].Value!));
        Assert.Equal((5.0, 5.0), ((double)disk["FarmerRedPaint"].Value!, (double)disk["FarmerBluePaint"].Value!));
        Assert.DoesNotContain(disk.Keys, k => k.StartsWith(PlayedSave.Model, StringComparison.Ordinal));
        Assert.False(host.Engine.Prefs.IsDirty);
        host.WaitForScene(SceneNames.MapSelection);
    }
}
