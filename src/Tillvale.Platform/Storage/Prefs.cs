using System.Globalization;
using Microsoft.Data.Sqlite;
using Tillvale.Platform.Services;

namespace Tillvale.Platform.Storage;

/// <summary>Why the store cannot write the save, as the player is told it.</summary>
public enum SaveProblem
{
    None,

    /// <summary>The folder or the file cannot be written (read-only, missing and not creatable, full).</summary>
    ReadOnly,

    /// <summary>Another program holds the file; the store tries again at each save.</summary>
    InUse,

    /// <summary>The file could not be read when the game started and holds a save: this run's
    /// progress is never written over it.</summary>
    NotLoaded,
}

/// <summary>
/// The preferences store, which is also the saved game: int, float and text values under string
/// keys, in an SQLite file (table <c>prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID</c>, the
/// value's SQLite type telling its kind: INTEGER, REAL or TEXT).
/// </summary>
/// <remarks>
/// Everything is read into memory when the store opens; reads never touch the disk. Writes change
/// memory and mark the store dirty; <see cref="Flush"/> writes every change since the last flush in
/// one transaction, and <see cref="Tick"/> and <see cref="Dispose"/> flush as well, so a value that
/// was set is on disk at most <see cref="FlushInterval"/> seconds later or when the store closes.
/// A key holds one value of one kind: reading it as another kind gives the default, as for a
/// missing key, and setting it as another kind replaces it. Floats come back bit for bit, except
/// that any NaN is stored as NULL (SQLite has no NaN) and reads back as <see cref="float.NaN"/>.
/// A file that cannot be read is moved aside (see <see cref="RecoveredFrom"/>) and a fresh store is
/// started. A prefs table of another layout is moved aside with its file and its rows are copied into
/// a fresh store; where its value column had changed their kinds (a declared type), those values read
/// as any kind they can stand for until they are set again (the table <c>prefs_untyped</c> lists them).
/// A store that cannot be written keeps the values in memory, says why in <see cref="Problem"/>, and
/// tries again at each flush; it never writes over a file whose values it could not read.
/// Not thread-safe: use it from the main thread.
/// </remarks>
public sealed class Prefs : IDisposable
{
    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Seconds of real time the store may stay dirty before <see cref="Tick"/> flushes it.</summary>
    public const float FlushInterval = 3f;

    /// <summary>Put between the store's path and a UTC timestamp to name a file moved aside.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>Names a file moved aside because its table had another layout (its rows live on in the new one).</summary>
    public const string UnsoundSuffix = ".old-layout-";

    private const string TableName = "prefs";
    private const string CreateTable = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID";
    private const string Upsert =
        "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly Dictionary<string, Value> values;
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly string folder;
    private SqliteConnection? connection;
    private bool valuesLoaded;
    private bool hasUntypedTable;
    private bool clearAll;
    private float dirtySeconds;
    private bool reportedMemoryOnly;
    private bool disposed;

    private Prefs(string folder, string filePath, Log log, Dictionary<string, Value> values, Opened opened)
    {
        this.folder = folder;
        FilePath = filePath;
        this.log = log;
        this.values = values;
        connection = opened.Connection;
        valuesLoaded = opened.ValuesLoaded;
        hasUntypedTable = opened.HasUntypedTable;
        Problem = opened.Problem;
        RecoveredFrom = opened.RecoveredFrom;
    }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved when this store opened, or null.</summary>
    public string? RecoveredFrom { get; }

    /// <summary>False while the file is not open for writing (a read-only or missing folder, a file held
    /// by another program): the store then keeps changes in memory and tries again at each flush.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>Why the latest attempt to open or write the file failed; <see cref="SaveProblem.None"/> once a write succeeds.</summary>
    public SaveProblem Problem { get; private set; }

    /// <summary>Where the store reports what it finds; the checked reads say there what they corrected.</summary>
    internal Log Log => log;

    /// <summary>True while some change has not reached the disk.</summary>
    public bool IsDirty => clearAll || changed.Count > 0 || deleted.Count > 0;

    /// <summary>A copy of the keys present, in no particular order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            ThrowIfDisposed();
            return values.Keys.ToArray();
        }
    }

    /// <summary>Opens <paramref name="folder"/>/prefs.db, creating the folder and the file when
    /// missing, and reads every value into memory.</summary>
    public static Prefs Open(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var filePath = Path.GetFullPath(Path.Combine(folder, FileName));
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var opened = TryCreateFolder(folder, log)
            ? Connect(filePath, values, log)
            : new Opened(null, ValuesLoaded: !File.Exists(filePath), SaveProblem.ReadOnly, null, false);
        var prefs = new Prefs(folder, filePath, log, values, opened);
        if (opened.RecoveredFrom is not null && values.Count > 0)
        {
            // Rows copied from a table of another layout go into the fresh one at once.
            foreach (var key in values.Keys) prefs.changed.Add(key);
            prefs.Flush();
        }
        return prefs;
    }

    private static bool TryCreateFolder(string folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot create the save folder {folder} ({e.Message}); preferences are kept in memory.");
            return false;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, Kind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, Kind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, Kind.Text, out var value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(value));

    public void SetFloat(string key, float value) => Set(key, new Value(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!values.Remove(key))
            return;
        changed.Remove(key);
        if (!clearAll)
            deleted.Add(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        changed.Clear();
        deleted.Clear();
        clearAll = true;
    }

    /// <summary>Writes every change since the last flush in one transaction. Returns true when the
    /// disk now matches memory; on failure logs an error, stays dirty and keeps every value.</summary>
    public bool Flush()
    {
        ThrowIfDisposed();
        return FlushCore(closing: false);
    }

    /// <summary>Call once a frame with the unscaled frame time: flushes once the store has been
    /// dirty for <see cref="FlushInterval"/> seconds (a failed flush is retried as long again later).
    /// Does nothing after <see cref="Dispose"/>.</summary>
    public void Tick(float unscaledSeconds)
    {
        if (disposed || !IsDirty)
        {
            dirtySeconds = 0f;
            return;
        }
        dirtySeconds += unscaledSeconds;
        if (dirtySeconds >= FlushInterval)
            FlushCore(closing: false);
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        FlushCore(closing: true);
        disposed = true;
        connection?.Dispose();
        connection = null;
    }

    private bool Find(string key, Kind kind, out Value value)
    {
        ThrowIfDisposed();
        if (!values.TryGetValue(key, out var stored))
        {
            value = default;
            return false;
        }
        value = stored;
        return stored.Kind == kind || (stored.Kind == Kind.Untyped && stored.TryAs(kind, out value));
    }

    private void Set(string key, Value value)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
            return;
        values[key] = value;
        changed.Add(key);
        deleted.Remove(key);
    }

    private bool FlushCore(bool closing)
    {
        if (!IsDirty)
            return true;
        dirtySeconds = 0f;
        if (connection is null && !Reconnect())
        {
            if (!reportedMemoryOnly || closing)
                log.Error($"Preferences are not saved: the store {FilePath} cannot be written ({Problem}).");
            reportedMemoryOnly = true;
            return false;
        }
        try
        {
            WriteChanges(connection!);
        }
        catch (SqliteException e)
        {
            Problem = IsBusy(e) ? SaveProblem.InUse : SaveProblem.ReadOnly;
            log.Error(closing
                ? $"Could not write the preferences store {FilePath} on closing ({e.Message}); the changes since the last flush are lost."
                : $"Could not write the preferences store {FilePath} ({e.Message}); the values are kept in memory and written at the next flush.");
            return false;
        }
        clearAll = false;
        changed.Clear();
        deleted.Clear();
        Problem = SaveProblem.None;
        return true;
    }

    /// <summary>Tries again to open a store that could not be written. A store whose values were never
    /// read is written only if the file holds no save of its own: this run's values are not the player's.</summary>
    private bool Reconnect()
    {
        // What stands in the way was reported when the store opened; a retry every few seconds says it again to no one.
        using var quiet = new Log(null, echoToConsole: false);
        if (Problem == SaveProblem.NotLoaded || !TryCreateFolder(folder, quiet))
            return false;
        var found = new Dictionary<string, Value>(StringComparer.Ordinal);
        Opened opened;
        try
        {
            var (db, hasUntyped, held) = OpenAndLoad(FilePath, found, quiet);
            if (held)
            {
                db.Dispose();
                Problem = SaveProblem.InUse;
                return false;
            }
            opened = new Opened(db, true, SaveProblem.None, null, hasUntyped);
        }
        catch (Exception e) when (e is SqliteException or ForeignFileException or UnsoundLayoutException)
        {
            Problem = e is SqliteException sqlite && IsBusy(sqlite) ? SaveProblem.InUse : SaveProblem.ReadOnly;
            return false;
        }
        if (!valuesLoaded && found.Count > 0)
        {
            opened.Connection!.Dispose();
            Problem = SaveProblem.NotLoaded;
            log.Error($"The preferences store {FilePath} could not be read when the game started and holds a save; " +
                      "this run's progress is not written over it. Restart the game to continue that save.");
            return false;
        }
        connection = opened.Connection;
        hasUntypedTable = opened.HasUntypedTable;
        valuesLoaded = true;
        log.Info($"The preferences store {FilePath} can be written again.");
        return true;
    }

    private void WriteChanges(SqliteConnection db)
    {
        using var transaction = db.BeginTransaction(deferred: false);
        if (clearAll)
        {
            Execute(db, "DELETE FROM prefs");
            if (hasUntypedTable)
                Execute(db, "DELETE FROM prefs_untyped");
        }
        if (deleted.Count > 0)
        {
            using var delete = db.CreateCommand();
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            var keyParameter = delete.Parameters.Add("$key", SqliteType.Text);
            foreach (var key in deleted)
            {
                keyParameter.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        if (changed.Count > 0)
        {
            using var upsert = db.CreateCommand();
            upsert.CommandText = Upsert;
            var keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
            // No declared type: each value binds as its own kind (INTEGER, REAL or TEXT).
            var valueParameter = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            foreach (var key in changed)
            {
                keyParameter.Value = key;
                valueParameter.Value = values[key].ToDatabase();
                upsert.ExecuteNonQuery();
            }
        }
        WriteUntyped(db);
        transaction.Commit();
    }

    /// <summary>Keeps the list of values of unknown kind in step: new ones listed, typed or deleted ones struck off.</summary>
    private void WriteUntyped(SqliteConnection db)
    {
        var listed = changed.Where(k => values[k].Kind == Kind.Untyped).ToList();
        if (listed.Count > 0 && !hasUntypedTable)
        {
            Execute(db, "CREATE TABLE IF NOT EXISTS prefs_untyped(key TEXT PRIMARY KEY NOT NULL) WITHOUT ROWID");
            hasUntypedTable = true;
        }
        if (!hasUntypedTable)
            return;
        using var command = db.CreateCommand();
        var keyParameter = command.Parameters.Add("$key", SqliteType.Text);
        foreach (var key in changed.Concat(deleted))
        {
            var untyped = values.TryGetValue(key, out var value) && value.Kind == Kind.Untyped;
            command.CommandText = untyped
                ? "INSERT OR IGNORE INTO prefs_untyped(key) VALUES($key)"
                : "DELETE FROM prefs_untyped WHERE key = $key";
            keyParameter.Value = key;
            command.ExecuteNonQuery();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    // ---- opening, checking and recovering the file ----

    /// <summary>Where the store stands after opening: its connection (or null), whether the values in
    /// memory are the file's, why it cannot write, and where a damaged file went.</summary>
    private sealed record Opened(SqliteConnection? Connection, bool ValuesLoaded, SaveProblem Problem, string? RecoveredFrom, bool HasUntypedTable);

    private static Opened Connect(string filePath, Dictionary<string, Value> values, Log log)
    {
        try
        {
            var (db, hasUntyped, held) = OpenAndLoad(filePath, values, log);
            if (held)
                log.Error($"The preferences store {filePath} is held by another program; its values were read and changes are written once it is free.");
            return new Opened(db, true, held ? SaveProblem.InUse : SaveProblem.None, null, hasUntyped);
        }
        catch (UnsoundLayoutException e)
        {
            // The rows were read; the old file goes aside whole and its rows move into a sound one.
            return Resettle(filePath, values, log, e.Message);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            values.Clear();
            string aside;
            try
            {
                aside = MoveAside(filePath, UnreadableSuffix);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"The preferences store {filePath} cannot be read ({e.Message}) and cannot be moved aside " +
                          $"({moveError.Message}); preferences are kept in memory only for this run.");
                return new Opened(null, false, SaveProblem.ReadOnly, null, false);
            }
            log.Error($"The preferences store {filePath} cannot be read ({e.Message}); it was moved to {aside} " +
                      "and a fresh store was started.");
            return OpenFresh(filePath, values, log) with { RecoveredFrom = aside };
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            values.Clear();
            log.Error($"The preferences store {filePath} is in use by another program ({e.Message}); it is tried again at the next save.");
            return new Opened(null, false, SaveProblem.InUse, null, false);
        }
        catch (SqliteException e)
        {
            values.Clear();
            var loaded = ReadOnlyLoad(filePath, values, log);
            log.Error($"Cannot write the preferences store {filePath} ({e.Message}); " +
                      (loaded ? "its values were read, " : "") + "changes are kept in memory and tried again at the next save.");
            return new Opened(null, loaded, SaveProblem.ReadOnly, null, false);
        }
    }

    private static Opened OpenFresh(string filePath, Dictionary<string, Value> values, Log log)
    {
        try
        {
            var (db, hasUntyped, held) = OpenAndLoad(filePath, values, log);
            return new Opened(db, true, held ? SaveProblem.InUse : SaveProblem.None, null, hasUntyped);
        }
        catch (SqliteException e)
        {
            values.Clear();
            log.Error($"Cannot create the preferences store {filePath} ({e.Message}); preferences are kept in memory only for this run.");
            return new Opened(null, true, SaveProblem.ReadOnly, null, false);
        }
    }

    /// <summary>Moves a store of an unsound layout aside and starts a sound one holding its rows (which
    /// <paramref name="values"/> holds already); the rows are written by the first flush.</summary>
    private static Opened Resettle(string filePath, Dictionary<string, Value> values, Log log, string reason)
    {
        var rows = new Dictionary<string, Value>(values, StringComparer.Ordinal);
        string aside;
        try
        {
            aside = MoveAside(filePath, UnsoundSuffix);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            log.Error($"The preferences store {filePath} has an unsound layout ({reason}) and cannot be moved aside " +
                      $"({moveError.Message}); its {rows.Count} values were read and changes are kept in memory only.");
            return new Opened(null, true, SaveProblem.ReadOnly, null, false);
        }
        values.Clear();
        var fresh = OpenFresh(filePath, values, log);
        foreach (var (key, value) in rows) values[key] = value;
        log.Error($"The preferences store {filePath} has an unsound layout ({reason}); it was moved to {aside} " +
                  $"and its {rows.Count} values were copied into a fresh store.");
        return fresh with { RecoveredFrom = aside, ValuesLoaded = true };
    }

    private static (SqliteConnection Db, bool HasUntypedTable, bool Held) OpenAndLoad(string filePath, Dictionary<string, Value> values, Log log)
    {
        var db = Connection(filePath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            db.Open();
            // Check and read before changing anything, so that a foreign file is moved aside untouched.
            var layout = CheckLayout(db);
            var hasUntyped = false;
            if (layout.Sound)
            {
                hasUntyped = Load(db, values, log, lossy: false);
            }
            else if (layout.Reason is { } reason)
            {
                Load(db, values, log, layout.Lossy);
                throw new UnsoundLayoutException(reason);
            }
            else
            {
                Execute(db, CreateTable);
            }
            var held = Prepare(db);
            return (db, hasUntyped, held);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Sets the journal up and makes sure the file can be written. Returns true when another
    /// program holds the file: the store is then kept open (its values are read) and written once it is free.</summary>
    private static bool Prepare(SqliteConnection db)
    {
        Execute(db, "PRAGMA synchronous=NORMAL");
        try
        {
            // WAL: a commit is one sequential append, and a crash mid-write never damages the file.
            // synchronous=NORMAL in WAL mode stays consistent on power loss and may lose only the
            // last commits, which fits a store that is flushed every few seconds.
            Execute(db, "PRAGMA journal_mode=WAL");
            Execute(db, "BEGIN IMMEDIATE; COMMIT");
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            return true;
        }
        // A read-only file opens without complaint; find out now rather than at the first flush.
        if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1)
            throw new SqliteException("the file is read-only", SqliteErrorReadOnly);
        return false;
    }

    /// <summary>Reads the values of a store that cannot be written (a read-only folder or file). False
    /// when the file exists but could not be read.</summary>
    private static bool ReadOnlyLoad(string filePath, Dictionary<string, Value> values, Log log)
    {
        if (!File.Exists(filePath))
            return !Directory.Exists(filePath);
        // A store in WAL mode needs its index file beside it even to read; a folder that allows no new
        // file can still be read with the file taken as unchanging.
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                using var db = Connection(filePath, SqliteOpenMode.ReadOnly, immutable);
                db.Open();
                var layout = CheckLayout(db);
                if (layout.Sound || layout.Reason is not null)
                    Load(db, values, log, layout.Lossy);
                return true;
            }
            catch (Exception e) when (e is SqliteException or ForeignFileException)
            {
                values.Clear();
            }
        }
        return false;
    }

    private static SqliteConnection Connection(string filePath, SqliteOpenMode mode, bool immutable = false)
    {
        var dataSource = immutable ? new Uri(filePath).AbsoluteUri + "?immutable=1" : filePath;
        return new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            Cache = SqliteCacheMode.Private,
            Pooling = false, // closing must really close the file (and fold the WAL back into it)
            DefaultTimeout = 1, // seconds to wait for a lock held by another process before a flush fails
        }.ToString());
    }

    private readonly record struct Layout(bool Sound, string? Reason, bool Lossy);

    /// <summary>
    /// Sound: our table exactly (two columns, <c>key</c> TEXT the primary key, an untyped <c>value</c>,
    /// WITHOUT ROWID). No table at all is a new file. A prefs table of any other layout gives the reason
    /// and whether its value column changes the kind of what is stored (a declared type converts numbers
    /// and number-like texts). Any other content throws <see cref="ForeignFileException"/>.
    /// </summary>
    private static Layout CheckLayout(SqliteConnection db)
    {
        var tables = new List<string>();
        using (var command = db.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite!_%' ESCAPE '!'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0)
            return new Layout(false, null, false);
        if (!tables.Contains(TableName))
            throw new ForeignFileException($"no {TableName} table; it holds {string.Join(", ", tables)}");

        var columns = new List<(string Name, string Type, int PrimaryKey)>();
        using (var command = db.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        }
        var names = columns.Select(c => c.Name).ToList();
        var key = columns.FindIndex(c => c.Name == "key");
        var value = columns.FindIndex(c => c.Name == "value");
        if (key < 0 || value < 0)
            throw new ForeignFileException($"the {TableName} table has columns ({string.Join(", ", names)}), not (key, value)");

        var (withoutRowId, strict) = TableKind(db);
        var lossy = strict ? !columns[value].Type.Equals("ANY", StringComparison.OrdinalIgnoreCase) : Affinity(columns[value].Type) != "BLOB";
        var faults = new List<string>();
        if (columns.Count != 2) faults.Add($"columns ({string.Join(", ", names)})");
        if (columns[key].PrimaryKey != 1 || columns.Count(c => c.PrimaryKey > 0) != 1) faults.Add("key is not the primary key");
        if (Affinity(columns[key].Type) != "TEXT") faults.Add($"key declared '{columns[key].Type}'");
        if (lossy || strict) faults.Add($"value declared '{columns[value].Type}'{(strict ? " in a strict table" : "")}");
        if (!withoutRowId) faults.Add("a rowid table");
        return faults.Count == 0 ? new Layout(true, null, false) : new Layout(false, string.Join("; ", faults), lossy);
    }

    private static (bool WithoutRowId, bool Strict) TableKind(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT wr, strict FROM pragma_table_list WHERE schema = 'main' AND name = 'prefs'";
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0) != 0, reader.GetInt32(1) != 0) : (false, false);
    }

    /// <summary>SQLite's rule for the affinity of a declared column type.</summary>
    private static string Affinity(string declared)
    {
        var type = declared.ToUpperInvariant();
        if (type.Contains("INT", StringComparison.Ordinal)) return "INTEGER";
        if (type.Contains("CHAR", StringComparison.Ordinal) || type.Contains("CLOB", StringComparison.Ordinal) || type.Contains("TEXT", StringComparison.Ordinal)) return "TEXT";
        if (type.Length == 0 || type.Contains("BLOB", StringComparison.Ordinal)) return "BLOB";
        if (type.Contains("REAL", StringComparison.Ordinal) || type.Contains("FLOA", StringComparison.Ordinal) || type.Contains("DOUB", StringComparison.Ordinal)) return "REAL";
        return "NUMERIC";
    }

    /// <summary>Reads every row into <paramref name="values"/>. Rows of a <paramref name="lossy"/> table,
    /// and rows listed in the untyped table, are of unknown kind. Returns whether the untyped table exists.</summary>
    private static bool Load(SqliteConnection db, Dictionary<string, Value> values, Log log, bool lossy)
    {
        var untyped = lossy ? null : UntypedKeys(db);
        using var command = db.CreateCommand();
        command.CommandText = "SELECT typeof(key), key, typeof(value), value FROM prefs";
        using var reader = command.ExecuteReader();
        var skippedKeys = 0;
        while (reader.Read())
        {
            if (reader.GetString(0) != "text")
            {
                skippedKeys++;
                continue;
            }
            var key = reader.GetString(1);
            var loose = lossy || (untyped?.Contains(key) ?? false);
            switch (reader.GetString(2))
            {
                case "integer":
                    var number = reader.GetInt64(3);
                    if (number is >= int.MinValue and <= int.MaxValue)
                        values[key] = new Value((int)number).Loosened(loose);
                    else
                        log.Warning($"Preference \"{key}\" holds {number}, beyond the int range; it is ignored.");
                    break;
                case "real":
                    values[key] = new Value((float)reader.GetDouble(3)).Loosened(loose);
                    break;
                case "text":
                    values[key] = new Value(reader.GetString(3)).Loosened(loose);
                    break;
                case "null":
                    values[key] = new Value(float.NaN);
                    break;
                default:
                    log.Warning($"Preference \"{key}\" holds a {reader.GetString(2)} value; it is ignored.");
                    break;
            }
        }
        if (skippedKeys > 0)
            log.Warning($"The preferences store held {skippedKeys} rows without a text key (NULL or another kind); they are ignored.");
        return untyped is not null;
    }

    /// <summary>Keys whose kind was lost before they reached this store, or null when it lists none.</summary>
    private static HashSet<string>? UntypedKeys(SqliteConnection db)
    {
        using (var exists = db.CreateCommand())
        {
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs_untyped'";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                return null;
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using var command = db.CreateCommand();
        command.CommandText = "SELECT key FROM prefs_untyped WHERE typeof(key) = 'text'";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            keys.Add(reader.GetString(0));
        return keys;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsUnreadable(Exception e) => e switch
    {
        ForeignFileException => true,
        SqliteException sqlite => sqlite.SqliteErrorCode is SqliteErrorNotADatabase or SqliteErrorCorrupt or SqliteErrorFormat,
        _ => false,
    };

    private static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteErrorBusy or SqliteErrorLocked;

    private const int SqliteErrorBusy = 5;
    private const int SqliteErrorLocked = 6;
    private const int SqliteErrorReadOnly = 8;
    private const int SqliteErrorCorrupt = 11;
    private const int SqliteErrorFormat = 24;
    private const int SqliteErrorNotADatabase = 26;

    /// <summary>Renames the file (and any journal beside it) to path + suffix + UTC timestamp.</summary>
    private static string MoveAside(string filePath, string suffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = filePath + suffix + stamp;
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{filePath}{suffix}{stamp}-{n}";
        File.Move(filePath, aside);
        foreach (var sidecar in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(filePath + sidecar))
                File.Move(filePath + sidecar, aside + sidecar);
        }
        return aside;
    }

    private sealed class UnsoundLayoutException(string message) : Exception(message);

    private sealed class ForeignFileException(string message) : Exception(message);

    private enum Kind : byte
    {
        Int,
        Float,
        Text,

        /// <summary>Copied from a table that changed kinds: the stored value in <see cref="Value.Stored"/>,
        /// readable as any kind it can stand for.</summary>
        Untyped,
    }

    private readonly struct Value
    {
        public readonly Kind Kind;
        public readonly Kind Stored;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        public Value(int value) => (Kind, Stored, Int) = (Kind.Int, Kind.Int, value);
        public Value(float value) => (Kind, Stored, Float) = (Kind.Float, Kind.Float, value);
        public Value(string value) => (Kind, Stored, Text) = (Kind.Text, Kind.Text, value);

        private Value(Value stored, Kind kind) => (Kind, Stored, Int, Float, Text) = (kind, stored.Stored, stored.Int, stored.Float, stored.Text);

        /// <summary>This value marked as of unknown kind when <paramref name="untyped"/>.</summary>
        public Value Loosened(bool untyped) => untyped && !(Stored == Kind.Float && float.IsNaN(Float)) ? new Value(this, Kind.Untyped) : this;

        /// <summary>An untyped value read as <paramref name="kind"/>: a whole number as an int or a float,
        /// any number as a float, a text as itself or as the number it spells.</summary>
        public bool TryAs(Kind kind, out Value typed)
        {
            typed = default;
            switch (kind, Stored)
            {
                case (Kind.Int, Kind.Int) or (Kind.Float, Kind.Float) or (Kind.Text, Kind.Text):
                    typed = new Value(this, kind);
                    return true;
                case (Kind.Float, Kind.Int):
                    typed = new Value((float)Int);
                    return true;
                case (Kind.Int, Kind.Float) when Float == MathF.Round(Float) && Float >= -2147483648f && Float < 2147483648f:
                    typed = new Value((int)Float);
                    return true;
                case (Kind.Int, Kind.Text) when int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    typed = new Value(i);
                    return true;
                case (Kind.Float, Kind.Text) when float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    typed = new Value(f);
                    return true;
                default:
                    return false;
            }
        }

        public object ToDatabase() => Stored switch
        {
            Kind.Int => (long)Int,
            Kind.Float => float.IsNaN(Float) ? DBNull.Value : (double)Float, // SQLite has no NaN
            _ => Text!,
        };

        /// <summary>Same kind and the same bits (so -0 differs from 0, and a NaN equals itself).</summary>
        public bool SameAs(Value other) =>
            Kind == other.Kind && Stored == other.Stored && Int == other.Int &&
            BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) &&
            string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
