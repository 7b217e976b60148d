/*
 * Plays one repair twice: RepairPath.Plan walks it headless to learn where each click lands, then
 * the real window replays those positions from a script with timed waits. The two runs use
 * separate data folders prepared with the same values, so they start from the same state. The
 * result is judged from three sources: the order of scenes in the game's output, the screenshots,
 * and the save left on disk.
 */
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;

namespace Tillvale.Desktop.Tests.Machinery;

/// <summary>
/// A machine repair in the real window: from a farm into the T-40's repair scene, a tap on the hood,
/// a service, the parts shop opened and closed, and back to the farm. Where to click is found by
/// walking the same path headless first, so the script follows the real layout.
/// </summary>
[Collection(RepairPath.Collection)]
public sealed class RepairWindowTests() : TempFolderTests("repair-window")
{
    private const float PartCondition = 30f;

    [Fact]
    public void TapAPartStartAServiceOpenAndCloseTheShopAndGoBackToTheFarm()
    {
        var plan = Path.Combine(Folder, "plan");
        // The condition varies with the length of the part's name, so "Hood" is stored at 30 + 4 =
        // 34.
        RepairPath.Prepare(plan, p => PartCondition + p.Length);
        var clicks = RepairPath.Plan(plan, RepairPath.PartName);
        var script = Path.Combine(Folder, "repair.txt");
        File.WriteAllLines(script,
        [
            .. WindowPlan.Arrive(SceneNames.MainMenu, 0.5f),
            $"click {clicks["continue"]}",
            .. WindowPlan.Arrive(SceneNames.MapSelection, 0.5f),
            $"click {clicks["travel"]}",
            .. WindowPlan.Arrive(RepairPath.Farm),
            $"click {clicks["machine"]}",
            "wait 1.5",
            $"click {clicks["repair"]}",
            .. WindowPlan.Arrive(SceneNames.AgrotechnicT40, 2f),
            $"screenshot {Shot("machine-view")}",
            $"click {clicks["part " + RepairPath.PartName]}",
            "wait 1.5",
            $"screenshot {Shot("part-view")}",
            $"click {clicks["service " + RepairPath.PartName]}",
            "wait 1",
            $"click {clicks["machine view " + RepairPath.PartName]}",
            "wait 1.5",
            $"click {clicks["shop"]}",
            "wait 0.5",
            $"screenshot {Shot("shop")}",
            $"click {clicks["close"]}",
            "wait 0.5",
            $"click {clicks["back"]}",
            .. WindowPlan.Arrive(RepairPath.Farm),
            $"screenshot {Shot("farm")}",
            "quit",
        ]);
        var data = Path.Combine(Folder, "data");
        // The plan's save has already been through the service, so the window run gets a fresh one
        // with the same conditions; otherwise the recorded clicks might not fit.
        RepairPath.Prepare(data, p => PartCondition + p.Length);
        var (exit, output) = GameProcess.Run(["--data-dir", data, "--script", script], window: true, TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, output);
        Assert.Contains("Scene 'Tillvale-AgrotechnicT40' active.", output);
        // The farm opens before the repair scene as well as after it, so its last mention has to
        // come later than the first mention of the repair scene.
        var farm = output.LastIndexOf($"Scene '{RepairPath.Farm}' active.", StringComparison.Ordinal);
        Assert.True(farm > output.IndexOf("Scene 'Tillvale-AgrotechnicT40' active.", StringComparison.Ordinal), "back did not return to the farm");

        var machine = Picture.Load(Shot("machine-view"));
        var part = Picture.Load(Shot("part-view"));
        var shop = Picture.Load(Shot("shop"));
        Assert.All(new[] { machine, part, shop }, p => Assert.True(p.DistinctColours() > 500, "a screen is nearly blank"));
        // At least a twentieth of the picture must change, which shows that the tap on the hood
        // moved the view from the machine to the part.
        Assert.InRange(machine.FractionDifferentFrom(part), 0.05, 1.0);
        Assert.True(shop.Near(640, 160, 0.98f, 0.96f, 0.91f), "the shop's card is not open");

        // The service is started but not waited out, so the save must still mark the hood as in
        // progress.
        Assert.Equal(1L, SaveFile.ReadAll(data)[RepairPath.Model + TractorCondition.InProgressKey + RepairPath.PartName]);
    }
}
