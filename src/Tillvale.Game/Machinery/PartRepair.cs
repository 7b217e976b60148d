using System.Collections;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>A part's repair countdown: one second of physics time per step of <see cref="Part.time"/>, run on <see cref="ExampleL"/>.</summary>
public static class PartRepair
{
    /// <summary>Slack for the one-second bucket, so fifty steps of 0.02 s make exactly one second.</summary>
    private const float BucketSlack = 1e-4f;

    /// <summary>Starts the countdown on the timer host unless one already runs for the part.</summary>
    public static void StartTimer(this Part part, Log log)
    {
        if (part.courutinIsRunning) return;
        if (!Live(ExampleL.instance))
        {
            log.Error($"No timer host: the repair of {part.name} waits for the next load.");
            return;
        }
        ExampleL.instance.StartRoutine(part.Timer(ExampleL.instance.Engine));
        part.courutinIsRunning = true;
    }

    /// <summary>Counts <see cref="Part.time"/> down once per second of physics steps; a part scrapped meanwhile cancels it.</summary>
    public static IEnumerator Timer(this Part part, Engine engine)
    {
        var step = Wait.FixedStep;
        while (true)
        {
            if (part.inShop)
            {
                part.inProgress = false;
                part.time = 0;
                part.courutinIsRunning = false;
                RecountRepairs();
                yield break;
            }
            if (part.time <= 0)
            {
                part.EndRepair();
                yield return step;
                yield break;
            }
            var bucket = 1f;
            while (bucket > BucketSlack)
            {
                yield return step;
                bucket -= engine.Time.FixedDeltaTime;
            }
            part.time -= 1;
        }
    }

    /// <summary>Makes the part as new and refreshes whatever shows it; the state is stored with the machine's next save.</summary>
    public static void EndRepair(this Part part)
    {
        part.courutinIsRunning = false;
        part.time = 0;
        part.inProgress = false;
        part.condition = PartProperty.AsNew;
        ExampleL.NoteEnded(part);
        if (Live(SaveTractorCondition.instance))
        {
            var keeper = SaveTractorCondition.instance;
            keeper.tractorCondition?.UpdateRepairInProgressCount();
            keeper.ShowChange(part);
        }
        else if (Live(FarmManager.instance))
        {
            foreach (var machine in new[] { FarmManager.instance.tractor, FarmManager.instance.harvester })
            {
                machine?.UpdateRepairInProgressCount();
                machine?.UpdateMaterials();
            }
        }
        if (Live(RepairManager.instance)) RepairManager.instance.UpdateUI();
    }

    /// <summary>A cancelled repair frees its slot at once, in whichever scene shows the count.</summary>
    private static void RecountRepairs()
    {
        if (Live(SaveTractorCondition.instance)) SaveTractorCondition.instance.tractorCondition?.UpdateRepairInProgressCount();
        else if (Live(FarmManager.instance))
            foreach (var machine in FarmManager.instance.Engine.FindAll<TractorCondition>(includeInactive: true)) machine.UpdateRepairInProgressCount();
        if (Live(RepairManager.instance)) RepairManager.instance.UpdateUI();
    }
}
