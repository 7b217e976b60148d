using System.Diagnostics;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>Runs the game loop without a window at a steady frame length, as fast as the machine allows.</summary>
public sealed class HeadlessRunner(Engine engine)
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs until <paramref name="frames"/> frames have passed (or forever when null), the game or the script quits; screenshots in the script are skipped.</summary>
    public void Run(int? frames, CancellationToken stop, InputScript? script = null)
    {
        var watch = Stopwatch.StartNew();
        long count = 0;
        var scriptQuit = false;
        while ((frames is null || count < frames) && !engine.App.QuitRequested && !stop.IsCancellationRequested && !scriptQuit)
        {
            script?.Advance(engine.Input, FrameSeconds, engine.Input.ScreenSize,
                path => engine.Log.Warning($"No screenshot '{path}' without a window."), () => scriptQuit = true);
            engine.Frame(FrameSeconds);
            engine.Input.NextFrame();
            count++;
        }
        engine.Log.Info($"Headless run ended after {count} frames in {watch.Elapsed.TotalSeconds:F2} s.");
    }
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
