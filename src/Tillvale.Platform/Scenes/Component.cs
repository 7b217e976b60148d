using System.Collections;
using Tillvale.Platform.Physics;

namespace Tillvale.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the overridden hooks at fixed points of
/// the frame; see <see cref="Engine"/> for the order. Only hooks a type overrides are dispatched.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool StartQueued;
    internal int ListedHooks;
    internal readonly HookMask Hooks;

    protected Component() => Hooks = HookMasks.Of(GetType());

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component wants its hooks; frame hooks run only while it is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null) Engine.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed routine on this component; it runs to its first wait at once and ends with the object.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds of game time, under <paramref name="name"/>.</summary>
    public void InvokeRepeating(string name, Action call, float delay, float rate) => Engine.Routines.StartRepeating(this, name, call, delay, rate);

    public bool IsInvoking(string name) => Engine.Routines.IsRepeating(this, name);

    public void CancelInvoke() => Engine.Routines.CancelRepeating(this, null);

    public void CancelInvoke(string name) => Engine.Routines.CancelRepeating(this, name);

    /// <summary>Removes this component at the end of the frame (its object stays).</summary>
    public void Destroy() => Engine.Destroy(this);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The application was paused or resumed; reaches only components whose Start has run.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application quits; reaches only components whose Start has run, so state loaded on
    /// creation or on the first frame is always loaded before it can be saved here.</summary>
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy after its fields were copied from the template, before any hook; deep-copy mutable state here.</summary>
    protected virtual void OnCopied(Component template) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnGui() => OnGui();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCopied(Component template) => OnCopied(template);

    internal void Attach(SceneObject sceneObject)
    {
        if (owner is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{owner.Name}'.");
        owner = sceneObject;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.Awoken = copy.Started = copy.Live = copy.StartQueued = false;
        copy.ListedHooks = 0;
        copy.IsDestroyed = false;
        return copy;
    }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
