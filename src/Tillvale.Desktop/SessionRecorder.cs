using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;
using Tillvale.Platform.Input;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>
/// Writes a session as a script that replays it frame for frame (<see cref="InputScript"/>): the seed
/// and the wall clock at the start, then for each frame the window's focus and size changes and the
/// input that arrived in it, closed by the frame's <c>frame</c> line with its length. Each frame is
/// flushed as it is closed, so a run that crashes or is killed leaves a file that replays up to its
/// last whole frame. A write that fails stops the recording, never the game.
/// </summary>
public sealed class SessionRecorder : IInputObserver, IDisposable
{
    /// <summary>Ending of the copy of the save the session started from, kept beside the recording.</summary>
    public const string SaveSuffix = ".prefs.db";

    /// <summary>The first line of every recording; it tells a cut-off recording from a script.</summary>
    public const string Header = "# A Tillvale session: replay it with --script on a copy of the save it started from.";

    private readonly StreamWriter writer;
    private readonly string path;
    private readonly StringBuilder typed = new();

    /// <summary>Axis values last written: a gamepad's sticks are set every frame, mostly to what they were.</summary>
    private readonly Dictionary<string, float> axes = new();
    private Vector2 size;
    private bool failed;

    private SessionRecorder(StreamWriter writer, string path)
    {
        this.writer = writer;
        this.path = path;
    }

    /// <summary>Where a failed write is told; until set, only the recording stops.</summary>
    public Log? Log { get; set; }

    /// <summary>
    /// Creates the file and writes the run's seed, starting clock and, when the run starts in a chosen
    /// scene, its name; on failure returns null with the reason.
    /// </summary>
    public static SessionRecorder? Create(string path, int seed, DateTimeOffset clock, string? scene, out string? error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var writer = new StreamWriter(full, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            var recorder = new SessionRecorder(writer, full);
            recorder.Line(Header);
            recorder.Line(Invariant($"seed {seed}"));
            recorder.Line("clock " + clock.ToString("o", CultureInfo.InvariantCulture));
            if (scene is not null) recorder.Line("scene " + scene);
            writer.Flush();
            error = null;
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Cannot write the recording '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Copies the save as it stands before the session touches it to the recording's name with
    /// <see cref="SaveSuffix"/>, so the two files replay the session anywhere. SQLite's own backup
    /// copies it whole, with what its write-ahead log still holds. A failure is logged; the recording goes on.
    /// </summary>
    public void KeepStartingSave(string saveFile)
    {
        var copy = path + SaveSuffix;
        try
        {
            File.Delete(copy);
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = saveFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
            source.Open();
            target.Open();
            source.BackupDatabase(target);
            Log?.Info($"The save the session starts from is kept in {copy}.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log?.Warning($"Could not keep a copy of the starting save beside the recording: {e.Message}");
        }
    }

    /// <summary>The window's size, written when it changed; points are written from its top-left.</summary>
    public void Size(Vector2 pixels)
    {
        if (pixels == size) return;
        size = pixels;
        Line(Invariant($"size {Number(pixels.X)} {Number(pixels.Y)}"));
    }

    public void Focus(bool focused)
    {
        // Losing focus lets go of the axes too, so the next value is news again.
        if (!focused) axes.Clear();
        Line(focused ? "focus on" : "focus off");
    }

    /// <summary>Closes the frame with its length and hands it to the file.</summary>
    public void EndFrame(float seconds)
    {
        Line("frame " + Number(seconds));
        if (failed) return;
        try
        {
            writer.Flush();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    public void KeyPressed(Key key) => Line($"key down {key}");
    public void KeyReleased(Key key) => Line($"key up {key}");

    /// <summary>Characters that survive a 'type' line (no space, no '#') are gathered into one; others go as 'char'.</summary>
    public void CharacterTyped(char c)
    {
        if (char.IsWhiteSpace(c) || char.IsControl(c) || char.IsSurrogate(c) || c == '#')
        {
            Line(Invariant($"char {(int)c}"));
            return;
        }
        typed.Append(c);
    }

    public void MouseMoved(Vector2 position) => Line($"move {Number(position.X)} {FromTop(position.Y)}");

    public void MousePressed(MouseButton button) => Line($"button down {ButtonName(button)}");
    public void MouseReleased(MouseButton button) => Line($"button up {ButtonName(button)}");
    public void Scrolled(float amount) => Line("scroll " + Number(amount));
    public void AxisSet(string name, float value)
    {
        if (axes.TryGetValue(name, out var last) ? last == value : value == 0f) return;
        axes[name] = value;
        Line($"axis {name} {Number(value)}");
    }
    public void ButtonPressed(string name) => Line($"pad down {name}");
    public void ButtonReleased(string name) => Line($"pad up {name}");

    public void Dispose()
    {
        try
        {
            FlushTyped();
            writer.Dispose();
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void Line(string text)
    {
        if (failed) return;
        try
        {
            FlushTyped();
            writer.Write(text);
            writer.Write('\n');
        }
        catch (IOException e)
        {
            Fail(e);
        }
    }

    private void FlushTyped()
    {
        if (typed.Length == 0) return;
        writer.Write("type ");
        writer.Write(typed);
        writer.Write('\n');
        typed.Clear();
    }

    private void Fail(IOException e)
    {
        failed = true;
        Log?.Error($"The recording '{path}' stopped: {e.Message}");
    }

    /// <summary>
    /// A height from the bottom as one from the top, in the shortest text the replay turns back into the
    /// same float; the difference in double is exact, so that always serves when a shorter one does not.
    /// </summary>
    private string FromTop(float y)
    {
        var top = (double)size.Y - y;
        var shortest = Number((float)top);
        return (float)(size.Y - double.Parse(shortest, CultureInfo.InvariantCulture)) == y ? shortest : top.ToString("R", CultureInfo.InvariantCulture);
    }

    private static string ButtonName(MouseButton button) => button.ToString().ToLowerInvariant();

    /// <summary>The shortest text that reads back as the same float.</summary>
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
