using System.Numerics;
using Tillvale.Game.Fields;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Scenes;
using static Tillvale.Game.Fields.FarmCrop.CropStages;

namespace Tillvale.Game.Tests.Fields;

/// <summary>The machines work a strip of the first field of the Small Farm, driven with the keys, each implement mounted through its window.</summary>
public class FieldCycleTests
{
    private const float Column = 15f;

    /// <summary>From the tractor's place along the farm track, clear of the barn and the trough.</summary>
    private static readonly Vector2[] ToTheField = [new(2f, -2f), new(1.5f, 4f), new(0.5f, 12f), new(0f, 22f)];

    private static Vector2[] Pass(FarmFieldScript field) =>
        [FieldFixture.PlotPoint(field, Column, -4f), FieldFixture.PlotPoint(field, Column, field.Height - 1f)];

    /// <summary>From the end of a pass round the north and east edges of the field, back to the start of the strip.</summary>
    private static Vector2[] Round(FarmFieldScript field) =>
    [
        FieldFixture.PlotPoint(field, Column + 6f, field.Height + 1f), FieldFixture.PlotPoint(field, field.Width + 2.2f, field.Height - 2f),
        FieldFixture.PlotPoint(field, field.Width + 2.2f, -5f), FieldFixture.PlotPoint(field, Column - 4f, -9f),
        FieldFixture.PlotPoint(field, Column, -5f), FieldFixture.PlotPoint(field, Column, field.Height - 1f),
    ];

    private static List<FarmCrop> Strip(FarmFieldScript field) =>
        Enumerable.Range(1, 12).Select(r => field.blocks![(int)Column, r]).ToList();

    /// <summary>Walks to the tractor, mounts an implement, works the strip once more and gets out.</summary>
    private static void WorkTheStrip(HeadlessHost host, string implement, FarmFieldScript field, bool first = false)
    {
        FieldFixture.AttachAndDrive(host, implement);
        FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, first ? [.. ToTheField, .. Pass(field)] : Round(field));
        FieldFixture.Leave(host);
    }

    private static void Stages(IEnumerable<FarmCrop> plots, FarmCrop.CropStages stage) => Assert.All(plots, p => Assert.Equal(stage, p.currentCropStage));

    [Fact]
    public void PloughSowSprayFourTimesAndHarvestAStripForCash()
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        var field = FieldFixture.Field();
        var economy = FieldFixture.Economy;
        economy.playerProfile.defaulfSeeds = 100;
        economy.playerProfile.cornSeeds = 3;
        var strip = Strip(field);
        var untouched = field.blocks![2, 2];

        WorkTheStrip(host, "Plough", field, first: true);
        Stages(strip, plowed);
        Assert.Equal(normal, untouched.currentCropStage);

        // The seed panel chose wheat (more wheat than corn); each sown plot used one seed.
        WorkTheStrip(host, "Seeder", field);
        Stages(strip, seeded);
        Assert.All(strip, p => Assert.Equal(FarmCrop.Wheat, p.plantType));
        Assert.Equal(3, economy.playerProfile.cornSeeds);
        var sown = 100 - economy.playerProfile.defaulfSeeds;
        Assert.True(sown >= strip.Count, $"{sown} seeds for {strip.Count} plots");
        Assert.Equal(normal, untouched.currentCropStage);

        // The plough does nothing to sown ground.
        WorkTheStrip(host, "Plough", field);
        Stages(strip, seeded);

        var firstSpray = -1.0;
        foreach (var expected in new[] { tiller_dry, extend_dry, heading_dry, ripe_dry })
        {
            if (firstSpray < 0) FieldFixture.AttachAndDrive(host, "Sprayer");
            else FieldFixture.Refuel(host);
            FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, Round(field));
            if (firstSpray < 0) firstSpray = host.Engine.Time.TimeSinceStart;
            Assert.All(strip, p => Assert.True(p.IsDrying, $"{p.Name} is {p.currentCropStage}"));
            Assert.Contains(strip[0].currentCropStage, new[] { seeded_wet, tiller_wet, extend_wet, heading_wet });
            host.RunSeconds(FarmCrop.DefaultStageTime);
            Stages(strip, expected);
        }
        FieldFixture.Leave(host);
        Assert.InRange(host.Engine.Time.TimeSinceStart - firstSpray, 40.0, 400.0);

        // The tractor's wheels flattened the grown plants of the strip it drove along, and only those.
        Assert.True(strip.Count(p => p.flattened) >= strip.Count - 2, $"{strip.Count(p => p.flattened)} of {strip.Count} plots flattened");
        Assert.DoesNotContain(FieldFixture.Plots(field), p => p.flattened && Math.Abs(PlotColumn(field, p) - Column) > 1.5f);

        // The harvester fits its header through its own window and reaps the strip: 15 a plot, once.
        var harvester = FarmFixture.Manager.harvesterPosition!;
        FieldFixture.OpenPane(host, harvester);
        Assert.False(host.Shown(FieldFixture.Implements));
        host.Click(host.Find<Platform.Interface.Button>(FieldFixture.Pane + "/Field Work/Work/Header/Header Window/Attach"));
        host.Click(host.Find<Platform.Interface.Button>(FieldFixture.Pane + "/Buttons/Drive"));
        FieldFixture.Refuel(host);
        var cash = economy.playerProfile.cash;
        var exp = economy.playerProfile.rankExp;
        // The seeder also dropped single seeds, which the sprayings grew ripe: the header takes them for 10 each.
        var ripeSingles = host.Engine.FindFirst<Game.Visuals.ObjectPooler>()!.poolDictionary[SingleCrop.PoolTag].Where(c => c.ActiveSelf && c.Tag == SingleCrop.Ripe).ToList();
        Assert.NotEmpty(ripeSingles);
        FieldFixture.DriveThrough(host, harvester, [new(2f, -24f), new(2f, -12f), new(1f, -4f), new(0f, 2f), new(0f, 8f), new(1.2f, 12f), new(1.2f, 18f), new(0.5f, 24f), .. Pass(field)], cruise: 2f);
        Stages(strip, normal);
        Assert.All(strip, p => Assert.Equal(FarmCrop.NoPlant, p.plantType));
        var reaped = economy.playerProfile.rankExp - exp;
        var singles = ripeSingles.Count(c => !c.ActiveSelf);
        Assert.True(reaped >= strip.Count);
        Assert.True(singles > 0);
        Assert.Equal(cash + reaped * FarmCrop.HarvestCash + singles * Harvester.CropCash, economy.playerProfile.cash, 3);
        Assert.DoesNotContain(strip, p => p.flattened);
    }

    [Fact]
    public void TheSeederDropsSingleSeedsOnTheFieldGroundWhichTheSprayerThenWets()
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        var field = FieldFixture.Field();
        FieldFixture.Economy.playerProfile.defaulfSeeds = 100;
        var pool = host.Engine.FindFirst<Game.Visuals.ObjectPooler>()!.poolDictionary[SingleCrop.PoolTag];
        FieldFixture.AttachAndDrive(host, "Seeder");
        FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, ToTheField);
        Assert.DoesNotContain(pool, c => c.ActiveSelf);

        FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, Pass(field));
        FieldFixture.Leave(host);
        var seeds = pool.Where(c => c.ActiveSelf).ToList();
        Assert.True(seeds.Count >= 10, $"{seeds.Count} seeds dropped");
        var plots = FieldFixture.Plots(field).ToList();
        foreach (var seed in seeds)
        {
            Assert.Equal(SingleCrop.Seed, seed.Tag);
            Assert.True(SingleCrop.Part(seed, SingleCrop.SeedPart)!.Enabled);
            Assert.False(SingleCrop.Part(seed, SingleCrop.Plant1)!.Enabled);
            // On the plot's ground, not at a fixed height above or under the field.
            var at = seed.Transform.Position;
            var under = plots.MinBy(p => Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(at.X, at.Z)))!;
            Assert.True(Vector2.Distance(new(under.Transform.Position.X, under.Transform.Position.Z), new(at.X, at.Z)) < 1.1f, $"seed at {at} is off the field");
            Assert.InRange(at.Y - under.ground!.Transform.Position.Y, -0.08f, 0.08f);
            Assert.All(seeds.Where(o => o != seed), o => Assert.True(Vector3.Distance(o.Transform.Position, at) >= SeedDrill.DefaultSpacing * 0.9f));
        }

        FieldFixture.AttachAndDrive(host, "Sprayer");
        FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, Round(field));
        Assert.True(seeds.Count(c => c.Tag == SingleCrop.SeedWet) >= seeds.Count / 2, string.Join(", ", seeds.Select(c => c.Tag)));
    }

    private static float PlotColumn(FarmFieldScript field, FarmCrop plot) =>
        field.Transform.InverseTransformPoint(plot.Transform.Position).X / Game.Art.CropModels.PlotSize - 0.5f;
}
