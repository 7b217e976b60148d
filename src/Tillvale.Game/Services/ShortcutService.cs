using Tillvale.Game.Farmstead;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Services;

/// <summary>
/// The one service through which shortcuts are asked for; each is granted at once. The first one
/// survives scene loads and later copies remove themselves.
/// </summary>
public sealed class ShortcutService : Component
{
    private static ShortcutService? instance;

    private bool RepairFromPanel;

    public static ShortcutService? Instance => Live(instance) ? instance : null;

    public bool LastRepairFromPanel => RepairFromPanel;

    protected override void Awake()
    {
        if (Instance is null)
        {
            instance = this;
            Engine.KeepAcrossLoads(SceneObject);
        }
        else if (instance != this)
        {
            SceneObject.Destroy();
        }
    }

    /// <summary>Grants the daily bonus at once: <paramref name="callback"/> hears a count of 1.</summary>
    public void CallDailyReward(Action<int>? callback) => callback?.Invoke(1);

    /// <summary>Delivers the chosen object's replacement at once.</summary>
    public void CallInstantDelivery() => MakeSkipDelivery(Engine);

    /// <summary>Marks the replacement of the first-person work's target as skipped; a scene without first-person work is left as it is.</summary>
    public static void MakeSkipDelivery(Engine engine) => engine.FindFirst<CameraCollision>(includeInactive: true)?.SkipDeliveryAction();

    /// <summary>Finishes a running repair at once: the requesting row's part, or the part in the part view.</summary>
    public void CallInstantRepair(bool repairFromPanel, RepairInProgressPanel? row = null)
    {
        RepairFromPanel = repairFromPanel;
        FindRepairObjectAndSkip(Engine, repairFromPanel, row);
    }

    public static void FindRepairObjectAndSkip(Engine engine, bool repairFromPanel, RepairInProgressPanel? row)
    {
        if (repairFromPanel)
        {
            row?.RepairActionOnSkip();
            return;
        }
        var services = engine.FindFirst<ManualServices>(includeInactive: true);
        if (services is null) engine.Log.Error("Manual services is null");
        else services.RepairActionOnSkip();
    }
}
