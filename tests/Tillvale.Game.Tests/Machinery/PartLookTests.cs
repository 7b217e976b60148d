using System.Globalization;
using System.Runtime.CompilerServices;
using Tillvale.Game.Art;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Machinery;

/// <summary>Every change of a part's state shows at once: on the part, on the machine's wear and in the labels.</summary>
public class PartLookTests
{
    /// <summary>
    /// Everything that decides how the part is drawn as it stands: its material slots and their
    /// properties, but for how strongly the view shows the diagnosis colour (stronger with the part alone).
    /// </summary>
    private static string Look(PartProperty part) =>
        string.Join(" | ", part.GetComponent<MeshRenderer>()!.SharedMaterials.Select(m =>
            $"{m.Shader} {string.Join(",", m.Floats.Where(f => f.Key != MachineModels.TintWashProperty).OrderBy(f => f.Key).Select(f => $"{f.Key}={f.Value}"))} "
            + $"{string.Join(",", m.Colors.OrderBy(c => c.Key).Select(c => $"{c.Key}={c.Value}"))} "
            + $"{string.Join(",", m.Textures.OrderBy(t => t.Key).Select(t => $"{t.Key}={(t.Value is null ? 0 : RuntimeHelpers.GetHashCode(t.Value))}"))}"));

    /// <summary>The part looks the same before it is picked as after: picking reveals nothing the picture lacked.</summary>
    private static void AssertShownAsItStands(HeadlessHost host, PartProperty part)
    {
        var before = Look(part);
        host.TapPart(part);
        Assert.Equal(before, Look(part));
        Assert.Equal(part.GetConditionString(), RepairFixture.Inspection.conditionText!.Text);
        host.BackToMachine();
    }

    /// <summary>The machine view's label and the machine's wear follow the mean of its parts.</summary>
    private static void AssertMachineShown()
    {
        var machine = RepairFixture.Machine;
        var c = machine.tractor.Condition;
        Assert.Equal(PartProperty.ColourPrefix(c) + c.ToString("N0", CultureInfo.CurrentCulture) + PartProperty.ConditionSuffix,
            RepairFixture.Inspection.conditionText!.Text);
        Assert.All(machine.tractorMaterials, m => Assert.Equal(1f - c / 100f * (c / 100f), m.GetFloat(PartProperty.BlendWeightProperty), 4));
    }

    [Fact]
    public void APartBoughtInTheShopShowsAsNewAtOnce()
    {
        using var host = RepairFixture.Open();
        var part = RepairFixture.CleanPart("Hood", 30f);
        host.TapPart(part);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Scrap"));
        host.Step(RepairFixture.SettleFrames);
        RepairFixture.Profile.cash = 20000f;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Parts Shop"));
        var row = RepairFixture.Shop.partsInShop.Single(r => r.part == part);
        host.Click(row.Transform.Find("Buy")!.SceneObject.GetComponent<Button>()!);
        host.Click(host.Find<Button>("Repair UI/Parts Shop/Card/Close"));
        host.Step(RepairFixture.SettleFrames);

        Assert.Equal(100f, part.part.condition);
        AssertMachineShown();
        AssertShownAsItStands(host, part);
    }

    [Fact]
    public void ARepairThatEndsInTheMachineViewOrWhileThePlayerIsAwayShowsAsNewAtOnce()
    {
        using var host = GameHost.AtMainMenu(beforeStart: e => e.Prefs.SetInt(RepairTutorial.TutorialKey, 1));
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        host.EnterRepairFromFarm();
        RepairFixture.Machine.repairLimit = 2;

        // One repair ends while the machine view shows.
        var here = host.ServiceAPart();
        host.BackToMachine();
        host.RunSeconds(101f);
        Assert.Equal(100f, here.part.condition);
        AssertMachineShown();
        AssertShownAsItStands(host, here);

        // Another ends while the player is on the farm.
        var away = host.ServiceAPart(here);
        var name = away.part.name;
        host.AwayOnTheFarm(101f);
        var back = RepairFixture.Part(name);
        Assert.Equal(100f, back.part.condition);
        AssertMachineShown();
        AssertShownAsItStands(host, back);
    }

    [Fact]
    public void AReplacementShowsTheNewConditionInThePartViewAndThenInTheMachineView()
    {
        using var host = RepairFixture.Open();
        host.AdvanceClockWithFrames = true;
        var part = RepairFixture.CleanPart("Hood", 30f);
        host.TapPart(part);
        var replace = host.Find<Button>("Repair UI/Part Actions/Service Group/Replace");
        host.Click(replace);
        // Until the new part is in, the button says it is on its way and takes no second click.
        host.RunSeconds(1f);
        Assert.Equal(30f, part.part.condition);
        Assert.Equal(ManualServices.ReplacingTerm, Screens.Caption(replace).Term);
        Assert.False(replace.Interactable);
        host.RunSeconds(ManualServices.ReplaceGraceSeconds + 2.5f);
        Assert.Equal(100f, part.part.condition);
        Assert.Equal(ManualServices.ReplaceTerm, Screens.Caption(replace).Term);
        Assert.Equal("<color=lime>100%</color>", RepairFixture.Inspection.conditionText!.Text);
        // A part as new offers no service any more.
        Assert.False(host.Shown("Repair UI/Part Actions/Service Group"));
        host.BackToMachine();
        AssertMachineShown();
        AssertShownAsItStands(host, part);
    }
}
