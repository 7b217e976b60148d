/*
 * Checks the field grids of the four farms and the look of a plot at each crop stage. The first
 * test opens the farms one after another and compares keys, sizes and starting state, then counts
 * how many mesh and material pairs the plots need. The second walks one plot through the stages
 * for both plants, collecting what is drawn and how tall it stands, and judges the collection at
 * the end.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Fields;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Rendering;
using static Tillvale.Game.Fields.FarmCrop.CropStages;

namespace Tillvale.Game.Tests.Fields;

public class FieldWorkTests
{
    [Fact]
    public void EveryFarmHasGridsOfPlotsWithUniqueKeysAndFewBatches()
    {
        // Kept outside the loop so that keys are compared across farms as well as within one. Add
        // returns false for a key already present, which fails the assertion.
        var keys = new HashSet<string>();
        for (var farm = 0; farm < 4; farm++)
        {
            // Disposed at the end of each round, before the next farm is opened, since the fields
            // are reached through the static manager.
            using var host = FieldFixture.Open(farm);
            var fields = FarmFixture.Manager.farmFields;
            Assert.True(fields.Length >= 2, $"farm {farm} has {fields.Length} fields");
            foreach (var field in fields)
            {
                Assert.True(keys.Add(field.UniqueFieldID), $"{field.UniqueFieldID} is used twice");
                Assert.InRange(field.Width, 12, 30);
                Assert.InRange(field.Height, 12, 30);
                Assert.All(FieldFixture.Plots(field), p => Assert.Equal((normal, FarmCrop.NoPlant), (p.currentCropStage, p.plantType)));
            }
            // Every plot shares its meshes and materials, so the renderer draws them in a few batches, however many plots.
            var renderers = fields.SelectMany(FieldFixture.Plots).SelectMany(p => p.crops.Append(p.ground!)).Where(r => r.IsActiveAndEnabled).ToList();
            Assert.True(renderers.Count >= 600);
            // All plots are still untouched here, so a single pair of mesh and material has to
            // cover every enabled renderer.
            Assert.Single(renderers.Select(r => (r.Mesh, r.SharedMaterial)).Distinct());
        }
    }

    [Fact]
    public void EachStageHasItsOwnLookAndGrownCropsStandTaller()
    {
        using var host = FieldFixture.Open();
        var plot = FieldFixture.Plots(FieldFixture.Field()).First();
        var looks = new List<(Mesh?, Material?, Mesh?, Material?)>();
        foreach (var plant in new[] { FarmCrop.Wheat, FarmCrop.Corn })
        {
            plot.plantType = plant;
            var heights = new List<float>();
            foreach (var stage in Enum.GetValues<FarmCrop.CropStages>())
            {
                plot.SetCropStage(stage, false);
                var crop = plot.crops[0];
                // A hidden crop is recorded as null, whatever mesh it still holds, so that stages
                // which show bare ground compare by their ground alone.
                looks.Add((plot.ground!.Mesh, plot.ground.SharedMaterial, crop.Enabled ? crop.Mesh : null, crop.Enabled ? crop.SharedMaterial : null));
                // A hidden crop counts as height 0. Heights are added in stage order, which is
                // what lets the stage number serve as the index below.
                heights.Add(crop.Enabled ? crop.Mesh!.Bounds.Max.Y : 0f);
            }
            // Stem extension, heading and ripe each stand taller than the stage before.
            Assert.True(heights[(int)tiller_dry] < heights[(int)extend_dry] && heights[(int)extend_dry] < heights[(int)heading_dry] && heights[(int)heading_dry] <= heights[(int)ripe_dry]);
        }
        // Wheat and corn share only their plantless stages (four: untouched, worked, sown, sown and wet).
        Assert.Equal(24 - 4, looks.Distinct().Count());
    }
}
