/*
 * Starts the game without a window on a save that is awkward to use: its table rebuilt with
 * another layout, its folder read-only or impossible to create, or its store locked by another
 * connection. The constructor makes a played save in a fresh temporary folder, and xUnit
 * constructs the class anew for each case, so cases share no files. The helpers then take a host
 * to the main menu, press Continue and compare the player's cash, while AssertTold checks and
 * dismisses the notice that progress is not saved.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Storage;
using Tillvale.Platform.Tests.Storage;

namespace Tillvale.Game.Tests.GameFlow;

/// <summary>
/// The game started on a damaged save, or one it cannot write: it starts, the player's values are
/// kept (and shown), and when progress cannot be saved the player is told so on screen.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedSaveTests : IDisposable
{
    private const string Notice = "Save Notice/Notice";

    /// <summary>
    /// The random part keeps runs side by side, or leftovers of an aborted one, from meeting in the
    /// same folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tillvale-damaged-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Kept one level below the root, so a test can put other files beside the save and Dispose
    /// still removes them all.
    /// </summary>
    private readonly string folder;

    public DamagedSaveTests()
    {
        folder = Path.Combine(root, "save");
        PlayedSave.Make(folder);
    }

    /// <summary>
    /// Runs after the test method has returned, so its using blocks have already closed their hosts
    /// and lifted any read-only state.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private string StorePath => Path.Combine(folder, Prefs.FileName);

    /// <summary>Rebuilds the prefs table with another layout, keeping its rows, as another program might.</summary>
    private void Relayout(string create, string extra = "") =>
        StoreFile.Execute(StorePath, $"PRAGMA journal_mode=DELETE; ALTER TABLE prefs RENAME TO old; {create}; " +
                                     $"INSERT INTO prefs(key, value) SELECT key, value FROM old; DROP TABLE old; {extra}");

    /// <summary>
    /// The layouts are a key column holding NULLs, which SQLite allows in a TEXT primary key even
    /// more than once, a table with no primary key, and a value column with INTEGER affinity.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value)", "INSERT INTO prefs(key, value) VALUES (NULL, 1), (NULL, 'x')")]
    [InlineData("CREATE TABLE prefs(key TEXT, value)", "")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER)", "")]
    public void A_save_of_another_layout_is_kept_and_the_game_continues_it(string create, string extra)
    {
        // Read before the table is rebuilt, to serve as the reference for the machine's condition
        // after the second start.
        var played = StoreFile.Rows(StorePath);
        Relayout(create, extra);
        // Taken after the rebuild, since the file set aside must match the save as the game found
        // it, byte for byte.
        var damaged = File.ReadAllBytes(StorePath);

        using (var host = ContinueToTheMap())
        {
            AssertThePlayersCash(host);
            var aside = host.Engine.Prefs.RecoveredFrom;
            Assert.NotNull(aside);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(host.Engine.Log.Recent, l => l.Text.Contains("layout") && l.Text.Contains(aside));
            host.Quit();
        }

        // The next start reads the same save again, the machine as it was, and does not start a new player.
        using (var again = ContinueToTheMap())
        {
            AssertThePlayersCash(again);
            var machine = GameContent(again);
            foreach (var part in machine.allParts)
                Assert.Equal(Convert.ToSingle(played[PlayedSave.Model + "Condition" + part.name].Value), again.Engine.Prefs.GetFloat(PlayedSave.Model + "Condition" + part.name));
            again.Quit();
        }
        // Two starts must leave exactly one file set aside: the second finds a sound store and has
        // nothing to recover.
        Assert.Single(Directory.GetFiles(folder, Prefs.FileName + Prefs.UnsoundSuffix + "*"));
    }

    [Fact]
    public void A_save_in_a_read_only_folder_is_played_and_the_player_is_told_it_is_not_saved()
    {
        var before = File.ReadAllBytes(StorePath);
        // The block ends before the bytes are compared and before Dispose runs, so the folder can
        // be deleted again.
        using (new ReadOnlyPath(folder))
        {
            using var host = AtTheMainMenu();
            // Has to come before Continue, because it also presses OK on the notice covering the
            // menu.
            AssertTold(host, SaveProblem.ReadOnly);
            Continue(host);
            AssertThePlayersCash(host);
            host.Quit();
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_starts_a_game_that_says_it_is_not_saved()
    {
        // An ordinary file stands where a parent folder is needed, so the folder cannot be created
        // whatever rights the test runs with.
        var blocker = Path.Combine(root, "a file");
        File.WriteAllText(blocker, "");
        var unreachable = DataFolder.Resolve(Path.Combine(blocker, "tillvale"));

        // Does not go through AtTheMainMenu: with no save to read, the game stops at the privacy
        // and terms gates, which must be accepted first.
        using var host = new HeadlessHost(GameScenes.Register, unreachable);
        GameScenes.Start(host.Engine);
        host.Step(2);
        Assert.True(host.Shown("Gate/Privacy Policy"));
        AssertTold(host, SaveProblem.ReadOnly);
        host.Click(host.Find<Button>("Gate/Privacy Policy/Card/Buttons/Accept"));
        host.Click(host.Find<Button>("Gate/Terms Of Use/Card/Buttons/Accept"));
        host.WaitForScene(SceneNames.MainMenu);
        host.Quit();
    }

    [Fact]
    public void A_save_held_by_another_program_is_played_and_written_once_it_is_free()
    {
        var other = StoreFile.Connect(StorePath);
        // Holds SQLite's write lock from a second connection, so the game can show the saved cash
        // but cannot store anything yet.
        StoreFile.Run(other, "BEGIN EXCLUSIVE");
        using var host = AtTheMainMenu();
        AssertTold(host, SaveProblem.InUse);
        Continue(host);
        AssertThePlayersCash(host);

        StoreFile.Run(other, "ROLLBACK");
        other.Dispose();
        // A value differing from the saved one, so finding it in the file proves a write made
        // after the lock was released.
        PlayerProfile.Instance!.SetCash(PlayedSave.Cash + 5f);
        Tillvale.Game.Economy.EconomicManager.Refresh();
        // Waits one flush interval and half a second more, so that a periodic flush falls within
        // the wait.
        host.RunSeconds(Prefs.FlushInterval + 0.5f);
        Assert.Equal((double)PlayedSave.Cash + 5.0, StoreFile.Rows(StorePath)["FarmerCash"].Value);
        Assert.False(host.Shown(Notice));
    }

    private HeadlessHost AtTheMainMenu()
    {
        var host = new HeadlessHost(GameScenes.Register, folder);
        try
        {
            GameScenes.Start(host.Engine);
            host.WaitForScene(SceneNames.MainMenu);
            return host;
        }
        catch
        {
            // On failure the caller never receives the host, so it is disposed here; on success
            // the caller must dispose it.
            host.Dispose();
            throw;
        }
    }

    private static void Continue(HeadlessHost host)
    {
        host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
        host.WaitForScene(SceneNames.MapSelection);
    }

    private HeadlessHost ContinueToTheMap()
    {
        var host = AtTheMainMenu();
        try
        {
            // A save the game could recover must raise no notice, unlike the cases that go through
            // AssertTold.
            Assert.False(host.Shown(Notice));
            Continue(host);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static void AssertThePlayersCash(HeadlessHost host)
    {
        Assert.Equal(PlayedSave.Cash, PlayerProfile.Instance!.profile.cash);
        // The digit grouping may come out as a no-break space, so it is turned into a comma before
        // comparing.
        Assert.Equal("$12,345", host.Find<Label>("HUD/Bar/Cash").Text.Replace('\u00a0', ','));
    }

    private static void AssertTold(HeadlessHost host, SaveProblem problem)
    {
        Assert.True(host.Shown(Notice), "the player is not told that progress is not saved");
        // Compares the translation term, not the wording, so the check does not depend on the
        // language shown.
        Assert.Equal(SaveNotice.TermOf(problem), host.Find<Label>(Notice + "/Card/Message").Term);
        Assert.Contains(host.Engine.Prefs.FilePath, host.Find<Label>(Notice + "/Card/Folder").Text);
        // Told once: dismissed (it covers the screen until then), it stays away while the same cause lasts.
        host.Click(host.Find<Button>(Notice + "/Card/OK"));
        host.Step(3);
        Assert.False(host.Shown(Notice));
    }

    private static Tillvale.Game.GameFlow.Tractor GameContent(HeadlessHost host) => Content.GameContent.Machine(host.Engine, PlayedSave.Model);
}
