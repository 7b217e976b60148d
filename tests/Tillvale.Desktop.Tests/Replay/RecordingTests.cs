using System.Numerics;
using Tillvale.Platform.Input;

namespace Tillvale.Desktop.Tests.Replay;

/// <summary>The recording's file form: what is written reads back as the same frames and the same input.</summary>
public sealed class RecordingTests() : TempFolderTests("recording")
{
    private static readonly DateTimeOffset Start = new(2026, 6, 1, 9, 30, 15, TimeSpan.FromHours(2));

    /// <summary>A session's frames: each feeds its input the way a window host would, then ends with its length.</summary>
    private static readonly (float Seconds, Action<InputState> Feed)[] Session =
    [
        (0.0166667f, i => i.MoveMouse(new Vector2(100.25f, 619.1f))),
        (0.0213f, i =>
        {
            i.PressKey(Key.W);
            i.PressMouse(MouseButton.Left);
            i.MoveMouse(new Vector2(0.1f, 719.9f));
        }),
        (0.3333333f, i =>
        {
            i.ReleaseMouse(MouseButton.Left);
            foreach (var c in "a b#c\té😀") i.TypeCharacter(c);
            i.Scroll(-1.5f);
        }),
        (0.004f, i =>
        {
            i.SetAxis(InputState.Horizontal, -0.73f);
            i.PressButton(InputState.Jump);
            i.PressKey(Key.Alpha1);
        }),
        (1e-5f, i =>
        {
            i.ReleaseButton(InputState.Jump);
            i.SetAxis(InputState.Horizontal, 0f);
            i.ReleaseKey(Key.W);
            i.PressMouse(MouseButton.Right);
        }),
        (0.0175f, i =>
        {
            // A stick held still is set every frame; the file holds the change only.
            i.SetAxis(InputState.Vertical, 0.5f);
            i.SetAxis(InputState.Vertical, 0.5f);
        }),
        (0.0175f, i => i.SetAxis(InputState.Vertical, 0.5f)),
    ];

    [Fact]
    public void ARecordingReplaysTheSameFramesInputFocusAndSizeAndRecordsAgainToTheSameFile()
    {
        var first = Record(Path.Combine(Folder, "first.txt"), replay: null);
        var script = InputScript.Load(first, out var error);
        Assert.True(script is not null, error);
        Assert.Equal((1234, Start, "Demo", true, Session.Length + 2), (script.Seed, script.Clock, script.Scene, script.IsRecording, script.FrameCount));

        // Replaying through a host that records again must write every line back as it was.
        var second = Record(Path.Combine(Folder, "second.txt"), script);
        Assert.Equal(File.ReadAllLines(first), File.ReadAllLines(second));
        Assert.Equal(2, File.ReadLines(first).Count(l => l == "axis Vertical 0.5"));
        Assert.True(script.Finished);
    }

    [Fact]
    public void ARecordingCutOffAnywhereKeepsItsWholeFrames()
    {
        var path = Record(Path.Combine(Folder, "full.txt"), replay: null);
        var text = File.ReadAllText(path);
        var cut = Path.Combine(Folder, "cut.txt");
        for (var length = text.IndexOf("frame", StringComparison.Ordinal); length <= text.Length; length++)
        {
            File.WriteAllText(cut, text[..length]);
            var script = InputScript.Load(cut, out var error);
            Assert.True(script is not null, $"cut at {length}: {error}");
            var whole = text[..length].Split('\n')[..^1].Count(l => l.StartsWith("frame ", StringComparison.Ordinal));
            Assert.Equal(whole, script.FrameCount);
        }

        // A hand-written script without a last line end keeps its last line.
        File.WriteAllText(cut, "seed 5\nframe 0.5\nframe 0.25");
        Assert.Equal(2, InputScript.Load(cut, out _)!.FrameCount);
    }

    [Theory]
    [InlineData("key down W\nseed 3", 2, "seed comes once, before any input")]
    [InlineData("seed 3\nseed 4", 2, "seed comes once")]
    [InlineData("seed three", 1, "seed takes a whole number")]
    [InlineData("clock yesterday", 1, "clock takes a date and time")]
    [InlineData("move 1 2\nscene Demo", 2, "scene comes once, before any input")]
    [InlineData("frame -0.1", 1, "frame takes the frame's length")]
    [InlineData("size -1 720", 1, "size takes the window's width and height")]
    [InlineData("focus maybe", 1, "focus takes 'on' or 'off'")]
    [InlineData("button down thumb", 1, "button takes 'down' or 'up'")]
    [InlineData("char 70000", 1, "char takes a character's code")]
    [InlineData("axis Horizontal 2", 1, "axis takes a name and a value from -1 to 1")]
    public void AMistakeInARecordingNamesItsLine(string text, int line, string reason)
    {
        Assert.Null(InputScript.Parse(text.Split('\n'), "rec.txt", out var error));
        Assert.StartsWith($"rec.txt:{line}: ", error);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Records the session to <paramref name="path"/>: fed live, or replayed from <paramref name="replay"/>
    /// as a host does, the script's focus and size going to the recorder as the window's would.
    /// </summary>
    private static string Record(string path, InputScript? replay)
    {
        var recorder = SessionRecorder.Create(path, 1234, Start, "Demo", out var error);
        Assert.True(recorder is not null, error);
        using (recorder)
        {
            var host = new RecordingTarget(recorder);
            host.Input.Observer = recorder;
            if (replay is not null)
            {
                while (replay.Advance(host, 0.5f) is float seconds)
                {
                    recorder.EndFrame(seconds);
                    host.Input.NextFrame();
                }
                return path;
            }
            host.SetSize(new Vector2(1280, 720));
            host.SetFocus(true);
            foreach (var (seconds, feed) in Session)
            {
                feed(host.Input);
                recorder.EndFrame(seconds);
                host.Input.NextFrame();
            }
            // Minimised: no focus, and no size either.
            host.SetFocus(false);
            host.SetSize(Vector2.Zero);
            recorder.EndFrame(2.5f);
            host.SetSize(new Vector2(1920.5f, 1080));
            host.SetFocus(true);
            host.Input.MoveMouse(new Vector2(3f, 7.77f));
            // Focus lost let go of the stick; held again, it is news.
            host.Input.SetAxis(InputState.Vertical, 0.5f);
            recorder.EndFrame(0.02f);
        }
        return path;
    }

    private sealed class RecordingTarget(SessionRecorder recorder) : IScriptHost
    {
        public InputState Input { get; } = new();
        public string? ReadyScene => null;
        public void Warn(string message) => Assert.Fail("a recording waits for no scene: " + message);
        public void Screenshot(string path) => Assert.Fail("a recording takes no screenshots");
        public void Quit() => Assert.Fail("a recording does not quit");
        public void SetFocus(bool focused)
        {
            recorder.Focus(focused);
            if (!focused) Input.ReleaseAll();
        }

        public void SetSize(Vector2 size)
        {
            Input.ScreenSize = size;
            recorder.Size(size);
        }
    }
}
