using System.Runtime;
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

var dataFolder = DataFolder.Resolve(options.DataDir);
if (!options.Headless)
{
    // The methods that a start compiles are noted in the data folder as it runs; the next start
    // compiles them ahead on the other cores (a missing or outdated note only means no head start).
    const string startProfile = "start.jitprofile";
    ProfileOptimization.SetProfileRoot(dataFolder);
    ProfileOptimization.StartProfile(startProfile);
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
// The engine with the save, the log and every scene registered, started at the gate or in the named
// scene; null when there is no scene of that name.
Engine? Make()
{
    GameScenes.Prepare(options.Scene);
    var made = engine = new Engine(new EngineOptions
    {
        DataFolder = dataFolder,
        Host = options.Headless ? new HeadlessServices(() => engine?.Log) : new DesktopServices(() => engine?.Log),
        Clock = (IClock?)frameClock ?? new SystemClock(),
        RandomSeed = seed,
        Notifications = reminders,
    });
    made.Log.Info($"Random seed {seed}" + (frameClock is null ? "." : $"; the wall clock starts at {start:o} and moves with the frames."));
    if (options.Seed is { } given && script?.Seed is { } scripted && given != scripted)
        made.Log.Warning($"The seed {given} from the command line replaces the script's {scripted}.");
    if (recorder is not null)
    {
        recorder.Log = made.Log;
        made.Log.Info($"Recording the session to {Path.GetFullPath(options.Record!)}.");
        recorder.KeepStartingSave(Path.Combine(made.DataFolder, Prefs.FileName));
    }
    GameScenes.Register(made);
    // The window readies a farm's load on workers while the player is on the menu or the map.
    if (!options.Headless) LoadWarmup.StartFromMenus(made);
    ArtDemo.Register(made);
    DriveTestScene.Register(made);
    MachineShowroom.Register(made);
    WidgetGallery.Register(made);
    if (options.Scene == InputProbe.SceneName) InputProbe.Register(made);
    if (options.Scene is not null && !made.Scenes.Exists(options.Scene)) return null;
    GameScenes.Start(made, options.Scene);
    made.Log.Info($"Tillvale {made.App.Version}, save at {made.DataFolder}");
    return made;
}

try
{
    // A named scene is looked for before any window opens; otherwise the engine starts while the window opens.
    if ((options.Headless || options.Scene is not null) && Make() is null)
    {
        Console.Error.WriteLine($"There is no scene '{options.Scene}'.");
        return 2;
    }
    if (options.Headless) new HeadlessRunner(engine!).Run(options.Frames, stop.Token, script, frameClock);
    else new DesktopHost(script, recorder, frameClock).Run(() => engine ?? Make()!, options.Frames, options.Screenshot, stop.Token);
}
finally
{
    // The quit schedules the return reminder in the background; the window is gone by now, and the
    // reminder gets a bounded time to reach the desktop before the process ends.
    engine?.SendQuit();
    reminders?.WaitForPending(UserTimerNotifications.QuitWait);
    engine?.Dispose();
}
return 0;
