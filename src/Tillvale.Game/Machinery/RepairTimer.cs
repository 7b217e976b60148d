using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>The part view's display of its part's running repair; it finishes the repair once no time is left.</summary>
public sealed class RepairTimer : Component
{
    public Part? part;
    public Label? timer;

    protected override void Update()
    {
        if (part is null) return;
        if (timer is not null) timer.Text = RepairInProgressPanel.TimeLeft(part.time);
        if (part.time <= 0) part.EndRepair();
    }
}
