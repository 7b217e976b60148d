using System.Numerics;
using Tillvale.Desktop.Rendering;
using Tillvale.Desktop.Tests.Machinery;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Color = Raylib_cs.Color;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// A machine's parts drawn together as one merged mesh look exactly as when each part draws alone,
/// in every state the player puts them in: worn, picked and tinted, just serviced, taken off, and
/// driving (wheels turning and steering). Each frame is drawn twice by the real renderer, merged and
/// with the machines' merging switched off, and the two pictures must match.
/// </summary>
[Collection(ProgramWarmUpTests.Collection)]
public sealed class MergedMachineTests() : TempFolderTests("merged-machine")
{
    private const int Settle = 120;

    /// <summary>A channel may differ by this much between the two drawings (rounding), and no more.</summary>
    private const int Tolerance = 2;

    /// <summary>
    /// Pixels that may differ more: where two parts' faces lie in one plane, the one drawn first wins
    /// the depth test, and merged the parts go in another order.
    /// </summary>
    private const int TiedPixels = 50;

    [Fact]
    public void ARepairedPickedAndDetachedPartShowsAtOnceInTheMergedMachine()
    {
        var data = Path.Combine(Folder, "data");
        RepairPath.Prepare(data, _ => 20f);
        using var host = new HeadlessHost(GameScenes.Register, data);
        GameWindow.Run(host, "merged machine", renderer =>
        {
            host.Engine.Scenes.Load(SceneNames.AgrotechnicT40);
            Assert.True(GameWindow.Frames(host, () => host.Engine.Scenes.ActiveName == SceneNames.AgrotechnicT40 && SaveTractorCondition.instance is not null), "the repair scene did not open");
            GameWindow.Frames(host, () => false, Settle);
            var worn = SameMergedAsAlone(host, renderer, "the worn machine");

            // The player picks the bonnet: shown alone, tinted by its diagnosis.
            var hood = SaveTractorCondition.instance!.parts.Single(p => p.part.name == RepairPath.PartName);
            host.Tap(GameWindow.PointOn(host, hood));
            GameWindow.Frames(host, () => false, Settle);
            Assert.Same(hood, SaveTractorCondition.instance!.manager!.partProperty);
            var picked = SameMergedAsAlone(host, renderer, "the picked bonnet", whole: false);
            Assert.True(Differing(worn, picked) > 0.05f, "picking the bonnet changed nothing on screen");

            // Serviced: the first frame after the service ends shows the bonnet new.
            GameWindow.Press(host, "Repair UI/Part Actions/Service Group/Service");
            Assert.True(hood.part.inProgress, "the service did not start");
            Assert.True(Undrawn(host, () => !hood.part.inProgress), "the service did not end");
            Assert.Equal(100f, hood.part.condition);
            var serviced = SameMergedAsAlone(host, renderer, "the serviced bonnet", whole: false);
            Assert.True(Differing(picked, serviced) > 0.02f, "the serviced bonnet looks as it did worn");

            // Taken off: gone from the merged machine at once.
            GameWindow.Press(host, "Repair UI/Part Actions/Machine View");
            GameWindow.Frames(host, () => false, Settle);
            var wheel = SaveTractorCondition.instance!.parts.Single(p => p.part.name == "Front Right Wheel");
            host.Tap(GameWindow.PointOn(host, wheel));
            GameWindow.Frames(host, () => false, Settle);
            var withWheel = SameMergedAsAlone(host, renderer, "the picked wheel", whole: false);
            GameWindow.Press(host, "Repair UI/Part Actions/Detach");
            Assert.True(wheel.part.detached, "the wheel was not detached");
            var detached = SameMergedAsAlone(host, renderer, "the machine without its wheel");
            Assert.True(Differing(withWheel, detached) > 0.01f, "the detached wheel still shows");

            // Scrapped: the worn rear wheel takes the shop's look and draws alone beside the merged rest.
            Frames(Settle);
            var rear = SaveTractorCondition.instance!.parts.Single(p => p.part.name == "Rear Right Wheel");
            host.Tap(GameWindow.PointOn(host, rear));
            Frames(Settle);
            GameWindow.Press(host, "Repair UI/Part Actions/Scrap");
            Assert.True(rear.part.inShop, "the wheel was not scrapped");
            Frames(Settle);
            var scrapped = SameMergedAsAlone(host, renderer, "the machine with its wheel scrapped");

            // Bought back: new at once.
            GameWindow.Press(host, "Repair UI/Machine Actions/Parts Shop");
            var row = ShopManager.instance!.partsInShop.Single(r => r.part == rear);
            GameWindow.PressAt(host, row.Transform.Find("Buy")!.SceneObject.GetComponent<Selectable>()!);
            GameWindow.Press(host, "Repair UI/Parts Shop/Card/Close");
            Frames(Settle);
            Assert.False(rear.part.inShop, "the wheel was not bought back");
            var bought = SameMergedAsAlone(host, renderer, "the wheel bought back");
            Assert.True(Differing(scrapped, bought) > 0.002f, "the bought wheel looks as it did scrapped");
        });

        void Frames(int n) => GameWindow.Frames(host, () => false, n);
    }

    [Fact]
    public void AMergedMachineDrivingTurnsItsWheelsAndSteersAsItsPartsDrawnAloneDo()
    {
        using var host = new HeadlessHost(engine =>
        {
            GameScenes.Register(engine);
            DriveTestScene.Register(engine);
        }, Path.Combine(Folder, "data"));
        GameWindow.Run(host, "merged machine", renderer =>
        {
            host.Engine.Scenes.Load(DriveTestScene.SceneName);
            Assert.True(GameWindow.Frames(host, () => host.Engine.Scenes.ActiveName == DriveTestScene.SceneName), "the drive test did not open");
            GameWindow.Frames(host, () => false, Settle);
            var parked = SameMergedAsAlone(host, renderer, "the parked machines");
            var wheel = host.Engine.AllObjects(includeInactive: false).First(o => o.Name == "Front Left Wheel");
            var before = wheel.Transform.Rotation;

            host.Input.PressKey(Key.W);
            host.Input.PressKey(Key.A);
            GameWindow.Frames(host, () => false, 90);
            var driving = SameMergedAsAlone(host, renderer, "the tractor driving and steering");
            host.Input.ReleaseAll();
            Assert.True(Quaternion.Dot(before, wheel.Transform.Rotation) is < 0.999f and > -0.999f, "the front wheel neither turned nor steered");
            Assert.True(Differing(parked, driving) > 0.05f, "driving changed nothing on screen");
        });
    }

    /// <summary>
    /// Draws the present state merged, then with every machine's merging switched off; asserts that
    /// both pictures match and, with <paramref name="whole"/> (more than one part in view), that the
    /// machines took fewer draws merged. Returns the merged picture.
    /// </summary>
    private static Color[] SameMergedAsAlone(HeadlessHost host, RaylibRenderer renderer, string state, bool whole = true)
    {
        var markers = host.Engine.AllObjects(includeInactive: true).Select(o => o.GetComponent<MergedDraw>()).OfType<MergedDraw>().ToList();
        Assert.NotEmpty(markers);
        var (merged, mergedDraws) = GameWindow.Draw(host, renderer);
        foreach (var m in markers) m.Enabled = false;
        var (alone, aloneDraws) = GameWindow.Draw(host, renderer);
        foreach (var m in markers) m.Enabled = true;
        Assert.True(whole ? mergedDraws < aloneDraws : mergedDraws <= aloneDraws, $"{state}: {mergedDraws} draws merged, {aloneDraws} alone");
        var worst = 0;
        var differing = 0;
        for (var i = 0; i < merged.Length; i++)
        {
            var d = Math.Max(Math.Abs(merged[i].R - alone[i].R), Math.Max(Math.Abs(merged[i].G - alone[i].G), Math.Abs(merged[i].B - alone[i].B)));
            worst = Math.Max(worst, d);
            if (d > Tolerance) differing++;
        }
        Assert.True(differing <= TiedPixels, $"{state}: {differing} pixels differ between the merged and the separate drawing, by up to {worst}");
        return merged;
    }

    /// <summary>The share of pixels that differ by more than the tolerance between two pictures.</summary>
    private static float Differing(Color[] a, Color[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > Tolerance || Math.Abs(a[i].G - b[i].G) > Tolerance || Math.Abs(a[i].B - b[i].B) > Tolerance) n++;
        return (float)n / a.Length;
    }

    /// <summary>Steps frames without drawing them (a long wait) until <paramref name="done"/> holds; says whether it did.</summary>
    private static bool Undrawn(HeadlessHost host, Func<bool> done)
    {
        var renderer = host.Engine.Renderer;
        host.Engine.Renderer = null;
        try
        {
            return host.StepUntil(done, 60 * 600);
        }
        finally
        {
            host.Engine.Renderer = renderer;
        }
    }
}
