/*
 * Checks how one plot reacts to tagged volumes: which stage follows, what is paid or used up, and
 * what happens to its plants. Each test opens its own CropFixture, puts a plot in a starting state
 * directly or through stored preferences, and then reads the stage, plant and player profile.
 * Where growth matters, the test also runs the engine's clock past the stage time.
 */
using Tillvale.Game.Fields;
using Tillvale.Platform.Storage;
using static Tillvale.Game.Fields.FarmCrop;
using static Tillvale.Game.Fields.FarmCrop.CropStages;

namespace Tillvale.Game.Tests.Fields;

public class CropPlotTests
{
    /// <summary>
    /// A row reads: tag, stage before, plant before, stage expected after. Rows whose two stages
    /// match prove that the contact is ignored, as with a seeder on unploughed ground or a
    /// harvester on ripe ground holding plant "0".
    /// </summary>
    public static TheoryData<string, CropStages, string, CropStages> Contacts => new()
    {
        { PlowerTag, normal, "0", plowed },
        { PlowerTag, plowed, "0", plowed },
        { PlowerTag, seeded, Wheat, seeded },
        { PlowerTag, ripe_dry, Wheat, ripe_dry },
        { SeederTag, normal, "0", normal },
        { SeederTag, plowed, "0", seeded },
        { SeederTag, seeded, Wheat, seeded },
        { SprayerTag, normal, "0", normal },
        { SprayerTag, plowed, "0", plowed },
        { SprayerTag, seeded, Wheat, seeded_wet },
        { SprayerTag, tiller_dry, Wheat, tiller_wet },
        { SprayerTag, extend_dry, Wheat, extend_wet },
        { SprayerTag, heading_dry, Wheat, heading_wet },
        { SprayerTag, ripe_dry, Wheat, ripe_wet },
        { SprayerTag, tiller_wet, Wheat, tiller_wet },
        { HarvestTag, heading_dry, Wheat, heading_dry },
        { HarvestTag, ripe_dry, "0", ripe_dry },
        { HarvestTag, ripe_dry, Corn, normal },
        { HarvestTag, ripe_wet, Wheat, normal },
        { "Untagged", plowed, "0", plowed },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void AnImplementMovesAPlotOnlyFromTheStagesItWorks(string tag, CropStages from, string plant, CropStages to)
    {
        using var f = CropFixture.Open();
        // The seeder row needs a chosen plant with seeds in stock; without a seed a plowed plot
        // would stay plowed.
        f.Economy.playerProfile.defaulfSeeds = 5;
        f.Economy.choosedPlant = Wheat;
        var plot = f.Plot(1, 1);
        plot.plantType = plant;
        plot.SetCropStage(from, false);
        var cash = f.Economy.playerProfile.cash;
        f.Pass(tag, 1, 1);
        Assert.Equal(to, plot.currentCropStage);
        // Cash is expected only when a plot returns to normal from another stage. Ripe corn going
        // to normal adds HarvestCash, while a seeder on a normal plot starts and ends at normal
        // and must add nothing.
        Assert.Equal(to == normal && from != normal ? cash + HarvestCash : cash, f.Economy.playerProfile.cash);
        // The diagonal neighbour must stay as it was, which shows that the tool reached only the
        // plot it was sent to.
        Assert.Equal(normal, f.Plot(0, 0).currentCropStage);
    }

    [Theory]
    [InlineData(seeded, false)]
    [InlineData(tiller_wet, false)]
    [InlineData(extend_dry, true)]
    [InlineData(heading_wet, true)]
    [InlineData(ripe_dry, true)]
    public void AWheelFlattensGrownPlantsWhichKeepTheirStageGrowthAndHarvest(CropStages stage, bool flattens)
    {
        using var f = CropFixture.Open();
        var plot = f.Plot(1, 0);
        plot.plantType = Corn;
        plot.SetCropStage(stage, false);
        f.Pass(WheelTag, 1, 0);
        Assert.Equal((stage, Corn, flattens), (plot.currentCropStage, plot.plantType, plot.flattened));
        // Flattening shows as a lower vertical scale on the plants; a plot too young to be
        // flattened keeps scale 1.
        Assert.Equal(flattens ? FlattenedHeight : 1f, plot.crops[0].Transform.LocalScale.Y);
        Assert.False(f.Plot(0, 0).flattened);

        // Flat plants still grow and pay; the harvest leaves the plot to stand up again.
        if (stage == extend_dry)
        {
            // Spraying starts the timer that takes extend_dry through its wet stage to
            // heading_dry; the extra second carries the clock clear of the change.
            f.Pass(SprayerTag, 1, 0);
            f.Host.RunSeconds(DefaultStageTime + 1f);
            Assert.Equal((heading_dry, true), (plot.currentCropStage, plot.flattened));
        }
        if (stage != ripe_dry) return;
        var cash = f.Economy.playerProfile.cash;
        f.Pass(HarvestTag, 1, 0);
        Assert.Equal((normal, false, cash + HarvestCash), (plot.currentCropStage, plot.flattened, f.Economy.playerProfile.cash));
        // The scale must be back at 1 after the harvest, or the next crop on this plot would come
        // up already flat.
        Assert.Equal(1f, plot.crops[0].Transform.LocalScale.Y);
    }

    [Fact]
    public void AHarvestPaysFifteenOnceAndAWetHarvestLeavesNoTimerBehind()
    {
        using var f = CropFixture.Open();
        var plot = f.Plot(0, 0);
        plot.plantType = Wheat;
        plot.SetCropStage(ripe_dry, false);
        // Wetting the ripe plot starts its drying timer, so the harvest below happens while that
        // timer is still running.
        f.Pass(SprayerTag, 0, 0);
        Assert.True(plot.IsDrying);
        var cash = f.Economy.playerProfile.cash;
        var exp = f.Economy.playerProfile.rankExp;
        f.Pass(HarvestTag, 0, 0);
        // The second pass meets a plot already back at normal, so the totals below rise by a
        // single harvest: 15 cash and 1 experience.
        f.Pass(HarvestTag, 0, 0);
        Assert.Equal((cash + 15f, exp + 1), (f.Economy.playerProfile.cash, f.Economy.playerProfile.rankExp));
        Assert.False(plot.IsDrying);
        // Waits longer than the drying would have taken; a timer that outlived the harvest would
        // move the empty plot out of normal by then.
        f.Host.RunSeconds(DefaultStageTime + 1f);
        Assert.Equal((normal, NoPlant), (plot.currentCropStage, plot.plantType));
        Assert.False(plot.crops[0].Enabled);
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(3, true, 2)]
    public void SowingCornChargesOneSeedOrShowsTheNoSeedWindow(int seeds, bool sown, int left)
    {
        using var f = CropFixture.Open();
        var window = f.Engine.Create("No Seeds");
        // Starts hidden, so finding it active after the pass can only come from the failed sowing.
        window.SetActive(false);
        f.Economy.noSeedsWindow = window;
        f.Economy.playerProfile.cornSeeds = seeds;
        f.Economy.choosedPlant = Corn;
        var plot = f.Plot(2, 1);
        plot.SetCropStage(plowed, false);
        var exp = f.Economy.playerProfile.rankExp;
        f.Pass(SeederTag, 2, 1);
        Assert.Equal(sown ? seeded : plowed, plot.currentCropStage);
        // The plot takes the chosen plant even when no seed is left, so the stage, not the plant
        // type, tells whether it was sown.
        Assert.Equal(Corn, plot.plantType);
        Assert.Equal(left, f.Economy.playerProfile.cornSeeds);
        Assert.Equal(exp + (sown ? 1 : 0), f.Economy.playerProfile.rankExp);
        Assert.Equal(!sown, window.ActiveSelf);
    }

    [Fact]
    public void SprayedSeedIsRipeFortySecondsAfterTheFirstSpraying()
    {
        using var f = CropFixture.Open();
        f.Economy.playerProfile.defaulfSeeds = 1;
        f.Economy.choosedPlant = Wheat;
        var plot = f.Plot(0, 1);
        f.Pass(PlowerTag, 0, 1);
        f.Pass(SeederTag, 0, 1);
        var start = f.Engine.Time.TimeSinceStart;
        foreach (var next in new[] { tiller_dry, extend_dry, heading_dry, ripe_dry })
        {
            f.Pass(SprayerTag, 0, 1);
            // Stops just short of the stage time to prove that the change is not early, then runs
            // the remaining 0.3 seconds to prove that it is not late. The pass's own steps after
            // contact already count towards the timer.
            f.Host.RunSeconds(DefaultStageTime - 0.3f);
            Assert.NotEqual(next, plot.currentCropStage);
            f.Host.RunSeconds(0.3f);
            Assert.Equal(next, plot.currentCropStage);
        }
        // Four stage times make up the 40 seconds; the 0.6 on top leaves room for the four passes,
        // which step the engine 24 times in all.
        Assert.InRange(f.Engine.Time.TimeSinceStart - start, 40.0, 40.6);
        Assert.Contains(f.Engine.Log.Recent, l => l.Text == "Changed to ripe_dry");
    }

    [Fact]
    public void ANegativeOrUnknownStageFromAStoredFieldLeavesThePlotUntouched()
    {
        // Entries are split by a slash, each holding a stage and a plant, and fill a column's rows
        // before the next column. With a height of 2 the third entry lands on plot (1, 0), where
        // stage 2 reads as seeded, so the two bad entries before it neither stop the loading nor
        // shift it. The key must match the UniqueFieldID that the fixture gives its field.
        using var f = CropFixture.Open(before: e => e.Prefs.SetString("TestField", "99|wheat/-1|corn/2|wheat"));
        Assert.Equal(normal, f.Plot(0, 0).currentCropStage);
        Assert.Equal(normal, f.Plot(0, 1).currentCropStage);
        Assert.Equal(seeded, f.Plot(1, 0).currentCropStage);
    }
}
