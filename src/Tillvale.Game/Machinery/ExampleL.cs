using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// The host of every part's repair countdown. The first one lives for the whole run (later copies
/// remove themselves), so countdowns carry on across scene changes. It also remembers which parts
/// finished since their machine was last saved, so that a load does not set them running again.
/// </summary>
public sealed class ExampleL : Component
{
    public static ExampleL? instance;

    private readonly HashSet<Part> endedSinceSave = new();

    protected override void Awake()
    {
        if (!Live(instance))
        {
            instance = this;
            Engine.KeepAcrossLoads(SceneObject);
        }
        else if (instance != this)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>True when memory holds a newer state of the part than the store: its countdown runs, or it ended unsaved.</summary>
    public static bool HasNewerState(Part part) =>
        Live(instance) && (part.courutinIsRunning || instance.endedSinceSave.Contains(part));

    internal static void NoteEnded(Part part)
    {
        if (Live(instance)) instance.endedSinceSave.Add(part);
    }

    internal static void NoteSaved(Part part)
    {
        if (Live(instance)) instance.endedSinceSave.Remove(part);
    }
}
