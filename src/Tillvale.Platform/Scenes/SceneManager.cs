using Tillvale.Platform.Physics;

namespace Tillvale.Platform.Scenes;

/// <summary>
/// Builds a scene's objects. It runs in chunks, one per frame during a background load, and yields
/// after each chunk how far it has got (0..1). Objects made while it runs belong to the new scene and
/// get their creation calls only when the scene activates.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Engine engine);

/// <summary>A background scene load: progress 0..0.9 while building, 1 once the scene is active.</summary>
public sealed class SceneLoad : IWaitCondition
{
    internal SceneLoad(string name, int buildIndex, SceneBuilder build)
    {
        SceneName = name;
        BuildIndex = buildIndex;
        Build = build;
        Scene = new Scene(name, buildIndex);
    }

    public const float ReadyProgress = 0.9f;

    public string SceneName { get; }
    public int BuildIndex { get; }

    /// <summary>0..0.9 while the scene builds; stays at 0.9 until activation is allowed; 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, the load stops at 0.9 and waits; setting it true lets the scene activate.</summary>
    public bool AllowActivation { get; set; } = true;

    internal SceneBuilder Build { get; }
    internal IEnumerator<float>? Steps { get; set; }
    internal bool Built { get; set; }
    internal Scene Scene { get; }
}

/// <summary>Scenes registered by name and build index, the active scene and the loads in flight.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<(string Name, SceneBuilder Build)> registry = new();
    private readonly Queue<SceneLoad> background = new();
    private (string Name, int Index)? immediate;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Active = new Scene("", -1) { IsLoaded = true };
        Persistent = new Scene("Persistent", -1) { IsLoaded = true };
    }

    public Scene Active { get; private set; }

    /// <summary>Holds the objects that survive every scene load.</summary>
    public Scene Persistent { get; }

    public string ActiveName => Active.Name;

    public int Count => registry.Count;

    /// <summary>Raised after a scene becomes active and its objects got their creation calls.</summary>
    public event Action<Scene>? ActiveSceneChanged;

    /// <summary>
    /// True while a loading screen covers the window. A scene counts as seen from the first frame drawn
    /// without it: a background load activates its scene under the loading screen, which goes a frame later.
    /// </summary>
    public bool LoadingScreenShown { get; set; }

    /// <summary>The scene the oldest background load is building, until it activates; null when none is.</summary>
    public Scene? Loading => background.TryPeek(out var load) ? load.Scene : null;

    /// <summary>Scene being built right now; objects created meanwhile go into it.</summary>
    internal Scene? Building { get; private set; }

    /// <summary>Registers a scene; its build index is its place in the order of registration.</summary>
    public int Register(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already registered.", nameof(name));
        registry.Add((name, build));
        return registry.Count - 1;
    }

    public int IndexOf(string name) => registry.FindIndex(s => s.Name == name);

    public string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < registry.Count ? registry[buildIndex].Name : throw UnknownScene(buildIndex.ToString());

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Starts building a scene in the background; it activates when built, if allowed.</summary>
    public SceneLoad LoadAsync(string name) => LoadAsync(IndexOrThrow(name));

    public SceneLoad LoadAsync(int buildIndex)
    {
        var name = NameOf(buildIndex);
        var load = new SceneLoad(name, buildIndex, registry[buildIndex].Build);
        background.Enqueue(load);
        return load;
    }

    /// <summary>Replaces the active scene at the end of this frame, built in one go.</summary>
    public void Load(string name) => immediate = (name, IndexOrThrow(name));

    public void Load(int buildIndex) => immediate = (NameOf(buildIndex), buildIndex);

    /// <summary>Builds one chunk of the oldest background load and activates it once built and allowed.</summary>
    internal void StepBackground()
    {
        if (!background.TryPeek(out var load)) return;
        if (!load.Built)
        {
            if (RunChunk(load, out var fraction))
            {
                load.Progress = SceneLoad.ReadyProgress * Math.Clamp(fraction, 0f, 1f);
                PhysicsWorld.BuildAhead(load.Scene);
                return;
            }
            load.Built = true;
            load.Progress = SceneLoad.ReadyProgress;
        }
        // A scene whose building ends this frame activates in it if allowed: no frame is spent waiting.
        if (!load.AllowActivation) return;
        background.Dequeue();
        Activate(load.Scene);
        load.Progress = 1f;
        load.IsDone = true;
    }

    internal void RunImmediate()
    {
        if (immediate is not { } request) return;
        immediate = null;
        var load = new SceneLoad(request.Name, request.Index, registry[request.Index].Build);
        while (RunChunk(load, out _)) { }
        Activate(load.Scene);
    }

    /// <summary>Runs the builder up to its next yield with the new scene as the target of every object created.</summary>
    private bool RunChunk(SceneLoad load, out float fraction)
    {
        Building = load.Scene;
        try
        {
            load.Steps ??= load.Build(engine).GetEnumerator();
            var more = load.Steps.MoveNext();
            fraction = more ? load.Steps.Current : 1f;
            return more;
        }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene '{load.SceneName}' failed: {e}");
            fraction = 1f;
            return false;
        }
        finally
        {
            Building = null;
        }
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        old.IsLoaded = false;
        engine.DestroySceneNow(old);
        Active = scene;
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray()) engine.RefreshHierarchy(root);
        engine.Log.Info($"Scene '{scene.Name}' active.");
        ActiveSceneChanged?.Invoke(scene);
    }

    private int IndexOrThrow(string name)
    {
        var index = IndexOf(name);
        return index >= 0 ? index : throw UnknownScene(name);
    }

    private static ArgumentException UnknownScene(string scene) => new($"No scene '{scene}' is registered.");
}
