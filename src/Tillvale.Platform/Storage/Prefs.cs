using System.Globalization;
using Microsoft.Data.Sqlite;
using Tillvale.Platform.Services;

namespace Tillvale.Platform.Storage;

/// <summary>
/// The preferences store, which is also the saved game: int, float and text values under string
/// keys, in an SQLite file (table <c>prefs(key TEXT PRIMARY KEY, value)</c>, the value's SQLite
/// type telling its kind: INTEGER, REAL or TEXT).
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
/// started; a flush that fails keeps the values in memory and is tried again later.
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

    private const string TableName = "prefs";
    private const string Upsert =
        "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly Dictionary<string, Value> values;
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly Log log;
    private SqliteConnection? connection;
    private bool clearAll;
    private float dirtySeconds;
    private bool reportedMemoryOnly;
    private bool disposed;

    private Prefs(string filePath, Log log, SqliteConnection? connection, Dictionary<string, Value> values, string? recoveredFrom)
    {
        FilePath = filePath;
        this.log = log;
        this.connection = connection;
        this.values = values;
        RecoveredFrom = recoveredFrom;
    }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved when this store opened, or null.</summary>
    public string? RecoveredFrom { get; }

    /// <summary>False when the file could not be opened at all (for example a folder without write
    /// access): the store then works in memory only for this run and every flush fails.</summary>
    public bool IsPersistent => connection is not null;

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
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opening the file below fails too, and the store then keeps to memory.
        }
        var filePath = Path.GetFullPath(Path.Combine(folder, FileName));
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var connection = Connect(filePath, values, log, out var recoveredFrom);
        return new Prefs(filePath, log, connection, values, recoveredFrom);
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
        return values.TryGetValue(key, out value) && value.Kind == kind;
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
        if (connection is null)
        {
            if (!reportedMemoryOnly || closing)
                log.Error($"Preferences are not saved: the store {FilePath} could not be opened in this run.");
            reportedMemoryOnly = true;
            return false;
        }
        try
        {
            WriteChanges(connection);
        }
        catch (SqliteException e)
        {
            log.Error(closing
                ? $"Could not write the preferences store {FilePath} on closing ({e.Message}); the changes since the last flush are lost."
                : $"Could not write the preferences store {FilePath} ({e.Message}); the values are kept in memory and written at the next flush.");
            return false;
        }
        clearAll = false;
        changed.Clear();
        deleted.Clear();
        return true;
    }

    private void WriteChanges(SqliteConnection db)
    {
        using var transaction = db.BeginTransaction(deferred: false);
        if (clearAll)
        {
            using var clear = db.CreateCommand();
            clear.CommandText = "DELETE FROM prefs";
            clear.ExecuteNonQuery();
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
        transaction.Commit();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    // ---- opening, checking and recovering the file ----

    private static SqliteConnection? Connect(string filePath, Dictionary<string, Value> values, Log log, out string? recoveredFrom)
    {
        recoveredFrom = null;
        try
        {
            return OpenAndLoad(filePath, values, log);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            values.Clear();
            try
            {
                recoveredFrom = MoveAside(filePath);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"The preferences store {filePath} cannot be read ({e.Message}) and cannot be moved aside " +
                          $"({moveError.Message}); preferences are kept in memory only for this run.");
                return null;
            }
            log.Error($"The preferences store {filePath} cannot be read ({e.Message}); it was moved to {recoveredFrom} " +
                      "and a fresh store was started.");
            return TryOpenFresh(filePath, values, log);
        }
        catch (SqliteException e)
        {
            log.Error($"Cannot open the preferences store {filePath} ({e.Message}); preferences are kept in memory only for this run.");
            return null;
        }
    }

    private static SqliteConnection? TryOpenFresh(string filePath, Dictionary<string, Value> values, Log log)
    {
        try
        {
            return OpenAndLoad(filePath, values, log);
        }
        catch (SqliteException e)
        {
            values.Clear();
            log.Error($"Cannot create the preferences store {filePath} ({e.Message}); preferences are kept in memory only for this run.");
            return null;
        }
    }

    private static SqliteConnection OpenAndLoad(string filePath, Dictionary<string, Value> values, Log log)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false, // closing must really close the file (and fold the WAL back into it)
            DefaultTimeout = 1, // seconds to wait for a lock held by another process before a flush fails
        }.ToString());
        try
        {
            db.Open();
            // Check and read before changing anything, so that a foreign file is moved aside untouched.
            if (HasPrefsTable(db))
                Load(db, values, log);
            else
                Execute(db, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            // WAL: a commit is one sequential append, and a crash mid-write never damages the file.
            // synchronous=NORMAL in WAL mode stays consistent on power loss and may lose only the
            // last commits, which fits a store that is flushed every few seconds.
            Execute(db, "PRAGMA journal_mode=WAL");
            Execute(db, "PRAGMA synchronous=NORMAL");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>True when the file holds our table; false when it holds no table at all (a new or
    /// empty file); throws <see cref="ForeignFileException"/> for any other content.</summary>
    private static bool HasPrefsTable(SqliteConnection db)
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
            return false;
        if (!tables.Contains(TableName))
            throw new ForeignFileException($"no {TableName} table; it holds {string.Join(", ", tables)}");

        var columns = new List<string>();
        using (var command = db.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (!columns.SequenceEqual(["key", "value"]))
            throw new ForeignFileException($"the {TableName} table has columns ({string.Join(", ", columns)}), not (key, value)");
        return true;
    }

    private static void Load(SqliteConnection db, Dictionary<string, Value> values, Log log)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT key, typeof(value), value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch (reader.GetString(1))
            {
                case "integer":
                    var number = reader.GetInt64(2);
                    if (number is >= int.MinValue and <= int.MaxValue)
                        values[key] = new Value((int)number);
                    else
                        log.Warning($"Preference \"{key}\" holds {number}, beyond the int range; it is ignored.");
                    break;
                case "real":
                    values[key] = new Value((float)reader.GetDouble(2));
                    break;
                case "text":
                    values[key] = new Value(reader.GetString(2));
                    break;
                case "null":
                    values[key] = new Value(float.NaN);
                    break;
                default:
                    log.Warning($"Preference \"{key}\" holds a {reader.GetString(1)} value; it is ignored.");
                    break;
            }
        }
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

    private const int SqliteErrorCorrupt = 11;
    private const int SqliteErrorFormat = 24;
    private const int SqliteErrorNotADatabase = 26;

    /// <summary>Renames the file (and any journal beside it) to path.unreadable-UTC timestamp.</summary>
    private static string MoveAside(string filePath)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = filePath + UnreadableSuffix + stamp;
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{filePath}{UnreadableSuffix}{stamp}-{n}";
        File.Move(filePath, aside);
        foreach (var sidecar in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(filePath + sidecar))
                File.Move(filePath + sidecar, aside + sidecar);
        }
        return aside;
    }

    private sealed class ForeignFileException(string message) : Exception(message);

    private enum Kind : byte
    {
        Int,
        Float,
        Text,
    }

    private readonly struct Value
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        public Value(int value) => (Kind, Int) = (Kind.Int, value);
        public Value(float value) => (Kind, Float) = (Kind.Float, value);
        public Value(string value) => (Kind, Text) = (Kind.Text, value);

        public object ToDatabase() => Kind switch
        {
            Kind.Int => (long)Int,
            Kind.Float => float.IsNaN(Float) ? DBNull.Value : (double)Float, // SQLite has no NaN
            _ => Text!,
        };

        /// <summary>Same kind and the same bits (so -0 differs from 0, and a NaN equals itself).</summary>
        public bool SameAs(Value other) =>
            Kind == other.Kind && Int == other.Int &&
            BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) &&
            string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
