using System.Diagnostics;
using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>Runs the game loop without a window at a steady frame length, as fast as the machine allows.</summary>
public sealed class HeadlessRunner(Engine engine) : IEngineScriptHost
{
    public const float FrameSeconds = 1f / 60f;

    private bool scriptQuit;

    Engine IEngineScriptHost.Engine => engine;

    /// <summary>
    /// Runs until <paramref name="frames"/> frames have passed (or forever when null), the game or the
    /// script quits, or a recording runs out of frames; screenshots in the script are skipped. A
    /// recording's frames keep their own lengths. <paramref name="clock"/>, when given, moves on with
    /// each frame's length.
    /// </summary>
    public void Run(int? frames, CancellationToken stop, InputScript? script = null, ManualClock? clock = null)
    {
        var watch = Stopwatch.StartNew();
        long count = 0;
        while ((frames is null || count < frames) && !engine.App.QuitRequested && !stop.IsCancellationRequested && !scriptQuit)
        {
            var seconds = FrameSeconds;
            if (script?.Advance(this, FrameSeconds) is float scripted) seconds = scripted;
            else if (script is { IsRecording: true, Finished: true })
            {
                engine.Log.Info($"The recording ran out after {count} frames.");
                break;
            }
            engine.Frame(seconds);
            clock?.Advance(TimeSpan.FromSeconds(seconds));
            engine.Input.NextFrame();
            count++;
        }
        engine.Log.Info($"Headless run ended after {count} frames in {watch.Elapsed.TotalSeconds:F2} s.");
    }

    void IScriptHost.Screenshot(string path) => engine.Log.Warning($"No screenshot '{path}' without a window.");

    void IScriptHost.Quit() => scriptQuit = true;

    void IScriptHost.SetFocus(bool focused)
    {
        if (!focused) engine.Input.ReleaseAll();
        engine.SendPause(!focused);
    }

    void IScriptHost.SetSize(Vector2 size) => engine.Input.ScreenSize = size;
}

/// <summary>Host services of a run without a desktop: opening an address is only logged.</summary>
public sealed class HeadlessServices(Func<Log?> log) : IHostServices
{
    public Task<bool> OpenAddress(string address)
    {
        log()?.Info($"Would open {address}.");
        return Task.FromResult(true);
    }
}
