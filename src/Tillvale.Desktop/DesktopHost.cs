using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Platform.Input;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>
/// The game in a window: a resizable raylib window (F11 fullscreen, F12 a screenshot into the data
/// folder), the engine loop at the game's target frame rate (held to the display's refresh where it
/// offers vertical sync, and to a low rate while the game is paused, unfocused or minimised), input,
/// sound and drawing. Losing focus or being minimised pauses the game and lets go of all input; focus
/// back resumes it.
/// Closing the window, a signal or the game's own quit ends the loop, and the save is written.
/// A recording being replayed stands in for the window: its frame lengths, focus, size and input
/// are used instead of the live ones until it runs out.
/// </summary>
internal sealed class DesktopHost : IEngineScriptHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Tillvale";

    /// <summary>The smallest window the interface is laid out for (it scales down to fit below the reference size).</summary>
    public const int MinimumWidth = 800;
    public const int MinimumHeight = 450;

    /// <summary>Frames a second while the game is paused: the interface still answers, the picture stands still.</summary>
    public const int PausedFrameRate = 10;

    /// <summary>Frames a second while the window is in the background or minimised.</summary>
    public const int UnfocusedFrameRate = 5;

    private Engine engine = null!;
    private readonly InputScript? script;
    private readonly SessionRecorder? recorder;
    private readonly ManualClock? frameClock;
    private readonly List<string> screenshotRequests = new();

    /// <summary>The requests the player made with F12: only those get a note on screen.</summary>
    private readonly HashSet<string> playerScreenshots = new();

    /// <summary>Where live input goes while a recording plays: read and dropped, so none of it lands afterwards.</summary>
    private readonly InputState ignoredInput = new();
    private RaylibInput? input;
    private bool focused = true;
    private bool scriptQuit;

    /// <param name="recorder">Writes the session as it is played, when given.</param>
    /// <param name="frameClock">The game's wall clock, moved on by each frame's length, when the run must replay exactly.</param>
    public DesktopHost(InputScript? script, SessionRecorder? recorder = null, ManualClock? frameClock = null)
    {
        this.script = script;
        this.recorder = recorder;
        this.frameClock = frameClock;
    }

    Engine IEngineScriptHost.Engine => engine;

    /// <summary>
    /// Opens the window while <paramref name="start"/> makes the engine on another thread and the engine's
    /// first frame builds the first scene (it has nothing to draw yet). Then runs until the window closes,
    /// the game quits, <paramref name="stop"/> fires or <paramref name="frames"/> have passed, and saves
    /// <paramref name="finalScreenshot"/> if given.
    /// </summary>
    public void Run(Func<Engine> start, int? frames, string? finalScreenshot, CancellationToken stop)
    {
        var made = new TaskCompletionSource<Engine>();
        var firstFrame = Task.Factory.StartNew(() =>
        {
            Engine started;
            try
            {
                started = start();
            }
            catch (Exception e)
            {
                made.SetException(e);
                throw;
            }
            made.SetResult(started);
            InterfacePainter.PrepareFonts(started);
            started.Input.ScreenSize = new Vector2(DefaultWidth, DefaultHeight);
            started.Frame(0f);
        }, TaskCreationOptions.LongRunning);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // Escape is the game's Cancel button, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        engine = made.Task.GetAwaiter().GetResult();
        var targetRate = ApplyFrameRate(-1, idle: false);
        var renderer = new RaylibRenderer(engine.Log);
        InterfacePainter.TextureSource = t => t is RenderTexture target ? renderer.Resources.TextureOf(target) : null;
        var input = this.input = new RaylibInput(engine.Log);
        var audio = new RaylibAudio(engine.Log);
        // Every scene stands on the standard program under a sky: those compile, and make their first
        // draws for as long as the first scene is still being built.
        renderer.Prepare([Platform.Rendering.Shader.Standard]);
        renderer.Warm(() => firstFrame.IsCompleted);
        firstFrame.GetAwaiter().GetResult();
        engine.Renderer = renderer;
        engine.Log.Info($"Window {DefaultWidth}×{DefaultHeight}; clicks from {(input.WatchesRawButtons ? "raw X events" : "the window's button state")}.");

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long count = 0;
        while ((frames is null || count < frames) && !Raylib.WindowShouldClose() && !engine.App.QuitRequested && !stop.IsCancellationRequested && !scriptQuit)
        {
            var now = clock.Elapsed.TotalSeconds;
            var seconds = (float)(now - last);
            last = now;
            engine.Input.Observer = recorder;
            var replaying = script is { IsRecording: true, Finished: false };
            if (!replaying)
            {
                var hasFocus = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                if (hasFocus != focused) ((IScriptHost)this).SetFocus(hasFocus);
                var size = WindowSize();
                if (size != engine.Input.ScreenSize && count > 0) engine.Log.Info($"Window now {size.X}×{size.Y}.");
                engine.Input.ScreenSize = size;
                recorder?.Size(size);
                input.Poll(engine.Input, focused);
            }
            else
            {
                input.Poll(ignoredInput, focused);
                ignoredInput.NextFrame();
            }
            if (script?.Advance(this, seconds) is float scripted) seconds = scripted;
            engine.Input.Observer = null;
            targetRate = ApplyFrameRate(targetRate, idle: !focused);
            if (engine.Input.GetKeyDown(Key.F11)) Raylib.ToggleFullscreen();
            if (engine.Input.GetKeyDown(Key.F12))
            {
                var path = Path.Combine(engine.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
                screenshotRequests.Add(path);
                playerScreenshots.Add(path);
            }

            recorder?.EndFrame(seconds);
            Raylib.BeginDrawing();
            engine.Frame(seconds);
            frameClock?.Advance(TimeSpan.FromSeconds(seconds));
            SaveScreenshots();
            Raylib.EndDrawing();
            engine.Input.NextFrame();
            audio.Update(engine);
            count++;
        }

        if (finalScreenshot is not null)
        {
            // The last frame again, without moving the game on, so the picture is what was left on screen.
            Raylib.BeginDrawing();
            renderer.Render(engine);
            screenshotRequests.Add(finalScreenshot);
            SaveScreenshots();
            Raylib.EndDrawing();
        }
        engine.Log.Info($"Window closed after {count} frames in {clock.Elapsed.TotalSeconds:F2} s; {renderer.DrawCalls} draws in the last.");
        engine.SendQuit();
        engine.Renderer = null;
        InterfacePainter.TextureSource = null;
        InterfacePainter.Unload();
        input.Dispose();
        this.input = null;
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    void IScriptHost.Screenshot(string path) => screenshotRequests.Add(path);

    void IScriptHost.Quit() => scriptQuit = true;

    void IScriptHost.SetFocus(bool hasFocus)
    {
        focused = hasFocus;
        recorder?.Focus(focused);
        if (!focused)
        {
            engine.Input.ReleaseAll();
            input?.Forget();
        }
        engine.SendPause(!focused);
    }

    /// <summary>A recording's window size: the window takes it, and the game sees it even if the desktop refuses.</summary>
    void IScriptHost.SetSize(Vector2 size)
    {
        engine.Input.ScreenSize = size;
        recorder?.Size(size);
        if (size.X >= 1f && size.Y >= 1f && size != WindowSize()) Raylib.SetWindowSize((int)size.X, (int)size.Y);
    }

    /// <summary>
    /// Sets the frame rate: the game's target, or a low rate while paused (game time stopped) or, lower
    /// still, while <paramref name="idle"/> (unfocused or minimised). The game's target stays the upper bound.
    /// </summary>
    private int ApplyFrameRate(int current, bool idle)
    {
        var wanted = engine.App.TargetFrameRate;
        var low = idle ? UnfocusedFrameRate : engine.Time.TimeScale == 0f ? PausedFrameRate : 0;
        if (low > 0) wanted = wanted > 0 ? Math.Min(wanted, low) : low;
        if (wanted == current) return current;
        Raylib.SetTargetFPS(Math.Max(0, wanted));
        return wanted;
    }

    /// <summary>
    /// The frame just drawn, at the drawing size: raylib's own capture takes the windowed size, which in
    /// fullscreen would keep only a corner of the picture.
    /// </summary>
    private static unsafe Image CaptureFrame()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>
    /// The window's size in pixels. The drawing size, not raylib's screen size: that one keeps the windowed
    /// size in fullscreen, so the interface would stay laid out for the smaller window.
    /// </summary>
    private static Vector2 WindowSize() => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Writes the frame just drawn to each requested file, as PNG.</summary>
    private void SaveScreenshots()
    {
        if (screenshotRequests.Count == 0) return;
        var image = CaptureFrame();
        foreach (var path in screenshotRequests)
        {
            var full = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (Raylib.ExportImage(image, full))
                {
                    engine.Log.Info($"Screenshot saved to {full}.");
                    if (playerScreenshots.Contains(path)) ScreenshotNote.Show(engine, Path.GetFileName(full));
                }
                else engine.Log.Error($"Could not save the screenshot to {full}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Could not save the screenshot to {full}: {e.Message}");
            }
        }
        Raylib.UnloadImage(image);
        screenshotRequests.Clear();
        playerScreenshots.Clear();
    }
}
