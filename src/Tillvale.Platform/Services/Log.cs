using System.Globalization;

namespace Tillvale.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public sealed record LogLine(LogLevel Level, string Text);

/// <summary>
/// The game's log: free-text lines at info, warning or error level, echoed to the console
/// (warnings and errors to stderr), appended to a file with a UTC timestamp and the level, and
/// kept in a bounded list of recent lines for tests and the developer console. The file stays
/// bounded across runs: past <see cref="MaxFileBytes"/> it becomes name.1 (name.1 becomes name.2,
/// and so on up to <see cref="KeptFiles"/>) and a new file starts. Safe to call from any thread;
/// <see cref="Written"/> is raised on the writing thread.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>How many lines <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 500;

    /// <summary>Size at which the file is rotated, when it is opened or while it is written.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>How many rotated files (name.1 .. name.N) are kept besides the current one.</summary>
    public const int KeptFiles = 3;

    private readonly object gate = new();
    private readonly LogLine[] ring = new LogLine[RecentCapacity];
    private readonly bool echoToConsole;
    private int ringStart;
    private int ringCount;
    private StreamWriter? file;

    /// <param name="filePath">File to append to (its folder is created); null for no file. A file
    /// that cannot be opened leaves the log on the console, with one warning saying so.</param>
    /// <param name="echoToConsole">Whether lines are also written to the console.</param>
    public Log(string? filePath, bool echoToConsole = true)
    {
        this.echoToConsole = echoToConsole;
        if (filePath is null)
            return;
        try
        {
            var full = Path.GetFullPath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full) && new FileInfo(full).Length >= MaxFileBytes)
                TryRotate(full);
            file = OpenFile(full);
            FilePath = full;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            FileProblem($"Cannot open the log file {filePath} ({e.Message}); logging to the console only.");
        }
    }

    private static StreamWriter OpenFile(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };

    private void TryRotate(string path)
    {
        try
        {
            Rotate(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            FileProblem($"Cannot rotate the log file {path} ({e.Message}); appending to it.");
        }
    }

    /// <summary>Shifts name.1 .. name.(N-1) up by one, dropping the oldest, and moves the file to name.1.</summary>
    private static void Rotate(string path)
    {
        File.Delete($"{path}.{KeptFiles}");
        for (var n = KeptFiles - 1; n >= 1; n--)
        {
            if (File.Exists($"{path}.{n}"))
                File.Move($"{path}.{n}", $"{path}.{n + 1}");
        }
        File.Move(path, path + ".1");
    }

    /// <summary>Full path of the file the log appends to, or null when it writes no file.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised after each line is recorded.</summary>
    public event Action<LogLine>? Written;

    /// <summary>A copy of the last <see cref="RecentCapacity"/> lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Recent
    {
        get
        {
            lock (gate)
            {
                var copy = new LogLine[ringCount];
                for (var i = 0; i < ringCount; i++)
                    copy[i] = ring[(ringStart + i) % RecentCapacity];
                return copy;
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text ?? "");
        lock (gate)
        {
            Remember(line);
            if (echoToConsole)
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"{Label(level)} {line.Text}");
            if (file is not null)
                AppendToFile(line);
        }
        Written?.Invoke(line);
    }

    /// <summary>Closes the file; later lines still reach the console and <see cref="Recent"/>.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private void Remember(LogLine line)
    {
        if (ringCount < RecentCapacity)
        {
            ring[(ringStart + ringCount) % RecentCapacity] = line;
            ringCount++;
        }
        else
        {
            ring[ringStart] = line;
            ringStart = (ringStart + 1) % RecentCapacity;
        }
    }

    private void AppendToFile(LogLine line)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            file!.WriteLine($"{stamp} {Label(line.Level)} {line.Text}");
            if (file.BaseStream.Position >= MaxFileBytes)
            {
                file.Dispose();
                Rotate(FilePath!);
                file = OpenFile(FilePath!);
            }
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            var path = FilePath;
            file?.Dispose();
            file = null;
            FilePath = null;
            FileProblem($"Cannot write the log file {path} ({e.Message}); logging to the console only.");
        }
    }

    /// <summary>Records a problem with the file itself: on stderr even when echo is off, since
    /// nothing else would show it.</summary>
    private void FileProblem(string text)
    {
        var line = new LogLine(LogLevel.Warning, text);
        Remember(line);
        Console.Error.WriteLine($"{Label(line.Level)} {text}");
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warning]",
        _ => "[error]",
    };

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;
}
