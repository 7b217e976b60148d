/*
 * Damages the store file in various ways and checks what Prefs.Open does with it. Most tests write
 * a bad file, keep its bytes and hand them to AssertMovedAsideAndFresh, which opens the store,
 * compares the moved file with those bytes and then uses the fresh store across a reopen. Two
 * tests stand apart: an empty file must not count as damage, and a second bad file must not
 * replace the first one moved aside. The log is kept in memory and shared by the opens within a
 * test.
 */
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Tests.Storage;

/// <summary>A store file that cannot be read is moved aside, never deleted, and a fresh store starts.</summary>
public sealed class PrefsRecoveryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new(null, echoToConsole: false);

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// The path Prefs uses inside the folder, so whatever a test writes here is what the next Open
    /// finds.
    /// </summary>
    private string StorePath => temp.File(Prefs.FileName);

    [Theory]
    [InlineData(4096)]
    [InlineData(100)]
    [InlineData(7)]
    public void Random_bytes_are_moved_aside(int length)
    {
        var garbage = new byte[length];
        // The length is also the seed, so a case gets the same bytes on each run and a failure can
        // be repeated.
        new Random(length).NextBytes(garbage);
        File.WriteAllBytes(StorePath, garbage);

        AssertMovedAsideAndFresh(garbage);
    }

    [Fact]
    public void A_text_file_is_moved_aside()
    {
        var text = "Cash=20000\nRank=3\n"u8.ToArray();
        File.WriteAllBytes(StorePath, text);

        AssertMovedAsideAndFresh(text);
    }

    [Fact]
    public void A_database_of_something_else_is_moved_aside_untouched()
    {
        // This is a sound SQLite file that merely lacks the prefs table, so being able to open it
        // is not enough to accept it.
        StoreFile.Execute(StorePath, "CREATE TABLE scores(id INTEGER PRIMARY KEY, name TEXT); INSERT INTO scores(name) VALUES ('someone')");
        var original = File.ReadAllBytes(StorePath);

        var aside = AssertMovedAsideAndFresh(original);

        // The moved file must still open as a database with its one table, so no prefs table was
        // added before it was turned down.
        Assert.Equal(["scores"], StoreFile.Tables(aside));
    }

    [Fact]
    public void A_prefs_table_of_another_shape_is_moved_aside()
    {
        // The table has the right name but neither a key nor a value column, so there is nothing
        // to carry over.
        StoreFile.Execute(StorePath, "CREATE TABLE prefs(name TEXT, number INTEGER, extra BLOB)");
        var original = File.ReadAllBytes(StorePath);

        AssertMovedAsideAndFresh(original);
    }

    [Fact]
    public void A_truncated_store_is_moved_aside()
    {
        using (var prefs = Prefs.Open(temp.Path, log))
        {
            // About 3000 values of over 100 characters spread the data over many pages, so that
            // half the file still starts like a database but lacks much of its content.
            for (var i = 0; i < 3000; i++)
                prefs.SetString($"key{i:D5}", new string('x', 100) + i);
        }
        // Read after the block above has disposed the store, so that its values have reached the
        // file.
        var whole = File.ReadAllBytes(StorePath);
        var truncated = whole[..(whole.Length / 2)];
        File.WriteAllBytes(StorePath, truncated);

        AssertMovedAsideAndFresh(truncated);
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_a_damaged_one()
    {
        File.WriteAllBytes(StorePath, []);

        using var prefs = Prefs.Open(temp.Path, log);

        Assert.Null(prefs.RecoveredFrom);
        Assert.True(prefs.IsPersistent);
        // No file may be moved aside, because an empty one holds nothing worth keeping.
        Assert.Empty(Directory.GetFiles(temp.Path, "*" + Prefs.UnreadableSuffix + "*"));
        Assert.DoesNotContain(log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_damaged_file_gets_a_name_of_its_own()
    {
        File.WriteAllBytes(StorePath, [1, 2, 3]);
        using (var first = Prefs.Open(temp.Path, log))
            Assert.NotNull(first.RecoveredFrom);
        // The first open has put a fresh store in place. Overwriting it creates a second damaged
        // file while the first is still lying beside it.
        File.WriteAllBytes(StorePath, [4, 5, 6]);
        using var second = Prefs.Open(temp.Path, log);

        var asides = Directory.GetFiles(temp.Path, Prefs.FileName + Prefs.UnreadableSuffix + "*");
        Assert.Equal(2, asides.Length);
        // The contents are compared without regard to order, as the directory listing promises
        // none.
        Assert.Contains(asides, a => File.ReadAllBytes(a).SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(asides, a => File.ReadAllBytes(a).SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    /// <summary>Opens the store on the damaged file; checks the file went aside whole, an error was
    /// logged, and the fresh store works across a reopen. Returns the aside path.</summary>
    private string AssertMovedAsideAndFresh(byte[] original)
    {
        // Declared outside the block because the path is needed again after the store is closed.
        string aside;
        using (var prefs = Prefs.Open(temp.Path, log))
        {
            Assert.NotNull(prefs.RecoveredFrom);
            aside = prefs.RecoveredFrom;
            Assert.StartsWith(StorePath + Prefs.UnreadableSuffix, aside);
            Assert.True(File.Exists(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));
            // The error must name the new path, so that the player can find the old file.
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(aside));

            Assert.True(prefs.IsPersistent);
            Assert.Empty(prefs.Keys);
            // Writing and flushing prove that the fresh store is usable and not just empty.
            prefs.SetInt("Rank", 2);
            Assert.True(prefs.Flush());
        }

        using var reopened = Prefs.Open(temp.Path, log);
        // The replacement is sound, so opening it again must not start another recovery.
        Assert.Null(reopened.RecoveredFrom);
        Assert.Equal(2, reopened.GetInt("Rank"));
        // Compared a second time, now that the fresh store has been written and reopened, to show
        // that neither step touched the old file.
        Assert.Equal(original, File.ReadAllBytes(aside));
        return aside;
    }
}
