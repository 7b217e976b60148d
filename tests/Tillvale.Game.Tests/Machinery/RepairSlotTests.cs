/*
 * Plays whole trips between farm and repair scene to check that a machine's count of busy repair
 * slots stays in step with the repairs that really run. Each test opens a game on prepared prefs,
 * walks in through EnterRepairFromFarm, starts work with ServiceAPart and compares the "in repair"
 * text with the state of parts and RepairManager. The machine here has one slot, so a slot that
 * failed to free itself would show as 1/1 and block the next service.
 */
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Machinery;

/// <summary>The repair slots along the player's own path: farm, repair scene, back to the farm, and a restart.</summary>
public class RepairSlotTests
{
    /// <summary>
    /// Reads through the current RepairManager instance at each call, so after a scene change it
    /// gives the text of the new scene's manager.
    /// </summary>
    private static string CountText => RepairFixture.Repairs.inProgressCountText!.Text;

    [Fact]
    public void ARepairThatEndsWhileThePlayerIsOnTheFarmFreesItsSlotThereAfterAndAfterARestart()
    {
        // Both games below share this folder, so the second knows only what the first one stored.
        // The unique name keeps test runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            string partName;
            using (var host = GameHost.AtMainMenu(folder, e => e.Prefs.SetInt(RepairTutorial.TutorialKey, 1)))
            {
                host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
                host.WaitForScene(SceneNames.MapSelection);
                host.EnterRepairFromFarm();
                Assert.Equal("Parts in repair 0/1", CountText);

                var part = host.ServiceAPart();
                partName = part.part.name;
                Assert.True(part.part.inProgress);
                Assert.Equal("Parts in repair 1/1", CountText);

                // The 101 seconds outlast the service, so it ends while no repair scene is loaded.
                host.AwayOnTheFarm(101f);

                // The scene was loaded again, so the part is looked up by name instead of reusing
                // the object from before the trip.
                var back = RepairFixture.Part(partName);
                Assert.Equal(100f, back.part.condition);
                Assert.False(back.part.inProgress);
                Assert.Equal("Parts in repair 0/1", CountText);
                Assert.Empty(RepairFixture.Repairs.partsRepairInProgress);

                // The freed slot takes the next service.
                var next = host.ServiceAPart(back);
                Assert.False(host.Shown("Repair UI/Repair Limit"));
                Assert.True(next.part.inProgress);
                Assert.Equal("Parts in repair 1/1", CountText);
                host.Quit();
            }

            // The start tutorial, not built yet, is what marks a game as played.
            using (var host = GameHost.AtMainMenu(folder, e => e.Prefs.SetInt("Game played", 1)))
            {
                host.EnterRepairFromFarm();
                Assert.Equal(100f, RepairFixture.Part(partName).part.condition);
                // The second service was still running at the quit. It has to come back as one
                // repair holding one slot, neither lost nor counted twice.
                Assert.Single(RepairFixture.Repairs.partsRepairInProgress);
                Assert.Equal("Parts in repair 1/1", CountText);
                Assert.Equal(1, RepairFixture.Machine.repairInProgress);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AStoreLeftWithABusySlotAndNoRepairRunningLoadsWithTheSlotFree()
    {
        // What earlier builds saved after the stuck slot: the count 1, the part's repair flag cleared.
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
            e.Prefs.SetInt("Game played", 1);
            e.Prefs.SetFloat("FarmerCash", 5000f);
            e.Prefs.SetInt("FarmerRank", 1);
            e.Prefs.SetInt("TractorT40ActiveSlots", 1);
            // With each part at 30, ServiceAPart has something to pick, as it skips parts at 100.
            foreach (var part in Content.GameContent.Machine(e, "TractorT40").allParts)
                e.Prefs.SetFloat("TractorT40Condition" + part.name, 30f);
        });
        host.EnterRepairFromFarm();
        Assert.Equal("Parts in repair 0/1", CountText);
        host.ServiceAPart();
        Assert.False(host.Shown("Repair UI/Repair Limit"));
        Assert.Equal("Parts in repair 1/1", CountText);
    }

    [Fact]
    public void TheFarmCountsARunningRepairAgainstItsOwnMachinesSlotsAsTheRepairSceneDoes()
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
            e.Prefs.SetInt("Game played", 1);
        });
        host.EnterRepairFromFarm();
        host.ServiceAPart();
        // The text is kept now because CountText will read the farm's manager after the scene
        // change.
        var inScene = CountText;
        Assert.Equal("Parts in repair 1/1", inScene);

        // The harvester's own free slot is not the tractor's: the farm's list says what the repair scene said.
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(RepairFixture.T40Farm);
        Assert.Equal(inScene, CountText);
        // An inactive list could still hold the right text, so the player's view of it is checked
        // too.
        Assert.True(RepairFixture.Repairs.SceneObject.ActiveInHierarchy);
    }
}
