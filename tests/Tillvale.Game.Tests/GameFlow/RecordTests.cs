/*
 * Checks the rules of the machine and part records, then the built-in content made from them. The
 * record tests build tractors and parts directly, while those needing translations or content take
 * them from a headless host's engine. The content test also relies on lookups returning shared
 * objects.
 */
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Hosting;

namespace Tillvale.Game.Tests.GameFlow;

public class RecordTests
{
    /// <summary>
    /// The tank holds 0 to 100: 150 is cut to 100, -3 is raised to 0, and values in between are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(42.5f, 42.5f)]
    public void GasIsClampedToTheTank(float set, float expected)
    {
        var tractor = new Tractor();
        tractor.SetGas(set);
        Assert.Equal(expected, tractor.gas);
    }

    [Fact]
    public void MachineConditionIsTheMeanOfItsPartsAndSetConditionDoesNotOverrideIt()
    {
        // The mean is (100 + 50 + 0) / 3 = 50. Condition is worked out from the parts, so
        // SetCondition(100) leaves it at 50.
        var tractor = new Tractor { allParts = [new Part { condition = 100 }, new Part { condition = 50 }, new Part { condition = 0 }] };
        Assert.Equal(50f, tractor.Condition);
        tractor.SetCondition(100);
        Assert.Equal(50f, tractor.Condition);
    }

    [Fact]
    public void APartWithoutTranslationShowsItsOwnName()
    {
        using var host = new HeadlessHost();
        Assert.Equal("Flux Capacitor", new Part { name = "Flux Capacitor" }.LocalizedName(host.Engine.Localization));
    }

    [Fact]
    public void ContentHasFourFarmsWithOwnersAndEightMachinesWithUniquePartNames()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var farms = GameContent.Farms(e);
        Assert.Equal(4, farms.Count);
        Assert.All(farms, f => Assert.NotNull(f.owner));
        Assert.Equal(4, farms.Select(f => f.name).Distinct().Count());
        // The lookup by asset must return the very object in the list, so a change made through
        // one is seen through the other.
        Assert.Same(farms[0], GameContent.Farm(e, GameContent.FarmAssets[0]));

        string[] models = ["Tractorstandart", "TractorT40", "TractorJD4455", "Tractorstandartv2.0", "Harvester", "Harvester2", "Harvester3", "Harvesterv2.0"];
        foreach (var model in models)
        {
            var machine = GameContent.Machine(e, model);
            Assert.Equal(model, machine.tractorName);
            Assert.NotEmpty(machine.allParts);
            // Part names must be unique within one machine; two machines may share a name.
            Assert.Equal(machine.allParts.Count, machine.allParts.Select(p => p.name).Distinct().Count());
            Assert.All(machine.allParts, p => Assert.False(string.IsNullOrEmpty(p.LocalizedName(e.Localization))));
        }
        Assert.NotEmpty(GameContent.PaintCatalogue(e));
        Assert.Same(GameContent.PlayerProfile(e), GameContent.PlayerProfile(e));
    }
}
