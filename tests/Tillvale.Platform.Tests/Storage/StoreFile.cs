/*
 * Opens the SQLite file directly, so that tests can compare its rows and tables with what the
 * store reports, plant rows of their own or hold a lock. Rows, Tables and Execute each open and
 * close a connection through Connect; a caller of Connect owns the connection and must dispose it,
 * and Run leaves the one it is given open.
 */
using Microsoft.Data.Sqlite;

namespace Tillvale.Platform.Tests.Storage;

/// <summary>Reads a preferences file with a connection of its own, as another program would.</summary>
internal static class StoreFile
{
    public static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing really closes the file, so no idle handle lingers to keep it
        // or its write-ahead log in use. The timeout makes a command give up on a locked file
        // after about a second.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>Every row of the prefs table: key → (SQLite type name, value).</summary>
    public static Dictionary<string, (string Type, object? Value)> Rows(string path)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, typeof(value), value FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, (string, object?)>();
        // Integers arrive as long, reals as double and NULL as null. Add throws on a repeated key,
        // so duplicate rows would fail the test.
        while (reader.Read())
            rows.Add(reader.GetString(0), (reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetValue(2)));
        return rows;
    }

    public static List<string> Tables(string path)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    }

    public static void Run(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static void Execute(string path, string sql)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
