namespace Tillvale.Platform.Storage;

/// <summary>Finds the folder that holds the player's saved data (the preferences store, the log).</summary>
public static class DataFolder
{
    /// <summary>Environment variable that names the data folder when no override is given.</summary>
    public const string EnvironmentVariable = "TILLVALE_DATA_DIR";

    /// <summary>Name of the game's folder under the user's data home.</summary>
    public const string AppFolderName = "tillvale";

    /// <summary>
    /// The data folder, first found of: <paramref name="overrideDir"/> (the --data-dir option),
    /// $TILLVALE_DATA_DIR, $XDG_DATA_HOME/tillvale, ~/.local/share/tillvale. Empty values count as
    /// unset, and a relative $XDG_DATA_HOME is ignored, as the XDG rules ask. The folder is created
    /// when missing; the full path is returned even when it cannot be created (a read-only parent, a
    /// path through a file), and the store and the log then say so and keep to memory.
    /// </summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    /// <summary><see cref="Resolve(string?)"/> with the environment read through <paramref name="environment"/>.</summary>
    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        var path = Choose(overrideDir, environment);
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left to the store, which tells the player that progress is not saved.
        }
        return full;
    }

    private static string Choose(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return overrideDir;

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return fromEnvironment;

        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
