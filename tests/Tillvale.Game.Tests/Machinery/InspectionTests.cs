/*
 * Opens repair scenes through RepairFixture and checks how a first visit gives the parts their
 * conditions, how a tap moves from the machine view to a single part and back, and how wear shows
 * in text, colours and materials. The fixture's Machine, Keeper, Shop and Inspection give access
 * to the open scene's objects. A first visit rolls random conditions, so tests that need a known
 * value set it themselves, through CleanPart or directly on the parts.
 */
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Machinery;

public class InspectionTests
{
    [Fact]
    public void AFirstVisitRollsWholeConditionsFrom5To44WithAtMostThreeInTheShopAndStoresNothing()
    {
        using var host = RepairFixture.Open(SceneNames.AgrotechnicHarvester);
        var parts = RepairFixture.Machine.tractor.allParts;
        Assert.All(parts, p =>
        {
            Assert.InRange(p.condition, 5f, 44f);
            // A value equal to its own floor is a whole number.
            Assert.Equal(MathF.Floor(p.condition), p.condition);
            Assert.False(p.detached || p.inProgress);
        });
        var scrapped = parts.Count(p => p.inShop);
        Assert.InRange(scrapped, 0, 3);
        Assert.Equal(scrapped, RepairFixture.Shop.partsInShop.Count);
        Assert.Equal(scrapped.ToString(), RepairFixture.Shop.shopCounter!.Text);
        Assert.All(RepairFixture.Keeper.parts.Where(p => p.part.inShop), p => Assert.Same(RepairFixture.Shop.shopMaterial, p.GetComponent<MeshRenderer>()!.SharedMaterial));
        // Neither a part's condition key nor the slot count may exist yet: after the roll the
        // values live only in memory.
        Assert.False(host.Engine.Prefs.HasKey("Harvester" + "Condition" + parts[0].name));
        Assert.False(host.Engine.Prefs.HasKey("HarvesterActiveSlots"));
    }

    [Fact]
    public void AFirstVisitPutsAtMostThreePartsInTheShopEvenWhenEveryDrawWouldScrap()
    {
        // Over many seeds some machine draws more than three candidates; the cap must hold for each.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var host = RepairFixture.Open(SceneNames.AgrotechnicNewFarm);
            // Opening the scene has already rolled once. That roll stored nothing, so LoadData
            // still treats the machine as unvisited and rolls again, this time from the given
            // seed.
            host.Engine.Random.Seed(seed);
            RepairFixture.Machine.LoadData();
            Assert.InRange(RepairFixture.Machine.tractor.allParts.Count(p => p.inShop), 0, 3);
        }
    }

    [Fact]
    public void TappingAPartShowsItAloneDiagnosedAndATapOnItAgainOrRightAfterReturningDoesNothing()
    {
        using var host = RepairFixture.Open();
        var part = RepairFixture.CleanPart("Rear Right Wheel", 37.5f);
        host.TapPart(part);

        var inspection = RepairFixture.Inspection;
        Assert.Same(part, inspection.partProperty);
        Assert.Same(part.SceneObject, inspection.target);
        Assert.True(part.diagnosed);
        Assert.Equal("<color=red>37.5%</color>", inspection.conditionText!.Text);
        // The tint must be on the material the renderer now holds, and none of the part's
        // normalMaterials may have taken the colour.
        var copy = part.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(PartProperty.PoorColour, copy.GetColor("_BlendColour"));
        Assert.Equal(0.5f, copy.GetFloat("_BlendWeight"));
        Assert.DoesNotContain(part.normalMaterials, m => m.GetColor("_BlendColour") == PartProperty.PoorColour);
        Assert.All(part.Transform.Parent!.Children.Where(c => c != part.Transform), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(host.Shown("Repair UI/Part Actions") && !host.Shown("Repair UI/Machine Actions"));
        Assert.True(host.Shown("Repair UI/Part Actions/Service Group"));
        Assert.Equal("$125", RepairFixture.Shop.priceForService!.Text);

        // The same part again: still the part view, nothing reset.
        host.TapPart(part);
        Assert.Same(part, inspection.partProperty);

        host.BackToMachine();
        Assert.True(inspection.isOGTarget);
        Assert.All(RepairFixture.Keeper.parts, p => Assert.True(p.SceneObject.ActiveSelf));
        var other = RepairFixture.CleanPart("Hood", 60f);
        // The point is taken while the whole machine is in view, and is used for both taps below.
        var point = RepairFixture.ScreenPointOf(host, other);
        inspection.ReturnOGOrbitTarget();
        // This tap comes in the moment after the return, when picking is still held off. The same
        // tap 30 frames later picks the part, so the first was refused for its timing and not for
        // its place.
        host.Tap(point);
        Assert.True(inspection.isOGTarget);
        host.Step(30);
        host.Tap(point);
        Assert.Same(other, inspection.partProperty);
    }

    [Fact]
    public void ATapOnTheInterfaceOrADragNeverPicksAPart()
    {
        using var host = RepairFixture.Open();
        var part = RepairFixture.CleanPart("Hood", 60f);
        var point = RepairFixture.ScreenPointOf(host, part);

        host.Input.MoveMouse(point);
        host.Input.PressMouse(Platform.Input.MouseButton.Left);
        host.Step();
        host.Input.MoveMouse(point + new System.Numerics.Vector2(80f, 0f));
        host.Step();
        // The pointer comes back to where it was pressed, so press and release are at the same
        // point. Only the 80 pixels travelled in between tell this drag from a tap.
        host.Input.MoveMouse(point);
        host.Input.ReleaseMouse(Platform.Input.MouseButton.Left);
        host.Step(2);
        Assert.Null(RepairFixture.Inspection.partProperty);

        host.Click(host.Find<Button>("Repair UI/Machine Actions/Diagnose All"));
        Assert.Null(RepairFixture.Inspection.partProperty);
        Assert.All(RepairFixture.Keeper.parts, p => Assert.True(p.diagnosed));
    }

    /// <summary>
    /// Both limits are exclusive: exactly 75 is still yellow and exactly 50 is already red. A
    /// part's text keeps its decimal, as in 75.5%.
    /// </summary>
    [Theory]
    [InlineData(100f, "<color=lime>100%</color>")]
    [InlineData(75.5f, "<color=lime>75.5%</color>")]
    [InlineData(75f, "<color=yellow>75%</color>")]
    [InlineData(50f, "<color=red>50%</color>")]
    [InlineData(5f, "<color=red>5%</color>")]
    public void ConditionTextsAreColourCoded(float condition, string text)
    {
        using var host = RepairFixture.Open();
        Assert.Equal(text, RepairFixture.CleanPart("Seat", condition).GetConditionString());
    }

    [Theory]
    [InlineData(51f, true)]
    [InlineData(50f, false)]
    public void TheMachineShowsItsGoodVariantAbove50AndItsWearOnItsMaterials(float condition, bool good)
    {
        using var host = RepairFixture.Open();
        var machine = RepairFixture.Machine;
        // With all parts equal, the machine's overall condition is that same figure, so 50 and 51
        // fall on either side of the limit.
        foreach (var part in machine.tractor.allParts) part.condition = condition;
        machine.UpdateMaterials();
        Assert.Equal(good, machine.tractorVariants[0].ActiveSelf);
        Assert.Equal(!good, machine.tractorVariants[1].ActiveSelf);
        // The wear weight is one minus the square of the condition ratio: a condition of 50 gives
        // 1 - 0.25 = 0.75, and 51 gives 1 - 0.2601 = 0.7399. A full condition would give 0.
        var ratio = condition / 100f;
        Assert.All(machine.tractorMaterials, m => Assert.Equal(1f - ratio * ratio, m.GetFloat("_BlendWeight"), 5));
    }
}
