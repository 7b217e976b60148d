using Tillvale.Game.Art;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Machinery;

public class MachineWearTests
{
    /// <summary>The age every surface of every part is drawn with, on whichever materials it is drawn with now.</summary>
    private static List<float> DrawnWear() =>
        RepairFixture.Keeper.parts.SelectMany(p => p.GetComponent<MeshRenderer>()!.DrawMaterials)
            .Where(m => m.Shader == Shader.Machine).Select(m => m.GetFloat(MachineModels.WearProperty)).ToList();

    /// <summary>
    /// A worn machine's parts are drawn as old as the machine is, a picked part's own tinted copy
    /// included; after a full service all of them are drawn new, not left rusty under the tint. The
    /// diagnosis colour covers a part's paint strongly only while the part is shown alone.
    /// </summary>
    [Fact]
    public void EveryPartIsDrawnAsOldAsTheMachineBeforeAndAfterAFullService()
    {
        using var host = RepairFixture.Open();
        foreach (var part in RepairFixture.Keeper.parts) RepairFixture.CleanPart(part.part.name, 20f);
        RepairFixture.Inspection.ReturnOGOrbitTarget();
        host.Step(RepairFixture.SettleFrames);
        var hood = RepairFixture.Part("Hood");
        host.TapPart(hood);
        // Shown alone, the picked part wears its diagnosis colour strongly; with the machine, lightly.
        Assert.Equal(MachineWear.AloneWash, hood.GetComponent<MeshRenderer>()!.DrawMaterials[0].GetFloat(MachineModels.TintWashProperty));
        host.BackToMachine();
        Assert.Equal(MachineWear.MachineWash, hood.GetComponent<MeshRenderer>()!.DrawMaterials[0].GetFloat(MachineModels.TintWashProperty));
        var worn = RepairFixture.Machine.tractorMaterials[0].GetFloat(PartProperty.BlendWeightProperty);
        Assert.InRange(worn, 0.9f, 1f);
        Assert.All(DrawnWear(), w => Assert.Equal(worn, w, 4));

        RepairFixture.Profile.cash = ComponentInteraction.FullServicePrice;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Full Service"));
        host.Step();
        Assert.All(DrawnWear(), w => Assert.Equal(0f, w, 3));
        Assert.All(RepairFixture.Keeper.parts, p => Assert.Equal(PartProperty.GoodColour, p.GetComponent<MeshRenderer>()!.DrawMaterials[0].GetColor(PartProperty.BlendColourProperty)));
    }
}
