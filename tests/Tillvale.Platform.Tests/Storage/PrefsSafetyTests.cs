/*
 * Checks that Prefs does not lose a player's save when the file has another table layout, cannot
 * be written, or is held by another connection. The tests plant a save, set up the obstacle, and
 * then follow what the getters return, what Problem reports and whether Flush succeeds. Obstacles
 * come from ReadOnlyPath, which locks a path until it is disposed, or from a second connection
 * that holds a transaction open. The file is also read directly, by bytes or through StoreFile, so
 * that values held in memory are not mistaken for saved ones. Several tests then lift the obstacle
 * and call Flush again on the same Prefs, so the order of those steps matters.
 */
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Tests.Storage;

/// <summary>Store files of another layout, stores that cannot be written, and stores held by another program.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrefsSafetyTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new(null, echoToConsole: false);

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    private string StorePath => temp.File(Prefs.FileName);

    private Prefs Open() => Prefs.Open(temp.Path, log);

    /// <summary>
    /// Leaves a closed store with Cash 10000 and Rank 3. The using disposes it, so the values are
    /// in the file when a test goes on to lock or copy it.
    /// </summary>
    private void WriteGoodSave()
    {
        using var prefs = Open();
        prefs.SetFloat("Cash", 10000f);
        prefs.SetInt("Rank", 3);
    }

    /// <summary>
    /// Each case departs from the expected table in the way its second argument says. A declared
    /// type makes SQLite convert what is inserted: a TEXT column turns 3 into '3' and a REAL column
    /// turns it into 3.0. Where the key may be null, the second insert also adds a row without a
    /// key, which must not upset the recovery.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT, value)", "no primary key")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER)", "value declared INTEGER")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value REAL) WITHOUT ROWID", "value declared REAL")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value TEXT) WITHOUT ROWID", "value declared TEXT")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value NUMERIC) WITHOUT ROWID", "value declared NUMERIC")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value)", "a rowid table")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value, note TEXT) WITHOUT ROWID", "an extra column")]
    [InlineData("CREATE TABLE prefs(key INT PRIMARY KEY, value)", "key declared INT")]
    public void A_table_of_another_layout_keeps_the_players_values_in_a_sound_store(string create, string fault)
    {
        // What the game wrote: a float, an int and a text; the declared types may have changed their kinds.
        StoreFile.Execute(StorePath, create + "; INSERT INTO prefs(key, value) VALUES ('Cash', 20000.0), ('Rank', 3), ('Model', 'T40');" +
                                     " INSERT OR IGNORE INTO prefs(key, value) VALUES (NULL, 5)");
        var original = File.ReadAllBytes(StorePath);

        using (var prefs = Open())
        {
            // Uses fault just as the message, to name the case that failed.
            Assert.True(prefs.RecoveredFrom is not null, fault);
            // Another suffix than for unreadable files: the content here can be read and is
            // carried over, while the old file is still kept whole.
            Assert.StartsWith(StorePath + Prefs.UnsoundSuffix, prefs.RecoveredFrom);
            Assert.Equal(original, File.ReadAllBytes(prefs.RecoveredFrom));
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("layout") && l.Text.Contains(prefs.RecoveredFrom));
            AssertPlayersValues(prefs);
            Assert.True(prefs.IsPersistent);
            // The repair is finished when Open returns, so no problem remains to be shown to the
            // player.
            Assert.Equal(SaveProblem.None, prefs.Problem);
        }

        using (var reopened = Open())
        {
            // The rebuilt table has the expected layout, so the second open must leave it alone.
            Assert.Null(reopened.RecoveredFrom);
            AssertPlayersValues(reopened);
            // Writes to the rebuilt store, and the third open shows that the change has replaced
            // the recovered value.
            reopened.SetFloat("Cash", 20500.5f);
            Assert.True(reopened.Flush());
        }
        using var third = Open();
        Assert.Equal(20500.5f, third.GetFloat("Cash"));
        Assert.Equal(3, third.GetInt("Rank"));
        // Three opens but one file set aside: the repair ran once.
        Assert.Single(Directory.GetFiles(temp.Path, Prefs.FileName + Prefs.UnsoundSuffix + "*"));
    }

    private static void AssertPlayersValues(Prefs prefs)
    {
        // The defaults of -1 differ from the stored numbers, so a value that was lost cannot pass
        // for one that was read.
        Assert.Equal(20000f, prefs.GetFloat("Cash", -1f));
        Assert.Equal(3, prefs.GetInt("Rank", -1));
        Assert.Equal("T40", prefs.GetString("Model"));
    }

    [Fact]
    public void Our_own_layout_is_left_as_it_is()
    {
        WriteGoodSave();
        using var prefs = Open();
        Assert.Null(prefs.RecoveredFrom);
        Assert.Equal(10000f, prefs.GetFloat("Cash"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*" + Prefs.UnsoundSuffix + "*"));
    }

    [Fact]
    public void A_good_save_in_a_read_only_folder_is_read_and_written_once_the_folder_allows_it()
    {
        WriteGoodSave();
        var before = File.ReadAllBytes(StorePath);
        // Declared outside the block because the same store must outlive the lock and save
        // afterwards the change made under it.
        Prefs prefs;
        using (new ReadOnlyPath(temp.Path))
        {
            prefs = Open();
            Assert.Equal(10000f, prefs.GetFloat("Cash"));
            Assert.Equal(3, prefs.GetInt("Rank"));
            Assert.Equal(SaveProblem.ReadOnly, prefs.Problem);
            prefs.SetFloat("Cash", 9000f);
            // The failed flush must keep the change in memory, since the flush after the block has
            // to write 9000.
            Assert.False(prefs.Flush());
            Assert.Equal(before, File.ReadAllBytes(StorePath));
        }
        using (prefs)
        {
            // The folder is writable again here, and flushing is enough to recover without
            // reopening the store.
            Assert.True(prefs.Flush());
            Assert.Equal(SaveProblem.None, prefs.Problem);
        }
        using var reopened = Open();
        Assert.Equal(9000f, reopened.GetFloat("Cash"));
        // Rank was not touched while the folder was locked, so it must come through the late write
        // unchanged.
        Assert.Equal(3, reopened.GetInt("Rank"));
    }

    [Fact]
    public void A_good_save_in_a_read_only_file_is_read_and_kept()
    {
        WriteGoodSave();
        var before = File.ReadAllBytes(StorePath);
        using (new ReadOnlyPath(StorePath))
        {
            // Disposed before the file is unlocked, so the change to 1 gets no chance to be
            // written and the bytes can be compared afterwards.
            using var prefs = Open();
            Assert.Equal(10000f, prefs.GetFloat("Cash"));
            Assert.Equal(SaveProblem.ReadOnly, prefs.Problem);
            prefs.SetFloat("Cash", 1f);
            Assert.False(prefs.Flush());
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_store_held_for_writing_at_start_is_read_and_written_once_it_is_free()
    {
        WriteGoodSave();
        var other = StoreFile.Connect(StorePath);
        // Takes the write lock and keeps it. The read below still succeeds, so this case blocks
        // writing but not loading.
        StoreFile.Run(other, "BEGIN EXCLUSIVE");

        using var prefs = Open();
        Assert.Equal(10000f, prefs.GetFloat("Cash"));
        Assert.Equal(SaveProblem.InUse, prefs.Problem);
        prefs.SetFloat("Cash", 12000f);
        Assert.False(prefs.Flush());

        // Nothing was written in the transaction, so rolling it back just gives up the lock.
        StoreFile.Run(other, "ROLLBACK");
        other.Dispose();
        Assert.True(prefs.Flush());
        Assert.Equal(SaveProblem.None, prefs.Problem);
        // Read from the file through another connection, and expected as a double, which is how
        // SQLite returns a stored real.
        Assert.Equal(12000.0, StoreFile.Rows(StorePath)["Cash"].Value);
    }

    [Fact]
    public void A_store_that_could_not_be_read_at_start_is_tried_again_but_never_written_over_a_save()
    {
        WriteGoodSave();
        // In this journal mode an exclusive transaction shuts out readers as well, unlike in the
        // test above, so Open cannot load the save.
        StoreFile.Execute(StorePath, "PRAGMA journal_mode=DELETE");
        var other = StoreFile.Connect(StorePath);
        StoreFile.Run(other, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE");

        using var prefs = Open();
        // Nothing was loaded, so the store looks like that of a new player although a save exists.
        Assert.False(prefs.HasKey("Cash"));
        Assert.Equal(SaveProblem.InUse, prefs.Problem);
        prefs.SetFloat("Cash", 20000f); // a new player's cash: what the game starts with when nothing was read

        Assert.False(prefs.Flush());
        Assert.Equal(SaveProblem.InUse, prefs.Problem);

        StoreFile.Run(other, "ROLLBACK");
        other.Dispose();
        // The file is free now, but it holds a save that this store never loaded. Writing 20000
        // over the player's 10000 would lose it, so Flush still refuses and the problem changes
        // from InUse to NotLoaded.
        Assert.False(prefs.Flush());
        Assert.Equal(SaveProblem.NotLoaded, prefs.Problem);
        Assert.Equal(10000.0, StoreFile.Rows(StorePath)["Cash"].Value);
    }

    [Fact]
    public void A_new_store_held_at_start_is_created_once_it_is_free()
    {
        File.WriteAllBytes(StorePath, []);
        using (var holder = File.Open(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // An empty file can be read (it holds nothing), so only writing it waits.
            using var prefs = Open();
            prefs.SetInt("Rank", 1);
            // Closed before the flush to free the file. The using closes it once more at the end,
            // which does no harm.
            holder.Close();
            Assert.True(prefs.Flush());
        }
        // SQLite returns integers as 64-bit values, hence 1L.
        Assert.Equal(1L, StoreFile.Rows(StorePath)["Rank"].Value);
    }

    [Theory]
    [InlineData("through-a-file")]
    [InlineData("read-only-parent")]
    public void A_data_folder_that_cannot_be_made_is_reported_not_thrown(string how)
    {
        string folder;
        // Stays null in the first case, and a using statement on null does nothing.
        ReadOnlyPath? locked = null;
        if (how == "through-a-file")
        {
            File.WriteAllText(temp.File("plain"), "");
            // A path that leads through a plain file can never become a folder.
            folder = Path.Combine(temp.File("plain"), "tillvale");
        }
        else
        {
            Directory.CreateDirectory(temp.File("parent"));
            // The parent must exist before it is locked, or there would be nothing to refuse the
            // new subfolder.
            locked = new ReadOnlyPath(temp.File("parent"));
            folder = Path.Combine(temp.File("parent"), "tillvale");
        }
        using (locked)
        {
            // Resolve still returns the full path when the folder cannot be created, and leaves
            // the reporting to Prefs.
            Assert.Equal(Path.GetFullPath(folder), DataFolder.Resolve(folder));
            using var prefs = Prefs.Open(folder, log);
            Assert.Equal(SaveProblem.ReadOnly, prefs.Problem);
            prefs.SetInt("Rank", 2);
            // The store goes on working in memory, so the game can run although nothing can be
            // saved.
            Assert.Equal(2, prefs.GetInt("Rank"));
            Assert.False(prefs.Flush());
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(folder));
        }
    }
}
