using System.Runtime.InteropServices;
using Tillvale.Desktop;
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

Engine? engine = null;
using var stop = new CancellationTokenSource();
// Ctrl+C and a session's logout end the run the same way as closing the window: the save is written first.
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.Cancel(); });
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.Cancel(); });

engine = new Engine(new EngineOptions
{
    DataFolder = DataFolder.Resolve(options.DataDir),
    Host = new HeadlessServices(() => engine?.Log),
});
using (engine)
{
    engine.Scenes.ActiveSceneChanged += scene => engine.Log.Info($"Active scene: {scene.Name}");
    GameScenes.Register(engine);
    engine.Scenes.Load(0);
    engine.Log.Info($"Tillvale {engine.App.Version}, save at {engine.DataFolder}");
    new HeadlessRunner(engine).Run(options.Frames, stop.Token);
}
return 0;
