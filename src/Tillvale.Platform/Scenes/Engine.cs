using System.Buffers;
using System.Numerics;
using Tillvale.Platform.Content;
using Tillvale.Platform.Input;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Scenes;

/// <summary>What a host gives the engine when it starts.</summary>
public sealed record EngineOptions
{
    /// <summary>Folder holding the save (prefs.db) and the log.</summary>
    public required string DataFolder { get; init; }
    public required IHostServices Host { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public int? RandomSeed { get; init; }
    public string PlatformName { get; init; } = "Desktop";
    public bool EchoLogToConsole { get; init; } = true;
    public string AssetsFolder { get; init; } = AssetPaths.Root;

    /// <summary>Where reminders go; when null each one is only logged.</summary>
    public INotificationService? Notifications { get; init; }
}

/// <summary>Draws a frame; it calls <see cref="Engine.DispatchGui"/> when the interface is drawn.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}

/// <summary>
/// The game loop and everything it owns. One <see cref="Frame"/> runs, in order: pending Start calls;
/// physics steps (each: FixedUpdate, the physics world, its contact notices, routines waiting for the
/// step); Update; routines waiting for the frame or for time; a chunk of a background scene load;
/// LateUpdate; drawing with the immediate-mode pass; then the frame's destroys and immediate loads.
/// </summary>
public sealed class Engine : IDisposable
{
    public const string LogFileName = "tillvale.log";

    private const int HookCount = 4;
    private readonly List<Component>[] hookLists = [new(), new(), new(), new()];
    private readonly bool[] hookListDirty = new bool[HookCount];
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private bool quitSent;
    private bool disposed;

    public Engine(EngineOptions options)
    {
        DataFolder = options.DataFolder;
        // The log and the store each create the folder and cope when it cannot be made.
        Log = new Log(Path.Combine(DataFolder, LogFileName), options.EchoLogToConsole);
        Clock = options.Clock;
        Random = new RandomService(options.RandomSeed);
        App = new App(options.Host, options.PlatformName);
        Prefs = Prefs.Open(DataFolder, Log);
        Localization = Localization.Load(Path.Combine(options.AssetsFolder, "localization.json"), Log);
        Assets = new DesignAssets(Path.Combine(options.AssetsFolder, "content"));
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Notifications = options.Notifications ?? new LogOnlyNotifications(() => Log);
        Analytics = new LocalAnalytics(Log);
    }

    public string DataFolder { get; }
    public Log Log { get; }
    public Time Time { get; } = new();
    public IClock Clock { get; }
    public RandomService Random { get; }
    public InputState Input { get; } = new();
    public App App { get; }
    public Prefs Prefs { get; }
    public Localization Localization { get; }
    public DesignAssets Assets { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public Layers Layers { get; } = new();
    public INotificationService Notifications { get; }
    public IAnalyticsService Analytics { get; }

    /// <summary>The physics world, once a scene needs one.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>The host's renderer; headless runs leave it empty and only the immediate-mode pass runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool IsPaused { get; private set; }

    // ---- objects ----

    /// <summary>Makes an empty, active object in the scene being built or else the active scene.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var sceneObject = new SceneObject(this, name, parent?.SceneObject.Scene ?? CreationScene);
        if (parent is null) sceneObject.Scene.AddRoot(sceneObject);
        else parent.AdoptChild(sceneObject.Transform);
        return sceneObject;
    }

    /// <summary>Copies a template with its components and children, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Copy(SceneObject template, Transform? parent = null, bool keepWorldPlacement = false) =>
        Copy(template, parent, keepWorldPlacement, out _);

    /// <summary>Copies a template placed at a world position and rotation.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copy(template, position, rotation, parent, out _);

    /// <summary>
    /// Copies a template for <paramref name="scene"/> without placing it: no parent, not a root, and no
    /// creation calls until it is given a parent (<see cref="Transform.SetParent"/>). It touches nothing
    /// the engine shares, so a worker may make copies for a scene that is still being built while the
    /// main thread draws the loading screen, as long as nothing changes the template meanwhile.
    /// </summary>
    public SceneObject CopyUnplaced(SceneObject template, Scene scene) => ObjectCopier.Copy(this, template, scene, out _);

    /// <summary>Copies the template component's object and returns the copy's matching component.</summary>
    public T Copy<T>(T template, Transform? parent = null) where T : Component
    {
        Copy(template.SceneObject, parent, keepWorldPlacement: false, out var copier);
        return copier.CounterpartOf(template);
    }

    public T Copy<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        Copy(template.SceneObject, position, rotation, parent, out var copier);
        return copier.CounterpartOf(template);
    }

    private SceneObject Copy(SceneObject template, Transform? parent, bool keepWorldPlacement, out ObjectCopier copier)
    {
        var copy = ObjectCopier.Copy(this, template, parent?.SceneObject.Scene ?? CreationScene, out copier);
        Place(copy, parent);
        if (keepWorldPlacement) copy.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
        return Awaken(copy);
    }

    private SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, out ObjectCopier copier)
    {
        var copy = ObjectCopier.Copy(this, template, parent?.SceneObject.Scene ?? CreationScene, out copier);
        Place(copy, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return Awaken(copy);
    }

    private static void Place(SceneObject copy, Transform? parent)
    {
        if (parent is null) copy.Scene.AddRoot(copy);
        else parent.AdoptChild(copy.Transform);
    }

    private SceneObject Awaken(SceneObject copy)
    {
        if (copy.InRunningScene) RefreshHierarchy(copy);
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || !sceneObject.IsAlive || sceneObject.DestroyPending) return;
        sceneObject.DestroyPending = true;
        destroyQueue.Add(sceneObject);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Moves the object's root into the persistent scene, so it survives every scene load.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        var root = sceneObject.Transform.Root.SceneObject;
        if (root.Scene == Scenes.Persistent) return;
        root.MoveToScene(Scenes.Persistent);
        // An object kept while its scene was still being built starts running now.
        RefreshHierarchy(root);
    }

    /// <summary>An active object by name in the active scene or the persistent one.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects(includeInactive: false))
            if (o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(includeInactive: false))
            if (o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => AllObjects(includeInactive: false).Where(o => o.Tag == tag).ToList();

    /// <summary>The first component of a type in the active scene, then the persistent one, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var o in AllObjects(includeInactive)) found.AddRange(o.GetComponents<T>());
        return found;
    }

    /// <summary>Every live object of the active and persistent scenes, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in new[] { Scenes.Active, Scenes.Persistent })
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in Walk(root, includeInactive))
                    yield return o;
    }

    // ---- the loop ----

    /// <summary>Runs one frame of <paramref name="seconds"/> real seconds.</summary>
    public void Frame(float seconds)
    {
        Time.BeginFrame(Math.Clamp(seconds, 0f, Time.MaximumDeltaTime));
        RunStarts();
        RunFixedSteps();
        Dispatch(HookMask.Update);
        Routines.ResumeAfterUpdate();
        Scenes.StepBackground();
        Dispatch(HookMask.LateUpdate);
        if (Renderer is null) DispatchGui();
        else Renderer.Render(this);
        EndFrame();
        Prefs.Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>Runs the immediate-mode pass of every live component that has one.</summary>
    public void DispatchGui() => Dispatch(HookMask.OnGui);

    /// <summary>Tells every started component that the application was paused or resumed; the save is written on pause.</summary>
    /// <remarks>Like the quit notice, it skips components whose Start has not run yet: they have not loaded
    /// their state, so whatever they would save is not the player's.</remarks>
    public void SendPause(bool paused)
    {
        IsPaused = paused;
        foreach (var c in StartedComponents()) Guard(c, () => c.RunOnApplicationPause(paused));
        if (paused) Prefs.Flush();
    }

    /// <summary>Tells every started component that the application quits, then writes the save.</summary>
    /// <remarks>A component hears the quit only after its Start has run (and so after every Awake and Start
    /// of the frame it started in), so a quit on the frame a scene becomes active never saves the
    /// built-in values of a scene that has not loaded the save yet.</remarks>
    public void SendQuit()
    {
        if (quitSent) return;
        quitSent = true;
        foreach (var c in StartedComponents()) Guard(c, c.RunOnApplicationQuit);
        Prefs.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SendQuit();
        // Every object goes with the engine, so nothing (a static slot of a manager) still counts as live.
        DestroySceneNow(Scenes.Active);
        DestroySceneNow(Scenes.Persistent);
        (Physics as IDisposable)?.Dispose();
        Prefs.Dispose();
        Log.Dispose();
    }

    // ---- contact notices from physics: they reach disabled components of active objects too ----

    internal void SendTriggerEnter(SceneObject to, Collider other) => SendContact(to, Contact.TriggerEnter, other, null);
    internal void SendTriggerStay(SceneObject to, Collider other) => SendContact(to, Contact.TriggerStay, other, null);
    internal void SendTriggerExit(SceneObject to, Collider other) => SendContact(to, Contact.TriggerExit, other, null);
    internal void SendCollisionEnter(SceneObject to, Collision collision) => SendContact(to, Contact.CollisionEnter, collision.Collider, collision);

    private enum Contact { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    /// <summary>Runs every physics step for many objects, so it walks the list by index instead of copying it.</summary>
    private void SendContact(SceneObject to, Contact kind, Collider other, Collision? collision)
    {
        if (!to.IsAlive || !to.ActiveInHierarchy) return;
        var components = to.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Awoken || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Contact.TriggerEnter: c.RunOnTriggerEnter(other); break;
                    case Contact.TriggerStay: c.RunOnTriggerStay(other); break;
                    case Contact.TriggerExit: c.RunOnTriggerExit(other); break;
                    case Contact.CollisionEnter: c.RunOnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c}: {kind} failed: {e}");
            }
        }
    }

    // ---- lifecycle bookkeeping ----

    internal Scene CreationScene => Scenes.Building ?? Scenes.Active;

    /// <summary>Brings every component of the object and its children in line with their active and enabled state.</summary>
    internal void RefreshHierarchy(SceneObject root)
    {
        foreach (var c in root.Components.ToArray()) RefreshComponent(c);
        if (!root.ActiveInHierarchy) Routines.StopAll(root);
        foreach (var child in root.Transform.Children.ToArray()) RefreshHierarchy(child.SceneObject);
    }

    internal void RefreshComponent(Component c)
    {
        var sceneObject = c.SceneObject;
        var running = !c.IsDestroyed && sceneObject.InRunningScene && sceneObject.ActiveInHierarchy;
        if (running && !c.Awoken)
        {
            c.Awoken = true;
            Guard(c, c.RunAwake);
            running = !c.IsDestroyed && sceneObject.InRunningScene && sceneObject.ActiveInHierarchy;
        }
        var live = running && c.Enabled;
        if (live && !c.Live)
        {
            c.Live = true;
            List(c);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
            Guard(c, c.RunOnEnable);
        }
        else if (!live && c.Live)
        {
            c.Live = false;
            Unlist(c);
            Guard(c, c.RunOnDisable);
        }
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var pending = startQueue.ToArray();
        startQueue.Clear();
        foreach (var c in pending)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.Live) continue;
            c.Started = true;
            Guard(c, c.RunStart);
        }
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var steps = 0;
        // A small tolerance keeps a frame of exactly one step from missing it to rounding.
        while (Time.FixedAccumulator >= step - 1e-6 && step > 0f)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }
            Time.FixedAccumulator -= step;
            Time.EnterFixedStep();
            Dispatch(HookMask.FixedUpdate);
            Physics?.Step(step);
            Time.ExitFixedStep();
            Routines.ResumeAfterFixedStep();
            steps++;
        }
    }

    private void Dispatch(HookMask hook)
    {
        var index = HookIndex(hook);
        var list = hookLists[index];
        if (hookListDirty[index])
        {
            Compact(list, hook);
            hookListDirty[index] = false;
        }
        var count = list.Count;
        if (count == 0) return;
        // Components added during the pass wait for the next frame; a pooled copy keeps the pass safe from edits.
        var buffer = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(buffer);
        try
        {
            for (var i = 0; i < count; i++) Invoke(buffer[i], hook);
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(buffer, clearArray: true);
        }
    }

    /// <summary>Drops components that stopped running from a hook list, keeping the others in order.</summary>
    private static void Compact(List<Component> list, HookMask hook)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Live) list[kept++] = c;
            else c.ListedHooks &= ~(int)hook;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void Invoke(Component c, HookMask hook)
    {
        if (!c.Live || !c.Started) return;
        try
        {
            switch (hook)
            {
                case HookMask.Update: c.RunUpdate(); break;
                case HookMask.LateUpdate: c.RunLateUpdate(); break;
                case HookMask.FixedUpdate: c.RunFixedUpdate(); break;
                case HookMask.OnGui: c.RunOnGui(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c}: {hook} failed: {e}");
        }
    }

    private void EndFrame()
    {
        if (componentDestroyQueue.Count > 0)
        {
            var components = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in components) DestroyComponentNow(c);
        }
        while (destroyQueue.Count > 0)
        {
            var objects = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objects) DestroyNow(o);
        }
        Scenes.RunImmediate();
    }

    private void DestroyNow(SceneObject root)
    {
        if (!root.IsAlive) return;
        var all = Walk(root, includeInactive: true).ToList();
        foreach (var o in all)
        {
            Routines.StopAll(o);
            foreach (var c in o.Components.ToArray())
                if (c.Live)
                {
                    c.Live = false;
                    Unlist(c);
                    Guard(c, c.RunOnDisable);
                }
        }
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
            {
                if (c.Awoken) Guard(c, c.RunOnDestroy);
                c.MarkDestroyed();
            }
        if (root.Transform.Parent is { } parent) parent.RemoveChild(root.Transform);
        else root.Scene.RemoveRoot(root);
        foreach (var o in all) o.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        if (c.Live)
        {
            c.Live = false;
            Unlist(c);
            Guard(c, c.RunOnDisable);
        }
        if (c.Awoken) Guard(c, c.RunOnDestroy);
        c.MarkDestroyed();
        c.SceneObject.RemoveComponent(c);
    }

    private void List(Component c)
    {
        foreach (var hook in new[] { HookMask.Update, HookMask.LateUpdate, HookMask.FixedUpdate, HookMask.OnGui })
        {
            if ((c.Hooks & hook) == 0 || (c.ListedHooks & (int)hook) != 0) continue;
            c.ListedHooks |= (int)hook;
            hookLists[HookIndex(hook)].Add(c);
        }
    }

    private void Unlist(Component c)
    {
        for (var i = 0; i < HookCount; i++)
            if ((c.ListedHooks & (1 << i)) != 0) hookListDirty[i] = true;
    }

    private static int HookIndex(HookMask hook) => hook switch
    {
        HookMask.Update => 0,
        HookMask.LateUpdate => 1,
        HookMask.FixedUpdate => 2,
        _ => 3,
    };

    private List<Component> StartedComponents() =>
        AllObjects(includeInactive: false).SelectMany(o => o.Components.ToArray()).Where(c => c.Live && c.Started).ToList();

    private void Guard(Component c, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"{c}: {e}");
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject root, bool includeInactive)
    {
        if (!root.IsAlive || (!includeInactive && !root.ActiveSelf)) yield break;
        yield return root;
        foreach (var child in root.Transform.Children.ToArray())
            foreach (var o in Walk(child.SceneObject, includeInactive))
                yield return o;
    }
}
