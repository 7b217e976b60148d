using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Platform.Hosting;

/// <summary>
/// Runs the real engine loop without a window on a manual clock: tests step frames, move the wall
/// clock, inject input and send pause, resume and quit. Addresses the game opens are recorded.
/// </summary>
public sealed class HeadlessHost : IHostServices, IDisposable
{
    private readonly bool ownsDataFolder;

    /// <param name="registerScenes">Registers the scenes the run can load (the game's, or a test's own).</param>
    /// <param name="dataFolder">Where the save lives; a fresh temporary folder, removed on dispose, when null.</param>
    public HeadlessHost(Action<Engine>? registerScenes = null, string? dataFolder = null, int seed = 1, string? assetsFolder = null)
    {
        ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tillvale-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            DataFolder = DataFolder,
            Host = this,
            Clock = Clock,
            RandomSeed = seed,
            PlatformName = "Headless",
            EchoLogToConsole = false,
            AssetsFolder = assetsFolder ?? Content.AssetPaths.Root,
        });
        registerScenes?.Invoke(Engine);
    }

    public Engine Engine { get; }
    public string DataFolder { get; }
    public ManualClock Clock { get; } = new();
    public InputState Input => Engine.Input;

    /// <summary>Real seconds each stepped frame lasts; 0.02 gives exactly one physics step per frame.</summary>
    public float FrameTime { get; set; } = Time.DefaultFixedDeltaTime;

    /// <summary>When on, each frame also moves the wall clock forward by the frame's length.</summary>
    public bool AdvanceClockWithFrames { get; set; }

    public List<string> OpenedAddresses { get; } = new();

    /// <summary>When off, the host has nothing that opens addresses (no browser): each opening reports failure.</summary>
    public bool CanOpenAddresses { get; set; } = true;

    Task<bool> IHostServices.OpenAddress(string address)
    {
        OpenedAddresses.Add(address);
        return Task.FromResult(CanOpenAddresses);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
            Input.NextFrame();
            if (AdvanceClockWithFrames) Clock.Advance(TimeSpan.FromSeconds(FrameTime));
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene at once and runs its first frame, so its Start calls have run.</summary>
    public void LoadScene(string name)
    {
        Engine.Scenes.Load(name);
        Step();
        Step();
    }

    /// <summary>A tap (or click) of the primary button at a screen point: down for one frame, up the next.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Input.MoveMouse(screenPosition);
        Input.PressMouse(MouseButton.Left);
        Input.ReleaseMouse(MouseButton.Left);
        Step(2);
    }

    /// <summary>Presses and lets go of a key: down in one frame, up in the next.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Input.ReleaseKey(key);
        Step(2);
    }

    public void Pause() => Engine.SendPause(true);
    public void Resume() => Engine.SendPause(false);
    public void Quit() => Engine.SendQuit();

    public void Dispose()
    {
        Engine.Dispose();
        if (!ownsDataFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
