using System.Reflection;
using System.Runtime.CompilerServices;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// Readies, once for the run and on worker threads, a farm's load: a throwaway engine builds each
/// farm (and the first farm's tractor's repair scene) up to the point where it would become active
/// (none of its components wakes, so nothing of the game's own state is touched), and a small physics
/// scene steps. The runtime compiles the builders' and the physics code there instead of on the main
/// thread behind the loading screen, where a first farm load spent most of its time compiling, and
/// the textures and meshes that a farm's visits share are made there. The window starts it once the
/// main menu or the farm map is up, while the player reads them.
/// </summary>
public static class LoadWarmup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Lazy<Task> Ran = new(() => Task.Run(Run));

    /// <summary>Starts the warm-up once for the process (later calls return the same task).</summary>
    public static Task Start() => Ran.Value;

    /// <summary>Starts the warm-up when the main menu or the farm map becomes active, from where the farms are a click away.</summary>
    public static void StartFromMenus(Engine engine) => engine.Scenes.ActiveSceneChanged += scene =>
    {
        if (scene.Name is SceneNames.MainMenu or SceneNames.MapSelection) Start();
    };

    /// <summary>
    /// The first farm first, then the rest of the code, then the physics scene, whose later rounds need
    /// the runtime to have compiled nothing new for a moment; last the first farm's tractor's repair
    /// scene and the other farms, whose builds then mostly make the textures and meshes their visits share.
    /// </summary>
    private static async Task Run()
    {
        Build(SceneNames.Map01);
        CompileAhead();
        await PhysicsWarmup.Start();
        foreach (var scene in new[] { SceneNames.AgrotechnicT40, SceneNames.Map02, SceneNames.Map03, SceneNames.Map04 }) Build(scene);
    }

    /// <summary>
    /// Compiles the methods of the game and of the engine layer that the build did not run: the
    /// components' wake, start and frame calls, which the farm's first frames run.
    /// </summary>
    private static void CompileAhead()
    {
        foreach (var assembly in new[] { typeof(LoadWarmup).Assembly, typeof(Engine).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (MethodBase method in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
                {
                    // Bodiless methods (abstract, native, a delegate's own) have nothing to compile.
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                        || (method.MethodImplementationFlags & MethodImplAttributes.Runtime) != 0) continue;
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
            }
    }

    /// <summary>
    /// A scene built in an engine of its own, whose temporary save folder goes with it, also when the
    /// player quits in the middle: the process then ends before the engine is done with.
    /// </summary>
    private static void Build(string scene)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var folder = host.DataFolder;
        void Quit(object? sender, EventArgs e) => Remove(folder);
        AppDomain.CurrentDomain.ProcessExit += Quit;
        try
        {
            var load = host.Engine.Scenes.LoadAsync(scene);
            load.AllowActivation = false;
            while (load.Progress < SceneLoad.ReadyProgress) host.Step();
            // A farm writes the save as it wakes: the store's writing code is readied too, in the throwaway save.
            host.Engine.Prefs.SetString(WarmupKey, scene);
            host.Engine.Prefs.Flush();
        }
        finally
        {
            AppDomain.CurrentDomain.ProcessExit -= Quit;
        }
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The build may still be writing into it as the process ends; what is left is only a throwaway save.
        }
    }

    private const string WarmupKey = "load warm-up";
}
