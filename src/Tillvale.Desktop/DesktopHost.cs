using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Platform.Input;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop;

/// <summary>
/// The game in a window: a resizable raylib window (F11 fullscreen, F12 a screenshot into the data
/// folder), the engine loop at the game's target frame rate, input, sound and drawing. Losing
/// focus or being minimised pauses the game and lets go of all input; focus back resumes it.
/// Closing the window, a signal or the game's own quit ends the loop, and the save is written.
/// </summary>
internal sealed class DesktopHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Tillvale";

    private readonly Engine engine;
    private readonly InputScript? script;
    private readonly List<string> screenshotRequests = new();
    private bool scriptQuit;

    public DesktopHost(Engine engine, InputScript? script)
    {
        this.engine = engine;
        this.script = script;
    }

    /// <summary>Runs until the window closes, the game quits, <paramref name="stop"/> fires or <paramref name="frames"/> have passed; then saves <paramref name="finalScreenshot"/> if given.</summary>
    public void Run(int? frames, string? finalScreenshot, CancellationToken stop)
    {
        InterfacePainter.PrepareFonts(engine);
        // The first frame builds the first scene and has nothing to draw yet: it runs while the window opens.
        engine.Input.ScreenSize = new Vector2(DefaultWidth, DefaultHeight);
        var firstFrame = Task.Run(() => engine.Frame(0f));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        // Escape is the game's Cancel button, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        var targetRate = ApplyFrameRate(-1);
        var renderer = new RaylibRenderer(engine.Log);
        InterfacePainter.TextureSource = t => t is RenderTexture target ? renderer.Resources.TextureOf(target) : null;
        var input = new RaylibInput(engine.Log);
        var audio = new RaylibAudio(engine.Log);
        firstFrame.Wait();
        engine.Renderer = renderer;
        engine.Log.Info($"Window {DefaultWidth}×{DefaultHeight}; clicks from {(input.WatchesRawButtons ? "raw X events" : "the window's button state")}.");

        var focused = true;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long count = 0;
        while ((frames is null || count < frames) && !Raylib.WindowShouldClose() && !engine.App.QuitRequested && !stop.IsCancellationRequested && !scriptQuit)
        {
            var now = clock.Elapsed.TotalSeconds;
            var seconds = (float)(now - last);
            last = now;
            targetRate = ApplyFrameRate(targetRate);

            var hasFocus = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (hasFocus != focused)
            {
                focused = hasFocus;
                if (!focused)
                {
                    engine.Input.ReleaseAll();
                    input.Forget();
                }
                engine.SendPause(!focused);
            }
            engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll(engine.Input, focused);
            script?.Advance(engine.Input, seconds, engine.Input.ScreenSize, screenshotRequests.Add, () => scriptQuit = true);
            if (engine.Input.GetKeyDown(Key.F11)) Raylib.ToggleFullscreen();
            if (engine.Input.GetKeyDown(Key.F12)) screenshotRequests.Add(Path.Combine(engine.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));

            Raylib.BeginDrawing();
            engine.Frame(seconds);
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
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    private int ApplyFrameRate(int current)
    {
        var wanted = engine.App.TargetFrameRate;
        if (wanted == current) return current;
        Raylib.SetTargetFPS(Math.Max(0, wanted));
        return wanted;
    }

    /// <summary>Writes the frame just drawn to each requested file, as PNG.</summary>
    private void SaveScreenshots()
    {
        if (screenshotRequests.Count == 0) return;
        var image = Raylib.LoadImageFromScreen();
        foreach (var path in screenshotRequests)
        {
            var full = Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (Raylib.ExportImage(image, full)) engine.Log.Info($"Screenshot saved to {full}.");
                else engine.Log.Error($"Could not save the screenshot to {full}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"Could not save the screenshot to {full}: {e.Message}");
            }
        }
        Raylib.UnloadImage(image);
        screenshotRequests.Clear();
    }
}
