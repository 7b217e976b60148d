/*
 * Supplies the helpers that other tests use to observe a scene. Recorder and RoutineProbe are
 * attached to objects and write text entries to a Journal in the order the engine calls them,
 * which tests then compare with an expected list. Hosts creates the headless host such a scene
 * runs in.
 */
using System.Collections;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Scenes;

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    /// <summary>
    /// Read each time an entry is written, so changing it affects later entries only.
    /// </summary>
    public string Label = "r";

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGui() => Note("OnGui");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");
    protected override void OnApplicationPause(bool paused) => Note($"OnApplicationPause({paused})");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}

internal sealed class RoutineProbe : Component
{
    public List<string> Journal = new();

    /// <summary>
    /// As an iterator it does nothing until it is advanced. The entry after a wait is written when
    /// the routine is resumed, so the two frame numbers show how long that wait lasted.
    /// </summary>
    public IEnumerator Run(IEnumerable<object?> waits)
    {
        var step = 0;
        foreach (var wait in waits)
        {
            Journal.Add($"before {step} at frame {Engine.Time.FrameCount}");
            yield return wait;
            Journal.Add($"after {step} at frame {Engine.Time.FrameCount}");
            step++;
        }
    }
}

internal sealed class DummyCollider : Collider;

internal static class Hosts
{
    /// <summary>A host with one empty scene "Test" loaded and running.</summary>
    public static HeadlessHost WithEmptyScene(Action<Engine>? build = null)
    {
        // Registering only stores this callback. The build action runs during LoadScene below, so
        // its objects belong to the loaded scene.
        var host = new HeadlessHost(engine => engine.Scenes.Register("Test", e =>
        {
            build?.Invoke(e);
            return [];
        }));
        host.LoadScene("Test");
        return host;
    }
}
