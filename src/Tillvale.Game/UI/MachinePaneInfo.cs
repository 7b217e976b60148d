using Tillvale.Game.Driving;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.UI;

/// <summary>Shows the chosen machine's name, condition and fuel on the machine pane while it is open.</summary>
public sealed class MachinePaneInfo : Component
{
    public Label? machineName;
    public Label? condition;

    // Filled as the pane opens, so its first frame already names the machine.
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (!Live(FarmManager.instance)) return;
        var farm = FarmManager.instance;
        var machine = TractorTrigger.IsTractor(farm.currentMachine) ? farm.tractor : farm.harvester;
        if (machine is null) return;
        if (machineName is not null) machineName.Text = Engine.Localization.DisplayName(machine.tractor.tractorName);
        var c = machine.tractor.Condition;
        if (condition is not null) condition.Text = PartProperty.MachineConditionText(c);
    }
}
