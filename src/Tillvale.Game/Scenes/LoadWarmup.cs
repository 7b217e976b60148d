using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// Readies, once for the run and on worker threads, the code of a farm's load: a throwaway engine
/// builds the first farm up to the point where it would become active (none of its components
/// wakes, so nothing of the game's own state is touched), and a small physics scene steps. The
/// runtime compiles the farm builder's code and the physics code there instead of on the main thread
/// behind the loading screen, where a first farm load spent most of its time compiling. The window
/// starts it once the main menu or the farm map is up, while the player reads them.
/// </summary>
public static class LoadWarmup
{
    /// <summary>The physics scene steps after the farm is built: its later rounds need the runtime to have compiled nothing new for a moment.</summary>
    private static readonly Lazy<Task> Ran = new(() => Task.Run(BuildFarm).ContinueWith(_ => PhysicsWarmup.Start(), TaskScheduler.Default).Unwrap());

    /// <summary>Starts the warm-up once for the process (later calls return the same task).</summary>
    public static Task Start() => Ran.Value;

    /// <summary>Starts the warm-up when the main menu or the farm map becomes active, from where the farms are a click away.</summary>
    public static void StartFromMenus(Engine engine) => engine.Scenes.ActiveSceneChanged += scene =>
    {
        if (scene.Name is SceneNames.MainMenu or SceneNames.MapSelection) Start();
    };

    /// <summary>The first farm built in an engine of its own, whose temporary save folder goes with it.</summary>
    private static void BuildFarm()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var load = host.Engine.Scenes.LoadAsync(SceneNames.Map01);
        load.AllowActivation = false;
        while (load.Progress < SceneLoad.ReadyProgress) host.Step();
    }
}
