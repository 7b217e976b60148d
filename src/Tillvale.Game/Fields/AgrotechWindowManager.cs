using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Fields;

/// <summary>
/// Decides what the machine pane shows when it opens: the work controls for a machine in working
/// order (and the farm tutorial on the first visit), the repair prompt otherwise.
/// </summary>
public sealed class AgrotechWindowManager : Component
{
    public const float WorkingCondition = 50f;
    public const string HarvesterName = "Harvester";
    public static readonly string[] HarvesterNames = [HarvesterName, "Harvester2", "Harvester3", "Harvesterv2.0"];

    public SceneObject? atachButton;
    public SceneObject? normalGroup;
    public SceneObject? forFixGroup;
    public SceneObject? harvesterTutorial;

    /// <summary>The harvesting machine's own windows, shown exactly when the attach button is hidden.</summary>
    public SceneObject? harvesterGroup;

    protected override void OnEnable() => Show();

    public void Show()
    {
        if (!Live(FarmManager.instance)) return;
        var farm = FarmManager.instance;
        var current = farm.currentMachine ?? "";
        var machine = current.Contains(HarvesterName, StringComparison.Ordinal) ? farm.harvester : farm.tractor;
        if (machine is null) return;
        if (machine.tractor.Condition > WorkingCondition)
        {
            normalGroup?.SetActive(true);
            forFixGroup?.SetActive(false);
            if (Engine.Prefs.GetInt(FarmTutorial.DoneKey, 0) == 0 && Live(FarmTutorial.instance))
            {
                if (current == HarvesterName) harvesterTutorial?.SetActive(true);
                else FarmTutorial.instance.StartTutorial();
            }
        }
        else
        {
            normalGroup?.SetActive(false);
            forFixGroup?.SetActive(true);
        }
        var attaches = Array.IndexOf(HarvesterNames, current) < 0;
        atachButton?.SetActive(attaches);
        harvesterGroup?.SetActive(!attaches);
    }
}
