using System.Runtime.InteropServices;
using Tillvale.Desktop;
using Tillvale.Game.Art;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
InputScript? script = null;
if (options.Script is not null)
{
    script = InputScript.Load(options.Script, out var scriptError);
    if (script is null)
    {
        Console.Error.WriteLine(scriptError);
        return 2;
    }
}

// A recording starts where its session started, unless the command line says otherwise.
if (script?.Scene is { } recordedScene) options = options with { Scene = options.Scene ?? recordedScene };

// A run can be replayed when its seed is known and its wall clock moves with its frames: headless
// runs, recordings and scripts that set the clock. Other windowed runs follow the machine's clock.
var seed = options.Seed ?? script?.Seed ?? Random.Shared.Next();
var start = script?.Clock ?? DateTimeOffset.Now;
var frameClock = options.Headless || options.Record is not null || script?.Clock is not null ? new ManualClock(start.UtcDateTime, start.Offset) : null;
SessionRecorder? recorder = null;
if (options.Record is not null)
{
    recorder = SessionRecorder.Create(options.Record, seed, start, options.Scene, out var recordError);
    if (recorder is null)
    {
        Console.Error.WriteLine(recordError);
        return 2;
    }
}
using var recording = recorder;

Engine? engine = null;
using var stop = new CancellationTokenSource();
// Ctrl+C and a session's logout end the run the same way as closing the window: the save is written first.
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.Cancel(); });
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.Cancel(); });

// A headless run only logs its reminders; the window's reach the desktop where it can show them.
var reminders = options.Headless ? null : new UserTimerNotifications(() => engine?.Log);
engine = new Engine(new EngineOptions
{
    DataFolder = DataFolder.Resolve(options.DataDir),
    Host = options.Headless ? new HeadlessServices(() => engine?.Log) : new DesktopServices(() => engine?.Log),
    Clock = (IClock?)frameClock ?? new SystemClock(),
    RandomSeed = seed,
    Notifications = reminders,
});
using (engine)
{
    engine.Log.Info($"Random seed {seed}" + (frameClock is null ? "." : $"; the wall clock starts at {start:o} and moves with the frames."));
    if (options.Seed is { } given && script?.Seed is { } scripted && given != scripted)
        engine.Log.Warning($"The seed {given} from the command line replaces the script's {scripted}.");
    if (recorder is not null)
    {
        recorder.Log = engine.Log;
        engine.Log.Info($"Recording the session to {Path.GetFullPath(options.Record!)}.");
        recorder.KeepStartingSave(Path.Combine(engine.DataFolder, Prefs.FileName));
    }
    GameScenes.Register(engine);
    ArtDemo.Register(engine);
    DriveTestScene.Register(engine);
    MachineShowroom.Register(engine);
    WidgetGallery.Register(engine);
    if (options.Scene == InputProbe.SceneName) InputProbe.Register(engine);
    if (options.Scene is not null && !engine.Scenes.Exists(options.Scene))
    {
        Console.Error.WriteLine($"There is no scene '{options.Scene}'.");
        return 2;
    }
    GameScenes.Start(engine, options.Scene);
    engine.Log.Info($"Tillvale {engine.App.Version}, save at {engine.DataFolder}");
    try
    {
        if (options.Headless) new HeadlessRunner(engine).Run(options.Frames, stop.Token, script, frameClock);
        else new DesktopHost(engine, script, recorder, frameClock).Run(options.Frames, options.Screenshot, stop.Token);
    }
    finally
    {
        // The quit schedules the return reminder in the background; the window is gone by now, and the
        // reminder gets a bounded time to reach the desktop before the process ends.
        engine.SendQuit();
        reminders?.WaitForPending(UserTimerNotifications.QuitWait);
    }
}
return 0;
