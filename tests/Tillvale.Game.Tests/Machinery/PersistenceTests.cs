/*
 * Stores repair state through one headless host and checks that it comes back after a scene reload
 * and after a second host opens on the same data folder. The first two tests use a temp folder of
 * their own, act through taps and button clicks, let the first host be disposed, then reopen and
 * compare. The last one follows a farm machine's Repair button into its repair scene and goes Back
 * again. RepairFixture's accessors go through static instances, so parts are looked up again after
 * each reopening.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Machinery;

public class PersistenceTests
{
    [Fact]
    public void AMachineIsStoredByHandOperationsAndRestoredAfterASceneReloadAndARestartOfTheStore()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-repair-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using block because the second host is compared with it after
            // the first one is disposed.
            Dictionary<string, (float Condition, bool InShop)> saved;
            using (var host = RepairFixture.Open(dataFolder: folder))
            {
                // CleanPart fixes the condition and clears inShop, so the outcome does not depend
                // on what the first visit rolled.
                var detached = RepairFixture.CleanPart("Front Right Wheel", 22f);
                host.TapPart(detached);
                host.Click(host.Find<Button>("Repair UI/Part Actions/Detach"));
                host.Step(RepairFixture.SettleFrames);
                var scrapped = RepairFixture.CleanPart("Hood", 33f);
                host.TapPart(scrapped);
                host.Click(host.Find<Button>("Repair UI/Part Actions/Scrap"));
                host.Step(RepairFixture.SettleFrames);
                // Taken after both hand operations have settled and before the conditions are
                // overwritten below. The tuples hold plain values, so later changes to the parts
                // do not reach the snapshot; a duplicate part name would throw here.
                saved = RepairFixture.Machine.tractor.allParts.ToDictionary(p => p.name, p => (p.condition, p.inShop));

                // Another first-visit roll in memory does not survive: the reload reads the store.
                foreach (var p in RepairFixture.Machine.tractor.allParts) p.condition = 77f;
                host.LoadScene(SceneNames.AgrotechnicT40);
                host.Step(RepairFixture.SettleFrames);
                AssertRestored(host, saved);
            }
            using (var restarted = RepairFixture.Open(dataFolder: folder))
                AssertRestored(restarted, saved);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Compares condition and inShop exactly, part by part, then checks what must follow from them:
    /// the detached wheel is hidden and listed in the service container, and the hood wears the
    /// shop material. The first visit may have put further parts in the shop, so the expected item
    /// count comes from the snapshot and is not fixed at 1.
    /// </summary>
    private static void AssertRestored(Platform.Hosting.HeadlessHost host, Dictionary<string, (float Condition, bool InShop)> saved)
    {
        Assert.All(RepairFixture.Machine.tractor.allParts, p => Assert.Equal(saved[p.name], (p.condition, p.inShop)));
        var wheel = RepairFixture.Part("Front Right Wheel");
        Assert.True(wheel.part.detached);
        Assert.False(wheel.SceneObject.ActiveSelf);
        Assert.Contains(wheel.SceneObject, RepairFixture.Keeper.serviceContainer!.servicePartList);
        var hood = RepairFixture.Part("Hood");
        Assert.Contains(RepairFixture.Shop.partsInShop, r => r.part == hood);
        Assert.Same(RepairFixture.Shop.shopMaterial, hood.GetComponent<Platform.Rendering.MeshRenderer>()!.SharedMaterial);
        Assert.Equal(saved.Count(p => p.Value.InShop), RepairFixture.Shop.itemsInShop);
    }

    [Fact]
    public void ARepairStoredAtQuitResumesFromItsStoredSecondsAfterARestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-repair-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = RepairFixture.Open(dataFolder: folder))
            {
                var part = RepairFixture.CleanPart("Hood", 20f);
                host.TapPart(part);
                host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
                host.RunSeconds(40f);
                // Condition 20 means 100 - 20 = 80 seconds, so 40 are left after 40 seconds; 39
                // allows for one more tick in the frames around the click.
                Assert.InRange(part.part.time, 39, 40);
                host.Quit();
                // Starting a service stores the full duration, here 80, so a match with the time
                // left shows that the key was written again by the time Quit returned.
                Assert.Equal(part.part.time, host.Engine.Prefs.GetInt("TractorT40TimerHood"));
            }
            using var restarted = RepairFixture.Open(dataFolder: folder);
            var resumed = RepairFixture.Part("Hood").part;
            Assert.True(resumed.inProgress && resumed.courutinIsRunning);
            // Open steps through the settle frames with the resumed countdown already running, so
            // the time may be a little below the 39 or 40 that was stored.
            Assert.InRange(resumed.time, 37, 40);
            Assert.Equal(20f, resumed.condition);
            Assert.Single(RepairFixture.Repairs.partsRepairInProgress);
            Assert.Equal(1, RepairFixture.Machine.repairInProgress);
            // The extra second makes sure the last tick falls inside the run; until then the
            // condition stays at 20.
            restarted.RunSeconds(resumed.time + 1f);
            Assert.Equal(100f, resumed.condition);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFarmMachinesRepairButtonStoresItsModelOpensItsRepairSceneAndBackReturnsToThatFarm()
    {
        // This host does not come from RepairFixture.Open, so the tutorial has to be marked as
        // seen here.
        using var host = Farm.FarmFixture.Open(1, beforeStart: e => e.Prefs.SetInt(RepairTutorial.TutorialKey, 1));
        Farm.FarmSceneTests.WalkUpTo(host, Farm.FarmFixture.Manager.harvesterPosition!);
        host.PressKey(Platform.Input.Key.E);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Repair"));
        host.WaitForScene(SceneNames.AgrotechnicHarvester2);
        Assert.Equal("Harvester2", host.Engine.Prefs.GetString(LocalGameManager.CurrentModelKey));
        Assert.Equal("Harvester2", RepairFixture.Machine.tractor.tractorName);
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.Map02);
    }
}
