/*
 * Checks that the plots of a field keep their stage and plant through storage, and that the farm's
 * read-out averages the condition of its objects. The storage cases open a farm on a data folder,
 * work some plots, let the values reach the store, then open a second farm on the same folder and
 * read the plots back. The first farm has to be disposed before the second opens, so each sits in
 * its own using block. One case seeds the stored text directly instead of working the plots.
 */
using Tillvale.Game.Farmstead;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Interface;
using static Tillvale.Game.Fields.FarmCrop;
using static Tillvale.Game.Fields.FarmCrop.CropStages;

namespace Tillvale.Game.Tests.Fields;

public class FieldStateTests
{
    /// <summary>
    /// The random part gives each run its own folder, so runs side by side do not read each other's
    /// saves.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "tillvale-fields-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AThreeByTwoFieldStoresSixEntriesColumnByColumnAndReloadsWithoutChargesOrTimers()
    {
        var folder = TempFolder();
        try
        {
            // Nested inside the outer try so that the folder is deleted even when an assertion
            // fails halfway.
            using (var f = CropFixture.Open(dataFolder: folder))
            {
                // Each name is the sum of the plot's two indices, so names repeat: (0,1) and (1,0)
                // are both "1block". Plots therefore have to be told apart by position.
                Assert.Equal(["0block", "1block", "1block", "2block", "2block", "3block"], f.Field.blocks!.Cast<FarmCrop>().Select(p => p.Name));
                f.Economy.playerProfile.defaulfSeeds = 10;
                f.Economy.choosedPlant = Wheat;
                // A plot has to be ploughed before it is sown, so (2,0) gets two passes. Plot
                // (1,1) gets the plough alone and stays without a plant.
                f.Pass(PlowerTag, 2, 0);
                f.Pass(SeederTag, 2, 0);
                f.Pass(PlowerTag, 1, 1);
                f.Engine.Input.PressKey(Platform.Input.Key.B);
                f.Host.Step();
                f.Engine.Input.ReleaseKey(Platform.Input.Key.B);
                f.Host.Step();
                // B has been down for one step and up for the next by the time the stored entry is
                // read.
                var stored = f.Engine.Prefs.GetField("TestField")!;
                Assert.Equal(6, stored.field.Length);
                // With two plots to a column, plot (x, y) sits at index 2x + y: (2,0) is entry 4
                // and (1,1) is entry 3.
                Assert.Equal(((int)seeded, Wheat), (stored.field[4], stored.plantType[4]));
                Assert.Equal(((int)plowed, NoPlant), (stored.field[3], stored.plantType[3]));
                Assert.Equal([0, 0, 0, 1, 2, 0], stored.field);
                // Written out before the fixture closes, so that the second one finds the field on
                // disk.
                f.Engine.Prefs.Flush();
            }
            using (var f = CropFixture.Open(dataFolder: folder))
            {
                f.Economy.playerProfile.defaulfSeeds = 10;
                Assert.Equal((seeded, Wheat), (f.Plot(2, 0).currentCropStage, f.Plot(2, 0).plantType));
                Assert.Equal(plowed, f.Plot(1, 1).currentCropStage);
                Assert.Equal(10, f.Economy.playerProfile.defaulfSeeds);
                // A dry seeded plot has no timer running, so waiting out more than a whole stage
                // below must leave it seeded.
                Assert.DoesNotContain(f.Field.blocks!.Cast<FarmCrop>(), p => p.IsDrying);
                f.Host.RunSeconds(DefaultStageTime + 1f);
                Assert.Equal(seeded, f.Plot(2, 0).currentCropStage);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AWetPlotReloadsDryingAndAShortStoredFieldLeavesTheRestUntouched()
    {
        // Entries are split by a slash, each a stage number and a plant: 5 is tiller_wet and 3 is
        // seeded_wet. Two entries for six plots fill the first column, (0,0) and (0,1).
        using var f = CropFixture.Open(before: e => e.Prefs.SetString("TestField", "5|corn/3|wheat"));
        Assert.Equal((tiller_wet, Corn), (f.Plot(0, 0).currentCropStage, f.Plot(0, 0).plantType));
        Assert.Equal(seeded_wet, f.Plot(0, 1).currentCropStage);
        Assert.All(new[] { f.Plot(1, 0), f.Plot(1, 1), f.Plot(2, 0), f.Plot(2, 1) }, p => Assert.Equal((normal, NoPlant), (p.currentCropStage, p.plantType)));
        Assert.Contains(f.Engine.Log.Recent, l => l.Text.Contains("2 plots of 6", StringComparison.Ordinal));
        // Both reloaded plots are wet, so their drying has to run again from the reload. Half a
        // second past the stage time each has moved on one stage: tiller_wet to extend_dry,
        // seeded_wet to tiller_dry.
        f.Host.RunSeconds(DefaultStageTime + 0.5f);
        Assert.Equal((extend_dry, tiller_dry), (f.Plot(0, 0).currentCropStage, f.Plot(0, 1).currentCropStage));
        // Saving writes the full grid again, six entries where two were read. A refused save
        // yields 0 and fails the comparison.
        Assert.Equal(6, f.Field.SaveField() ? f.Engine.Prefs.GetField("TestField")!.field.Length : 0);
    }

    [Fact]
    public void TheFarmStoresItsFieldsWhenThePlayerQuitsAndRestoresThemOnTheNextVisit()
    {
        var folder = TempFolder();
        try
        {
            using (var host = FieldFixture.Open(dataFolder: folder))
            {
                FieldFixture.Repaired(host);
                FieldFixture.AttachAndDrive(host, "Plough");
                // The first points lead the tractor out to the field. The last two run along
                // column 15 of the grid, so the plough crosses plot (15,3) but not (2,2), which
                // serves as the untouched plot after the reload.
                FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, [new(2f, -2f), new(1.5f, 4f), new(0.5f, 12f), new(0f, 22f), FieldFixture.PlotPoint(FieldFixture.Field(), 15f, -4f), FieldFixture.PlotPoint(FieldFixture.Field(), 15f, 8f)]);
                Assert.Equal(plowed, FieldFixture.Field().blocks![15, 3].currentCropStage);
                // Quitting is the step that stores the fields here; nothing in this test saves
                // them by hand.
                host.Quit();
            }
            using (var host = FieldFixture.Open(dataFolder: folder))
            {
                var field = FieldFixture.Field();
                Assert.Equal(plowed, field.blocks![15, 3].currentCropStage);
                Assert.Equal(normal, field.blocks[2, 2].currentCropStage);
                // Fields that were not worked are stored as well, each under its own key.
                Assert.All(FarmFixture.Manager.farmFields, x => Assert.NotNull(host.Engine.Prefs.GetField(x.UniqueFieldID)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The three cases are a plain average, (40 + 70 + 100) / 3 = 70; no objects at all, which must
    /// give 0 rather than a division by zero; and conditions above 100, where the text stops at
    /// 100.00% while the stored average stays 150.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40f, 70f, 100f }, "70.00%", 70f)]
    [InlineData(new float[0], "0.00%", 0f)]
    [InlineData(new[] { 150f, 150f }, "100.00%", 150f)]
    public void TheProgressReadOutAveragesTheFarmsRestorableObjectsAndStoresTheAverage(float[] conditions, string text, float stored)
    {
        using var host = FieldFixture.Open();
        var pieces = host.Engine.FindAll<Properties>().Take(conditions.Length).ToList();
        // Take returns fewer pieces without complaint if the farm has too few, which would make
        // the expected average wrong.
        Assert.Equal(conditions.Length, pieces.Count);
        for (var i = 0; i < pieces.Count; i++) pieces[i].SetCondition(conditions[i], false);
        var handler = host.Engine.Create("Progress").AddComponent<FieldPropertyHandler>();
        handler.fieldProperty = new FieldProperty { name = "Barn" };
        handler.properties = [.. pieces];
        handler.progressSlider = Widgets.Slider(Widgets.Canvas(host.Engine, "Canvas").Transform, "Slider", 0f, 100f);
        handler.progressText = Widgets.Label(handler.progressSlider.Transform, "Text", "");
        host.Step(2);
        Assert.Equal(text, handler.progressText.Text);
        // The key is the property's name followed by "_condition"; the comparison is to three
        // decimals.
        Assert.Equal(stored, host.Engine.Prefs.GetFloat("Barn_condition"), 3);

        // A repair seen by the read-out on the next frame.
        if (pieces.Count == 0) return;
        pieces[0].SetCondition(conditions[0] + 30f, false);
        host.Step();
        // One piece rose by 30, so the average rises by 30 divided by the number of pieces: 70
        // becomes 80, and 150 becomes 165.
        Assert.Equal((conditions.Sum() + 30f) / conditions.Length, handler.condition, 3);
    }
}
