/*
 * Exercises the life of a repair: its countdown, the limit on repairs at once, the rows in the
 * list, instant finishing, scrapping and scene changes. StartService begins each repair at a known
 * condition, which sets its length to 100 minus that condition in seconds. The tests then check
 * that the part's record, the machine's repairInProgress count and RepairManager's rows agree.
 * Before another part is tapped the player has to leave the part view through BackToMachine.
 */
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Machinery;

public class RepairQueueTests
{
    /// <summary>
    /// Returns the part whether or not the service was accepted; the limit test relies on this to
    /// inspect a refused one.
    /// </summary>
    private static PartProperty StartService(HeadlessHost host, string name, float condition)
    {
        var part = RepairFixture.CleanPart(name, condition);
        host.TapPart(part);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
        return part;
    }

    [Fact]
    public void AServiceCountsDown100MinusConditionSecondsOfPhysicsTimeStopsWhilePausedAndEndsAt100()
    {
        using var host = RepairFixture.Open();
        var cash = RepairFixture.Profile.cash;
        var part = StartService(host, "Hood", 30f);
        var record = part.part;
        Assert.True(record.inProgress && record.courutinIsRunning);
        // 100 - 30 gives 70 seconds, and 69 allows for a tick during the frames of the click.
        Assert.InRange(record.time, 69, 70);
        // Starting a service costs nothing.
        Assert.Equal(cash, RepairFixture.Profile.cash);
        Assert.Equal(1, RepairFixture.Machine.repairInProgress);
        // The start is saved with the full duration.
        Assert.Equal(70, host.Engine.Prefs.GetInt("TractorT40TimerHood"));
        Assert.Equal(1, host.Engine.Prefs.GetInt("TractorT40InProgressHood"));
        Assert.True(host.Shown("Repair UI/Part Actions/Timer") && host.Shown("Repair UI/Part Actions/Finish Now"));

        var before = record.time;
        host.RunSeconds(10f);
        Assert.Equal(before - 10, record.time);
        var pause = host.Engine.FindFirst<Game.UI.PauseButton>()!;
        // Pause is a toggle: this call stops the game and the same call further down resumes it.
        pause.Pause();
        host.RunSeconds(5f);
        Assert.Equal(before - 10, record.time);
        pause.Pause();
        Assert.Equal(RepairInProgressPanel.TimeLeft(record.time), host.Find<Label>("Repair UI/Part Actions/Timer/Time").Text);

        // Runs the seconds still left plus one, so that the last tick is included; the condition
        // jumps to 100 only at the end.
        host.RunSeconds(before - 10 + 1f);
        Assert.Equal(100f, record.condition);
        Assert.False(record.inProgress || record.courutinIsRunning);
        Assert.Equal(0, RepairFixture.Machine.repairInProgress);
        Assert.Equal("<color=lime>100%</color>", RepairFixture.Inspection.conditionText!.Text);
        Assert.False(host.Shown("Repair UI/Part Actions/Timer"));
    }

    [Fact]
    public void BeyondTheRepairLimitAServiceShowsTheLimitMessageAndChangesNothing()
    {
        using var host = RepairFixture.Open();
        Assert.Equal(RepairFixture.Profile.rank, RepairFixture.Machine.repairLimit);
        // The limit starts out equal to the player's rank, so it is set to 1 to have the second
        // service refused whatever that rank is.
        RepairFixture.Machine.repairLimit = 1;
        StartService(host, "Hood", 30f);
        host.BackToMachine();
        var second = StartService(host, "Front Right Wheel", 40f);
        Assert.True(host.Shown("Repair UI/Repair Limit"));
        Assert.False(second.part.inProgress);
        // A refused service must not leave a duration behind in the record: condition 40 would
        // have given 60.
        Assert.Equal(0, second.part.time);
        Assert.Equal(1, RepairFixture.Machine.repairInProgress);
        Assert.Single(RepairFixture.Repairs.partsRepairInProgress);
    }

    [Theory]
    [InlineData("en", "Parts in repair 2/3")]
    [InlineData("ru", "Запчасти в ремонте 2/3")]
    public void TheRepairsListHasARowPerRepairAndCountsThemAgainstTheLimit(string language, string count)
    {
        using var host = RepairFixture.Open();
        host.Engine.Localization.CurrentLanguage = language;
        RepairFixture.Machine.repairLimit = 3;
        StartService(host, "Hood", 5f);
        host.BackToMachine();
        StartService(host, "Front Right Wheel", 50f);
        host.Step();
        Assert.Equal(count, RepairFixture.Repairs.inProgressCountText!.Text);
        var rows = RepairFixture.Repairs.partsRepairInProgress;
        Assert.Equal(2, rows.Count);
        Assert.Equal(language == "ru" ? "Капот" : "Hood", rows[0].name!.Text);
        // Condition 5 gives 95 seconds, or 01:35. Going back, picking the wheel and settling the
        // camera use up a little of that, so the prefix accepts anything down to 01:30.
        Assert.StartsWith("01:3", rows[0].time!.Text);
        Assert.NotNull(rows[0].img!.Texture);
    }

    [Fact]
    public void AnInstantRepairFromARowEndsOnlyThatRowsPartAndFromThePartViewOnlyThePickedPart()
    {
        using var host = RepairFixture.Open();
        RepairFixture.Machine.repairLimit = 3;
        var hood = StartService(host, "Hood", 20f);
        host.BackToMachine();
        var wheel = StartService(host, "Front Right Wheel", 30f);
        host.BackToMachine();
        var exhaust = StartService(host, "Exhaust", 40f);

        var rows = RepairFixture.Repairs.partsRepairInProgress;
        // Rows stand in the order the repairs were started, so index 1 is the wheel.
        host.Click(rows[1].Transform.Find("Finish")!.SceneObject.GetComponent<Button>()!);
        host.RunSeconds(1.1f);
        Assert.Equal(100f, wheel.part.condition);
        Assert.True(hood.part.inProgress && exhaust.part.inProgress);
        // The finished row is recognised by no longer being live, not by leaving the list: rows
        // still has three entries, which is why index 2 is still the exhaust.
        Assert.False(Platform.Scenes.Liveness.Live(rows[1]));
        Assert.True(Platform.Scenes.Liveness.Live(rows[0]) && Platform.Scenes.Liveness.Live(rows[2]));

        // The exhaust is still picked: the part view's finish button ends it and nothing else.
        host.Click(host.Find<Button>("Repair UI/Part Actions/Finish Now"));
        host.Step(2);
        Assert.Equal(100f, exhaust.part.condition);
        Assert.False(exhaust.part.inProgress);
        Assert.True(hood.part.inProgress);
        Assert.Equal(20f, hood.part.condition);
        // Three repairs were started and two have been finished, so one slot is still in use.
        Assert.Equal(1, RepairFixture.Machine.repairInProgress);
    }

    [Fact]
    public void ScrappingAPartDuringItsRepairCancelsTheRepairWithoutRaisingItsCondition()
    {
        using var host = RepairFixture.Open();
        var part = StartService(host, "Hood", 30f);
        // Fetched before the sale so that its liveness can be checked once the repair has been
        // cancelled.
        var row = RepairFixture.Repairs.partsRepairInProgress.Single();
        RepairFixture.Inspection.Sell();
        host.RunSeconds(1.1f);
        Assert.False(part.part.inProgress || part.part.courutinIsRunning);
        Assert.Equal(0, part.part.time);
        // A completed repair would have left 100 here, so 30 tells cancelling apart from
        // finishing.
        Assert.Equal(30f, part.part.condition);
        Assert.Equal(0, RepairFixture.Machine.repairInProgress);
        Assert.True(part.part.inShop);
        Assert.False(Platform.Scenes.Liveness.Live(row));
        Assert.Contains(RepairFixture.Shop.partsInShop, r => r.part == part);

        // Picked again, a scrapped part offers only the purchase.
        host.TapPart(part);
        Assert.True(host.Shown("Repair UI/Part Actions/Buy"));
        Assert.False(host.Shown("Repair UI/Part Actions/Service Group") || host.Shown("Repair UI/Part Actions/Finish Now"));
    }

    [Fact]
    public void TheCountdownGoesOnAcrossSceneChangesAndIsNeitherSetBackNorRunTwice()
    {
        using var host = RepairFixture.Open();
        var part = StartService(host, "Hood", 10f);
        host.RunSeconds(20f);
        // Condition 10 gives 90 seconds, so about 70 are left here, and about 40 after the 30
        // seconds on the farm.
        var left = part.part.time;
        host.Engine.Scenes.Load(SceneNames.Map01);
        host.Step(2);
        host.RunSeconds(30f);
        Assert.Equal(left - 30, part.part.time);

        host.LoadScene(SceneNames.AgrotechnicT40);
        // The store got the full 90 seconds when the service started; a load that took the time
        // from there would set the countdown back.
        Assert.Equal(left - 30, part.part.time);
        // A second row would mean that the load had started the running repair again.
        Assert.Single(RepairFixture.Repairs.partsRepairInProgress);
        host.RunSeconds(left - 30 + 1f);
        Assert.Equal(100f, part.part.condition);

        // Finished unsaved in another scene: a later load keeps it finished instead of running it again.
        host.Engine.Scenes.Load(SceneNames.Map01);
        host.Step(2);
        host.LoadScene(SceneNames.AgrotechnicT40);
        Assert.False(part.part.inProgress);
        Assert.Equal(100f, part.part.condition);
        Assert.Empty(RepairFixture.Repairs.partsRepairInProgress);
        // The repair scene has been loaded three times by now, and that must leave one ExampleL,
        // not one per load.
        Assert.Single(host.Engine.FindAll<ExampleL>());
    }
}
