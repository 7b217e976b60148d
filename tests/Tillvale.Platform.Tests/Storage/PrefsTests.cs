/*
 * Checks the Prefs key/value store against a real SQLite file in a temporary folder. Tests open
 * the store through Open or Prefs.Open, change it, and then look at its getters and flags, at the
 * file through StoreFile's separate connection, or at a reopened store. Sets and deletes reach the
 * file only on a flush, whether asked for, made by Tick or made by Dispose, so a test has to cause
 * one before it reads rows back. xUnit builds a new instance of the class for each test, so the
 * folder and the log are not shared between tests.
 */
using System.Diagnostics;
using System.Globalization;
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Tests read this log through log.Recent to check which warnings and errors the store
    /// reported; nothing is echoed to the console.
    /// </summary>
    private readonly Log log = new(null, echoToConsole: false);

    public void Dispose()
    {
        // Tests close their stores themselves before this runs, so neither the log nor the folder
        // is taken from under an open store.
        log.Dispose();
        temp.Dispose();
    }

    private string StorePath => temp.File(Prefs.FileName);

    private Prefs Open() => Prefs.Open(temp.Path, log);

    /// <summary>
    /// Comparing bits tells 0f from -0f, which == treats as equal, and shows a loss in the last
    /// digit that a tolerance would hide.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    [Fact]
    public void Open_creates_the_file_in_the_folder()
    {
        using var prefs = Open();

        Assert.Equal(StorePath, prefs.FilePath);
        Assert.True(File.Exists(StorePath));
        Assert.True(prefs.IsPersistent);
        Assert.Null(prefs.RecoveredFrom);
        Assert.False(prefs.IsDirty);
        Assert.Empty(prefs.Keys);
    }

    [Fact]
    public void Values_survive_reopening_and_another_connection_sees_their_types()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("ProfileRank", 3);
            prefs.SetFloat("ProfileCash", 20000.5f);
            prefs.SetString("farm01playerPosition", "12.5/0.25/-3");
            prefs.Flush();
        }

        // The using block has closed the store by now, which wrote the values. SQLite integers are
        // read as long and reals as double, hence 3L and 20000.5d; 20000.5 is exact in both float
        // and double, so plain equality holds.
        var rows = StoreFile.Rows(StorePath);
        Assert.Equal(("integer", (object?)3L), rows["ProfileRank"]);
        Assert.Equal(("real", (object?)20000.5d), rows["ProfileCash"]);
        Assert.Equal(("text", (object?)"12.5/0.25/-3"), rows["farm01playerPosition"]);
        Assert.Equal(3, rows.Count);

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("ProfileRank"));
        Assert.Equal(20000.5f, reopened.GetFloat("ProfileCash"));
        Assert.Equal("12.5/0.25/-3", reopened.GetString("farm01playerPosition"));
        // Ordinal order puts capitals before small letters, so both Profile keys come ahead of
        // farm01playerPosition.
        Assert.Equal(["ProfileCash", "ProfileRank", "farm01playerPosition"], reopened.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Values_survive_into_a_second_process()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("Rank", -42);
            prefs.SetFloat("Cash", 0.00234f);
            prefs.SetString("Name", "Фермер 'Joe'");
        }

        // Seventeen significant digits are enough to restore any double exactly, and the ! flag
        // lifts SQLite's usual limit of 16. Sorting by key puts Cash first, which the use of
        // lines[0] below relies on.
        var lines = ReadInChildProcess(StorePath,
            "SELECT key, typeof(value), CASE typeof(value) WHEN 'real' THEN printf('%!.17g', value) ELSE value END FROM prefs ORDER BY key");
        if (lines is null)
            return; // neither the sqlite3 client nor python3 is installed; the connection test above still holds

        // The digits after Cash are cut off here because their exact text is not the point; they
        // are parsed and compared as a number below.
        Assert.Equal(["Cash|real|", "Name|text|Фермер 'Joe'", "Rank|integer|-42"],
            lines.Select(l => l.StartsWith("Cash|real|", StringComparison.Ordinal) ? "Cash|real|" : l));
        var cash = double.Parse(lines[0]["Cash|real|".Length..], CultureInfo.InvariantCulture);
        Assert.Equal(Bits(0.00234f), Bits((float)cash));
    }

    [Fact]
    public void Floats_come_back_bit_for_bit()
    {
        // The samples cover both zeros, values too small for a normal float (float.Epsilon and
        // 1e-39f), the extremes and the infinities. SQLite stores reals as doubles, and widening a
        // float to double and narrowing it again loses nothing.
        float[] samples =
        [
            0.00234f, 0f, -0f, 1f / 3f, 20000f, 5f, 123456.79f, -1.5e-7f, float.Epsilon, 1e-39f,
            float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity,
        ];
        using (var prefs = Open())
        {
            for (var i = 0; i < samples.Length; i++)
                prefs.SetFloat($"f{i}", samples[i]);
            // NaN is kept out of the bit comparison because SQLite has no real value for it and
            // turns a bound NaN into NULL; only its being NaN is required to survive.
            prefs.SetFloat("nan", float.NaN);
        }

        using var reopened = Open();
        // The pattern of 0.00234f is written out so that one check does not depend on the sample
        // array.
        Assert.Equal(0x3B195AAF, Bits(reopened.GetFloat("f0")));
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(Bits(samples[i]), Bits(reopened.GetFloat($"f{i}")));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
    }

    [Fact]
    public void Missing_keys_give_the_defaults()
    {
        using var prefs = Open();

        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal(0f, prefs.GetFloat("missing"));
        Assert.Equal(Bits(0.00234f), Bits(prefs.GetFloat("missing", 0.00234f)));
        Assert.Equal("", prefs.GetString("missing"));
        Assert.Equal("null", prefs.GetString("missing", "null"));
        Assert.False(prefs.HasKey("missing"));
    }

    /// <summary>
    /// A stored value is not converted to the type asked for: Cash holds 150f, yet GetInt returns
    /// the caller's 9 and not 150. The failed reads leave the value in place, as the last two
    /// checks show.
    /// </summary>
    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default()
    {
        using var prefs = Open();
        prefs.SetFloat("Cash", 150f);
        prefs.SetInt("Rank", 2);
        prefs.SetString("Pos", "1/2/3");

        Assert.Equal(9, prefs.GetInt("Cash", 9));
        Assert.Equal("x", prefs.GetString("Cash", "x"));
        Assert.Equal(0.5f, prefs.GetFloat("Rank", 0.5f));
        Assert.Equal(0, prefs.GetInt("Pos"));
        Assert.True(prefs.HasKey("Cash"));
        Assert.Equal(150f, prefs.GetFloat("Cash"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value_on_disk_too()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("k", 1);
            // This flush puts an integer row on disk, so the write on closing has to replace an
            // existing row and change its type, not just insert a new one.
            prefs.Flush();
            prefs.SetString("k", "one");
        }

        Assert.Equal(("text", (object?)"one"), StoreFile.Rows(StorePath)["k"]);
        using var reopened = Open();
        Assert.Equal(0, reopened.GetInt("k"));
        Assert.Equal("one", reopened.GetString("k"));
    }

    [Fact]
    public void Delete_key_removes_it_from_memory_and_disk()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("a", 1);
            prefs.SetInt("b", 2);
            prefs.Flush();
            // Three cases differ here: "a" has a row on disk that must go, "c" exists only in
            // memory, and "never-there" is unknown and must be accepted quietly.
            prefs.DeleteKey("a");
            prefs.SetInt("c", 3);
            prefs.DeleteKey("c"); // never flushed
            prefs.DeleteKey("never-there");

            Assert.False(prefs.HasKey("a"));
            Assert.Equal(0, prefs.GetInt("a"));
            Assert.True(prefs.IsDirty);
        }

        Assert.Equal(["b"], StoreFile.Rows(StorePath).Keys);
    }

    [Fact]
    public void Delete_all_clears_memory_and_disk()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("a", 1);
            prefs.SetString("b", "x");
            prefs.Flush();
            // This value has no row yet, so the delete must also drop pending writes; otherwise
            // closing the store would bring it back.
            prefs.SetFloat("unflushed", 1f);
            prefs.DeleteAll();

            Assert.Empty(prefs.Keys);
            Assert.False(prefs.HasKey("a"));
            Assert.True(prefs.IsDirty);
        }

        Assert.Empty(StoreFile.Rows(StorePath));
        // Only the rows go; the table itself has to remain.
        Assert.Contains("prefs", StoreFile.Tables(StorePath));
    }

    [Fact]
    public void Delete_all_then_set_before_the_flush_keeps_only_the_new_values()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("a", 1);
            prefs.SetInt("b", 2);
            prefs.SetInt("language", 1);
            prefs.Flush();

            // On disk are a=1, b=2 and language=1. After the delete-all, language must be written
            // again though its value is unchanged, "a" becomes 10, "b" stays gone, and "c" is set
            // and removed before it reaches the file. The result is a=10 and language=1.
            prefs.DeleteAll();
            prefs.SetInt("language", 1); // the same value as before the delete-all
            prefs.SetInt("a", 10);
            prefs.SetInt("c", 3);
            prefs.DeleteKey("c");
            prefs.Flush();
        }

        var rows = StoreFile.Rows(StorePath);
        Assert.Equal(["a", "language"], rows.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(10L, rows["a"].Value);
        Assert.Equal(1L, rows["language"].Value);
    }

    [Fact]
    public void Keys_and_values_are_data_never_sql()
    {
        // Besides quotes and whole statements, the list holds an empty key, keys with a trailing
        // space that must not be trimmed, and one that looks like an SQL parameter name.
        string[] keys =
        [
            "x'; DROP TABLE prefs; --",
            "\"quoted\" 'single' `back`",
            "semi;colon; with spaces ",
            "",
            "Robert'); DELETE FROM prefs WHERE ('1'='1",
            "$key",
            "Запчасти в ремонте ",
        ];
        using (var prefs = Open())
        {
            for (var i = 0; i < keys.Length; i++)
                prefs.SetInt(keys[i], i);
            prefs.SetString("value with sql", "'); DROP TABLE prefs; --");
            prefs.Flush();
            prefs.SetInt(keys[0], 100); // an update goes through the same binding
        }

        Assert.Contains("prefs", StoreFile.Tables(StorePath));
        using var reopened = Open();
        Assert.Equal(100, reopened.GetInt(keys[0]));
        // Starts at 1 because keys[0] was changed to 100 and is checked above.
        for (var i = 1; i < keys.Length; i++)
            Assert.Equal(i, reopened.GetInt(keys[i]));
        Assert.Equal("'); DROP TABLE prefs; --", reopened.GetString("value with sql"));
        Assert.Equal(keys.Length + 1, reopened.Keys.Count());
    }

    [Fact]
    public void Values_set_but_never_flushed_are_on_disk_after_dispose()
    {
        var prefs = Open();
        prefs.SetFloat("ProfileCash", 20000f);
        prefs.SetInt("ProfileRank", 1);
        prefs.Dispose();

        var rows = StoreFile.Rows(StorePath);
        Assert.Equal(20000d, rows["ProfileCash"].Value);
        Assert.Equal(1L, rows["ProfileRank"].Value);
        // SQLite removes the -wal file when the last connection closes cleanly, so finding one
        // here would mean the store had not let go of the file.
        Assert.False(File.Exists(StorePath + "-wal"), "closing folds the write-ahead log back into the file");
    }

    [Fact]
    public void Tick_flushes_after_the_store_has_been_dirty_for_the_interval()
    {
        using var prefs = Open();
        prefs.Tick(10f); // time spent clean does not count
        prefs.SetInt("a", 1);

        // These two ticks add up to the interval less 0.5, so nothing is written yet; the 0.6
        // below takes the total 0.1 past it. Had the 10 spent clean been counted, the flush could
        // have come early.
        prefs.Tick(1f);
        prefs.Tick(Prefs.FlushInterval - 1.5f);
        Assert.True(prefs.IsDirty);
        Assert.Empty(StoreFile.Rows(StorePath));

        prefs.Tick(0.6f);
        Assert.False(prefs.IsDirty);
        Assert.Equal(1L, StoreFile.Rows(StorePath)["a"].Value);

        prefs.SetInt("b", 2);
        // Counting restarts at zero: the interval less 0.1 is not enough, and 0.2 more is. Had the
        // earlier 0.1 overshoot been carried over, this tick would already reach the interval.
        prefs.Tick(Prefs.FlushInterval - 0.1f);
        Assert.True(prefs.IsDirty, "the interval starts again with the next change");
        prefs.Tick(0.2f);
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void Setting_the_same_value_again_does_not_dirty_the_store()
    {
        using var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetFloat("f", 0f);
        prefs.SetString("s", "x");
        prefs.Flush();

        prefs.SetInt("a", 1);
        prefs.SetFloat("f", 0f);
        prefs.SetString("s", "x");
        Assert.False(prefs.IsDirty);

        // 0f == -0f is true, so the store must tell the two apart by more than == to notice this
        // change.
        prefs.SetFloat("f", -0f);
        Assert.True(prefs.IsDirty);
    }

    [Fact]
    public void A_failed_flush_keeps_the_values_and_succeeds_later()
    {
        using var prefs = Open();
        prefs.SetInt("before", 1);
        prefs.Flush();

        // The second connection holds SQLite's write lock until the rollback, so the flush in
        // between cannot write. It must report that by returning false, not by throwing, and must
        // keep both the new value and the delete pending.
        using (var other = StoreFile.Connect(StorePath))
        {
            using (var exclusive = other.CreateCommand())
            {
                exclusive.CommandText = "BEGIN EXCLUSIVE";
                exclusive.ExecuteNonQuery();
            }

            prefs.SetInt("during", 2);
            prefs.DeleteKey("before");
            Assert.False(prefs.Flush());

            Assert.True(prefs.IsDirty);
            Assert.Equal(2, prefs.GetInt("during"));
            Assert.False(prefs.HasKey("before"));
            Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(StorePath));

            using var rollback = other.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        // With the lock gone, the same pending changes go through: "before" is removed and
        // "during" is added, with nothing set again.
        Assert.True(prefs.Flush());
        Assert.False(prefs.IsDirty);
        var rows = StoreFile.Rows(StorePath);
        Assert.Equal(["during"], rows.Keys);
        Assert.Equal(2L, rows["during"].Value);
    }

    [Fact]
    public void Values_of_a_kind_the_store_does_not_hold_are_skipped_with_a_warning()
    {
        using (var prefs = Open())
            prefs.SetInt("good", 1);
        // The first row is a blob, and 9000000000 is above int.MaxValue (2147483647), so GetInt
        // could not return it. Each is skipped with one warning, and the good row still loads
        // without the file being treated as damaged.
        StoreFile.Execute(StorePath, "INSERT INTO prefs(key, value) VALUES ('blob', x'0102'), ('huge', 9000000000)");

        using var reopened = Open();

        Assert.Null(reopened.RecoveredFrom);
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("blob"));
        Assert.False(reopened.HasKey("huge"));
        Assert.Equal(2, log.Recent.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_works_in_memory()
    {
        Directory.CreateDirectory(StorePath); // a folder where the file should be

        using var prefs = Open();
        prefs.SetInt("a", 1);

        Assert.False(prefs.IsPersistent);
        Assert.Null(prefs.RecoveredFrom);
        Assert.Equal(1, prefs.GetInt("a"));
        // With no file behind it the store cannot flush, so it returns false and stays dirty while
        // the getters go on working.
        Assert.False(prefs.Flush());
        Assert.True(prefs.IsDirty);
        Assert.True(Directory.Exists(StorePath), "nothing is moved aside when the file is merely out of reach");
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_store_in_memory()
    {
        // A plain file stands where the parent folder would have to be, so the data folder under
        // it cannot be created.
        File.WriteAllText(temp.File("plain-file"), "");

        using var prefs = Prefs.Open(Path.Combine(temp.File("plain-file"), "data"), log);
        prefs.SetString("a", "kept");

        Assert.False(prefs.IsPersistent);
        Assert.Equal("kept", prefs.GetString("a"));
        Assert.False(prefs.Flush());
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        var prefs = Open();
        prefs.Dispose();
        // A second Dispose and a late Tick must do nothing, while setting, getting and flushing
        // throw.
        prefs.Dispose();
        prefs.Tick(10f);

        Assert.Throws<ObjectDisposedException>(() => prefs.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => prefs.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => prefs.Flush());
    }

    /// <summary>Runs a query in another process (the sqlite3 client, else python3), one line a row
    /// with '|' between columns; null when neither program is installed.</summary>
    private static List<string>? ReadInChildProcess(string path, string sql)
    {
        // Prints rows in the same form as the sqlite3 client, so the caller parses one format.
        // With -c, argv[1] is the path and argv[2] the query.
        var python = $"import sqlite3,sys\nc=sqlite3.connect(sys.argv[1])\nfor r in c.execute(sys.argv[2]): print('|'.join(str(v) for v in r))";
        (string File, string[] Args)[] choices =
        [
            ("sqlite3", ["-readonly", "-separator", "|", path, sql]),
            ("python3", ["-c", python, path, sql]),
        ];
        foreach (var (file, args) in choices)
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            // ArgumentList passes each argument whole, so the quotes and spaces in the SQL need no
            // escaping.
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            // Both ends are set to UTF-8 because the test data holds Cyrillic text, which another
            // default encoding could garble.
            start.StandardOutputEncoding = System.Text.Encoding.UTF8;
            start.Environment["PYTHONIOENCODING"] = "utf-8";
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when the program cannot be started, so the next choice
                // is tried. A program that starts but exits with an error fails the test instead.
                continue;
            }
            using (process)
            {
                // Output is read before waiting, since a child blocked on a full pipe would never
                // exit.
                var output = process.StandardOutput.ReadToEnd();
                var error = process.StandardError.ReadToEnd();
                process.WaitForExit();
                Assert.True(process.ExitCode == 0, $"{file} failed: {error}");
                return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
            }
        }
        return null;
    }
}
