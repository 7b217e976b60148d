/*
 * Opens farm scenes in a headless host, acts on them through keys, buttons or direct changes to
 * the manager's data, and then checks both the live scene and the stored preferences. The usual
 * pattern is to change something in memory, trigger one event that saves (the map button, a pause
 * or a quit) and compare what was stored. The farm manager belongs to the loaded scene, so the
 * tests read FarmFixture.Manager again after travelling or reloading. The walking helper at the
 * end brings the player's aim onto a machine through ordinary input, and the window tests use it
 * too.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Tests.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Farm;

public class FarmSceneTests
{
    [Fact]
    public void EachFarmIsItsOwnFarmsteadWithItsTwoMachinesAndAllEightModelsAppear()
    {
        // Both sets outlive the loop, so a model or a layout that turns up on a second farm
        // collapses into one entry and lowers the counts checked at the end.
        var models = new HashSet<string>();
        var layouts = new HashSet<string>();
        for (var i = 0; i < FarmFixture.FarmScenes.Length; i++)
        {
            // The host is disposed at the end of each pass, so the manager read below belongs to
            // the farm just opened.
            using var host = FarmFixture.Open(i);
            // Warnings that mention audio are let through; any other recent entry at warning level
            // or above fails the farm.
            Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Level >= Platform.Services.LogLevel.Warning && !l.Text.Contains("audio"));
            var farm = FarmFixture.Manager;
            // The index counts from zero and the ids from one, so index 0 must be Farm01.
            Assert.Equal($"Farm0{i + 1}", farm.farmId);
            Assert.Contains("Tractor", farm.farmProfile.tractorModel);
            Assert.DoesNotContain("Tractor", farm.farmProfile.harvesterModel);
            Assert.Equal(farm.farmProfile.tractorModel, farm.tractor!.tractor.tractorName);
            Assert.Equal(farm.farmProfile.harvesterModel, farm.harvester!.tractor.tractorName);
            models.Add(farm.farmProfile.tractorModel);
            models.Add(farm.farmProfile.harvesterModel);

            // Every building has its parts as separate objects, for their own condition and paint later.
            var buildings = host.Engine.Find("Buildings")!.Transform.Children;
            Assert.True(buildings.Count >= 4);
            foreach (var building in buildings)
                foreach (var part in new[] { "Walls", "Wall Edges", "Gate", "Roof Top", "Roof Side Left", "Roof Side Right" })
                    Assert.NotNull(building.Find(part)?.SceneObject.GetComponent<MeshRenderer>());
            // The trailing space in the prefix keeps out names that merely begin with the word,
            // and the false argument leaves inactive objects out of the count.
            Assert.True(host.Engine.AllObjects(false).Count(o => o.Name.StartsWith("Field ")) >= 2);
            Assert.True(host.Engine.FindAllWithTag(FarmScenes.CheckPositionTag).Count >= 4);
            Assert.NotEmpty(host.Engine.Find("Junk Places")!.Transform.Children);
            Assert.NotEmpty(host.Engine.Find("Decor Places")!.Transform.Children);
            Assert.True(host.Shown("UIGroup/Stock/Paint Stock") && host.Shown("UIGroup/Stock/Seeds Stock"));
            // The layout's identity is its building positions joined in child order, so two farms
            // with the same positions would give the same text.
            layouts.Add(string.Join(";", buildings.Select(b => b.Position.ToString())));

            // Both machines settle on their wheels where they were put; the player stands on the ground.
            Assert.InRange(farm.tractorPosition!.Position.Y - farm.tractorPosInStart.Y, -0.6f, 0.3f);
            // Settling may lower a machine by up to 0.6 or raise it by up to 0.3 from its start
            // height; falling through the ground or being thrown up lands outside that range.
            Assert.InRange(farm.harvesterPosition!.Position.Y - farm.harvesterPosInStart.Y, -0.6f, 0.3f);
            // The dot product of two unit vectors is the cosine of the angle between them, so 0.95
            // allows a tilt of about 18 degrees.
            Assert.True(Vector3.Dot(farm.tractorPosition.Up, Vector3.UnitY) > 0.95f);
            Assert.True(FarmFixture.Player(host).GetComponent<CharacterCapsule>()!.IsGrounded);
        }
        // Four farms with two machines each give eight names only if no model is shared between
        // farms or between the two roles.
        Assert.Equal(8, models.Count);
        Assert.Equal(4, layouts.Count);
    }

    [Fact]
    public void AFirstVisitStoresOnlyWhereThePlayerStandsAndALaterVisitRestoresPlayerMachinesAndValue()
    {
        // A folder with a random name gives the test an empty save, which a first visit needs, and
        // keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-farm-" + Guid.NewGuid().ToString("N"));
        try
        {
            Vector3 player, tractor, harvester;
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                var prefs = host.Engine.Prefs;
                var farm = FarmFixture.Manager;
                // Arriving is enough to store the player's position, while the machines' keys must
                // stay absent until something saves the farm.
                Assert.Equal(FarmFixture.Player(host).Transform.Position.X, FarmFixture.Stored(host, "Farm01playerPosition").X, 2);
                Assert.False(prefs.HasKey("Farm01tractorPosition"));
                Assert.False(prefs.HasKey("Farm01harvesterPosition"));
                Assert.Equal(farm.tractorPosInStart.X, farm.tractorPosition!.Position.X, 1);

                // The player walks a little; the farm gains value; the map button saves and leaves.
                host.Input.PressKey(Platform.Input.Key.W);
                // A second of walking moves the player off the arrival place, so a restored
                // position can't be mistaken for the authored one. The steps after the release let
                // the movement end before the position is read.
                host.RunSeconds(1f);
                host.Input.ReleaseKey(Platform.Input.Key.W);
                host.Step(5);
                farm.farmProfile.value = 12345f;
                // The three positions are taken before the click, as the farm and its objects are
                // left behind once the map opens.
                player = FarmFixture.Player(host).Transform.Position;
                tractor = farm.tractorPosition.Position;
                harvester = farm.harvesterPosition!.Position;
                host.Click(host.Find<Button>("HUD/Bar/Back"));
                host.WaitForScene(SceneNames.MapSelection);
                // The value is stored under the farm's display name, not under the Farm01 prefix
                // that the positions use.
                Assert.Equal(12345f, prefs.GetFloat("Small Farm"));
                Assert.True(Vector3.Distance(player, FarmFixture.Stored(host, "Farm01playerPosition")) < 0.01f);
                Assert.True(Vector3.Distance(tractor, FarmFixture.Stored(host, "Farm01tractorPosition")) < 0.01f);

                // Back on the farm: everything where it was left, the value as written at departure.
                farm.farmProfile.value = 1f;
                // The profile in memory was just set to 1, so finding 12345 after the journey
                // proves that the value came from the save.
                FarmFixture.Travel(host, 0);
                Assert.Equal(12345f, FarmFixture.Manager.farmProfile.value);
                Assert.True(Vector3.Distance(player, FarmFixture.Player(host).Transform.Position) < 0.1f);
                Assert.True(Vector3.Distance(tractor, FarmFixture.Manager.tractorPosition!.Position) < 0.1f);
                Assert.True(Vector3.Distance(harvester, FarmFixture.Manager.harvesterPosition!.Position) < 0.1f);
                // A restored tractor must still be moved by physics, not be pinned at its stored
                // place.
                Assert.False(FarmFixture.Manager.tractorPosition.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
            }
        }
        finally
        {
            // The host's using block has ended by now, even after a failed assertion, so the
            // folder is deleted only after the host is disposed.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ALaterVisitWithoutSavedMachinesUsesTheirAuthoredPlacesAndAPlayerAtTheOriginIsAFirstVisit()
    {
        // Stored positions are X/Y/Z text. This one has a zero height but is not the origin, so it
        // counts as a visit, and with no machine keys beside it the machines fall back to their
        // start places.
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetString("Farm01playerPosition", "1/0/2"));
        var farm = FarmFixture.Manager;
        Assert.Equal(farm.tractorPosInStart.X, farm.tractorPosition!.Position.X, 1);
        Assert.Equal(farm.harvesterPosInStart.Z, farm.harvesterPosition!.Position.Z, 1);

        // Memory holds 777 and the save holds 5, so the value after the reload tells whether the
        // save was read: 777 means that it was not.
        host.Engine.Prefs.SetString("Farm01playerPosition", "0/0/0");
        farm.farmProfile.value = 777f;
        host.Engine.Prefs.SetFloat("Small Farm", 5f);
        host.LoadScene(SceneNames.Map01);
        // The origin counts as never visited: the player's authored place is written, the value is not read.
        Assert.NotEqual(Vector3.Zero, FarmFixture.Stored(host, "Farm01playerPosition"));
        Assert.Equal(777f, FarmFixture.Manager.farmProfile.value);
    }

    [Fact]
    public void PauseAndQuitEachSaveThePositionsBothMachinesAndTheValueOnce()
    {
        using var host = FarmFixture.Open();
        var prefs = host.Engine.Prefs;
        var farm = FarmFixture.Manager;
        // The part's condition and the farm's value are changed in memory only, so finding 61 and
        // 4321 in the preferences shows that the pause wrote them.
        farm.tractor!.tractor.allParts[0].condition = 61f;
        farm.farmProfile.value = 4321f;
        host.Pause();
        Assert.Equal(4321f, prefs.GetFloat("Small Farm"));
        Assert.Equal(61f, prefs.GetFloat(farm.tractor.tractor.tractorName + "Condition" + farm.tractor.tractor.allParts[0].name));
        Assert.True(prefs.HasKey("Farm01tractorPosition") && prefs.HasKey("Farm01harvesterPosition"));
        Assert.True(prefs.HasKey(farm.harvester!.tractor.tractorName + "ActiveSlots"));
        // Resuming writes nothing.
        farm.farmProfile.value = 1f;
        host.Resume();
        // Memory now holds 1 and the save 4321, so a write on resuming would show here, and the 1
        // found after the quit can only come from the quit's own save.
        Assert.Equal(4321f, prefs.GetFloat("Small Farm"));
        host.Quit();
        Assert.Equal(1f, prefs.GetFloat("Small Farm"));
    }

    [Fact]
    public void AGarbledStoredPositionNeverPutsThePlayerAtANonFinitePlace()
    {
        // NaN and Infinity are valid float texts, so this value has the right shape and parses;
        // only a check for finite numbers can reject it.
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetString("Farm01playerPosition", "NaN/1/Infinity"));
        var position = FarmFixture.Player(host).Transform.Position;
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z));
    }

    [Fact]
    public void ARepairStartedInTheRepairSceneAndFinishedOnTheFarmIsStoredAfterAQuitOnTheFarm()
    {
        using var host = FarmFixture.Open();
        // This reference is kept across both scene changes, because its model name builds the
        // preference keys read at the end.
        var tractor = FarmFixture.Manager.tractor!;
        // Aim at the tractor, open its pane, and go to its repair scene through the repair button.
        WalkUpTo(host, FarmFixture.Manager.tractorPosition!);
        host.PressKey(Platform.Input.Key.E);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Repair"));
        host.WaitForScene(SceneController.RepairSceneOf(tractor.tractor.tractorName));
        host.Step(RepairFixture.SettleFrames);
        // The part starts 3 points below full condition, so the service has something to restore
        // and ends within the seconds run on the farm.
        var part = RepairFixture.CleanPart("Hood", 97f);
        host.TapPart(part);
        host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
        Assert.True(part.part.inProgress);
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.Map01);
        // The countdown ends on the farm; only the farm's own saving stores it.
        host.RunSeconds(4f);
        Assert.Equal(100f, part.part.condition);
        // The part is finished in memory, but the flag stored earlier still says 1 until the quit
        // saves the farm.
        Assert.Equal(1, host.Engine.Prefs.GetInt(tractor.tractor.tractorName + "InProgressHood"));
        host.Quit();
        Assert.Equal(100f, host.Engine.Prefs.GetFloat(tractor.tractor.tractorName + "ConditionHood"));
        Assert.Equal(0, host.Engine.Prefs.GetInt(tractor.tractor.tractorName + "InProgressHood"));
    }

    /// <summary>Turns the player towards a machine and walks until the aim finds it.</summary>
    internal static void WalkUpTo(Platform.Hosting.HeadlessHost host, Platform.Scenes.Transform machine)
    {
        var player = FarmFixture.Player(host);
        var collision = player.GetComponentInChildren<Farmstead.CameraCollision>()!;
        // The loop ends when the aim finds the machine or after 400 frames; the assertion after it
        // turns running out of frames into a failure.
        for (var i = 0; i < 400 && collision.target != machine.SceneObject; i++)
        {
            var to = machine.Position + new Vector3(0f, 1f, 0f) - player.Transform.Position;
            // The heading is worked out anew each frame, as the player's place changes. Only X and
            // Z count: a machine straight along +Z gives 0 degrees and one along +X gives 90.
            player.Transform.Rotation = Platform.Scenes.Rotations.FromEuler(0f, MathF.Atan2(to.X, to.Z) / Platform.Scenes.Rotations.DegToRad, 0f);
            host.Input.SetAxis(Platform.Input.InputState.Vertical, 1f);
            host.Step();
        }
        // The axis keeps its value until it is set again, so it is centred here or the player
        // would walk on in the caller's next steps.
        host.Input.SetAxis(Platform.Input.InputState.Vertical, 0f);
        host.Step(2);
        Assert.Equal(machine.SceneObject, collision.target);
    }
}
