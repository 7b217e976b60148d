using System.Runtime.InteropServices;
using Tillvale.Desktop;
using Tillvale.Game.Art;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Scenes;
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

Engine? engine = null;
using var stop = new CancellationTokenSource();
// Ctrl+C and a session's logout end the run the same way as closing the window: the save is written first.
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.Cancel(); });
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.Cancel(); });

engine = new Engine(new EngineOptions
{
    DataFolder = DataFolder.Resolve(options.DataDir),
    Host = options.Headless ? new HeadlessServices(() => engine?.Log) : new DesktopServices(() => engine?.Log),
});
using (engine)
{
    GameScenes.Register(engine);
    ArtDemo.Register(engine);
    DriveTestScene.Register(engine);
    WidgetGallery.Register(engine);
    if (options.Scene == InputProbe.SceneName) InputProbe.Register(engine);
    if (options.Scene is not null && !engine.Scenes.Exists(options.Scene))
    {
        Console.Error.WriteLine($"There is no scene '{options.Scene}'.");
        return 2;
    }
    if (options.Scene is null) engine.Scenes.Load(0);
    else engine.Scenes.Load(options.Scene);
    engine.Log.Info($"Tillvale {engine.App.Version}, save at {engine.DataFolder}");
    if (options.Headless) new HeadlessRunner(engine).Run(options.Frames, stop.Token, script);
    else new DesktopHost(engine, script).Run(options.Frames, options.Screenshot, stop.Token);
}
return 0;
