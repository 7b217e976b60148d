/*
 * Times the recording of input frame by frame, and the loading and replaying of a long recording.
 * GlobalSetup opens one recorder that RecordFrame keeps adding to, and writes a second file of
 * synthetic mouse input that LoadHour and ReplayHour work from. Host is the small target a script
 * plays into: it holds the input state and screen size and ignores the other requests.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tillvale.Desktop;
using Tillvale.Platform.Input;

namespace Tillvale.Bench;

/// <summary>
/// Session recordings: what recording costs a frame (a pointer move, the frame line and the flush to
/// the file), and reading and replaying an hour's recording at 60 frames a second.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class RecordingBench
{
    /// <summary>
    /// Frames a second × seconds × minutes: 216,000 frames.
    /// </summary>
    private const int HourOfFrames = 60 * 60 * 60;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillvale-bench-recording-" + Guid.NewGuid().ToString("N"));
    private SessionRecorder? recorder;
    private string hour = "";
    private InputScript? loaded;
    private int frame;

    [GlobalSetup]
    public void GlobalSetup()
    {
        Directory.CreateDirectory(folder);
        recorder = SessionRecorder.Create(Path.Combine(folder, "frames.txt"), 1, DateTimeOffset.UnixEpoch, null, out _)!;
        recorder.Size(new Vector2(1280, 720));
        hour = Path.Combine(folder, "hour.txt");
        // The writer is disposed at the end of this block, so the file is complete and closed
        // before InputScript loads it.
        using (var writer = SessionRecorder.Create(hour, 1, DateTimeOffset.UnixEpoch, null, out _)!)
        {
            writer.Size(new Vector2(1280, 720));
            for (var i = 0; i < HourOfFrames; i++)
            {
                writer.MouseMoved(new Vector2(i % 1280, i % 720));
                // Presses on frames 0, 30, 60 and so on, each released one frame later: two clicks
                // a second, 7,200 in the whole recording.
                if (i % 30 == 0) writer.MousePressed(MouseButton.Left);
                if (i % 30 == 1) writer.MouseReleased(MouseButton.Left);
                // The frame time cycles through seven values from 0.0166667 to 0.0172667 s, so the
                // lines are not all alike.
                writer.EndFrame(0.0166667f + i % 7 * 1e-4f);
            }
        }
        loaded = InputScript.Load(hour, out _)!;
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        recorder?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "record a frame: a move + frame line + flush")]
    public void RecordFrame()
    {
        // Moves the pointer to a new position on each call, so no move repeats the one before it.
        frame++;
        recorder!.MouseMoved(new Vector2(frame % 1280, frame % 720));
        recorder.EndFrame(0.0166667f);
    }

    [Benchmark(Description = "load an hour's recording (216,000 frames)")]
    public int LoadHour() => InputScript.Load(hour, out _)!.FrameCount;

    /// <summary>
    /// Replaying advances through the script to its end, so each iteration needs a newly loaded
    /// one; the loading stays outside the measured time.
    /// </summary>
    [IterationSetup(Targets = [nameof(ReplayHour)])]
    public void Reload() => loaded = InputScript.Load(hour, out _)!;

    [Benchmark(Description = "replay an hour's recorded input (no game)")]
    public float ReplayHour()
    {
        var host = new Host();
        var total = 0f;
        // Advance returns null when the script is over, which fails the pattern and ends the loop.
        while (loaded!.Advance(host, 0f) is float seconds)
        {
            total += seconds;
            host.Input.NextFrame();
        }
        return total;
    }

    private sealed class Host : IScriptHost
    {
        public InputState Input { get; } = new();
        public string? ReadyScene => null;
        public void Warn(string message) { }
        public void Screenshot(string path) { }
        public void Quit() { }
        public void SetFocus(bool focused) { }
        public void SetSize(Vector2 size) => Input.ScreenSize = size;
    }
}
