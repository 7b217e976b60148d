/*
 * Checks the recovery that runs when the player enters a volume tagged as the edge of the farm:
 * both machines go back to their places and the player to the nearer of two stands. Build lays out
 * the yard and returns it as a Farm, which the test must dispose. A test then walks or places the
 * player into the edge volume, steps the host so that physics reports the entry, and calls
 * AssertRecovered with the stand it expects. The log lines serve as a second witness of which
 * branch ran.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Input;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Game.Tests.Driving;

/// <summary>A farm yard with the player, both machines on their rigs, their stands and a "CheckPosition" volume along the north edge.</summary>
public class PositionCheckerTests
{
    private const string FarmId = "TestFarm";
    private static readonly Vector3 TractorStand = new(-6f, 0f, 0f);
    private static readonly Vector3 HarvesterStand = new(6f, 0f, 0f);
    private static readonly Vector3 TractorStart = new(-6f, 0f, 6f);
    /// <summary>
    /// No place is stored for the harvester, so a recovery is expected to bring it back here, where
    /// the scene put it.
    /// </summary>
    private static readonly Vector3 HarvesterStart = new(9f, 0f, 6f);
    /// <summary>
    /// Kept well away from TractorStart, so that a test can tell a return to the stored place from
    /// a return to the scene's place.
    /// </summary>
    private static readonly Vector3 StoredTractor = new(-12f, 0f, 12f);
    private const float EdgeZ = 30f;

    private sealed class Farm : IDisposable
    {
        public required DriveFixture Yard;
        public required MachineRig Tractor;
        public required MachineRig Harvester;
        public required SceneObject Player;
        public required PositionChecker Checker;

        public List<string> Lines => Yard.Engine.Log.Recent.Select(l => l.Text).ToList();

        public void Dispose() => Yard.Dispose();
    }

    private static Farm Build(Vector3 playerStart)
    {
        // Filled in by the callback while the fixture is being built, which is why they can be
        // used without a null check once the constructor has returned.
        MachineRig? tractor = null, harvester = null;
        SceneObject? player = null;
        var yard = new DriveFixture(e =>
        {
            // Stored before the manager is created, so the place is already there whenever it is
            // looked up.
            e.Prefs.SetVector3(FarmId + FarmManager.TractorPositionKey, StoredTractor);
            var manager = e.Create("Farm Manager").AddComponent<FarmManager>();
            tractor = DriveFixture.Machine(e, "TractorT40", TractorStart);
            harvester = DriveFixture.Machine(e, "Harvester2", HarvesterStart);
            player = e.Create("Player");
            player.Tag = DisabledResetSlider.PlayerTag;
            player.Transform.Position = playerStart;
            player.AddComponent<CharacterCapsule>();
            player.AddComponent<FirstPersonWalker>();
            var controller = player.AddComponent<InputController>();
            controller.tractorPos = e.Create("Tractor Stand").Transform;
            controller.tractorPos.Position = TractorStand;
            controller.harvesterPos = e.Create("Harvester Stand").Transform;
            controller.harvesterPos.Position = HarvesterStand;
            player.AddComponent<PositionChecker>();
            (manager.farmId, manager.tractorPosition, manager.harvesterPosition, manager.fps) = (FarmId, tractor.Root.Transform, harvester.Root.Transform, player);

            var edge = e.Create("North Edge");
            edge.Tag = PositionChecker.CheckPositionTag;
            // With its size of 60 × 4 × 2 the volume spans x from -30 to 30 and z from 30 to 32,
            // so its near face lies exactly at EdgeZ.
            edge.Transform.Position = new Vector3(0f, 1f, EdgeZ + 1f);
            var volume = edge.AddComponent<BoxCollider>();
            volume.Size = new Vector3(60f, 4f, 2f);
            volume.IsTrigger = true;
            var fence = e.Create("Fence Gap");
            // A trigger without the tag, centred at z = 27 and 1 m wide. It reaches only from x =
            // -0.5 to 0.5, so the player who walks north at x = -4 passes beside it.
            fence.Transform.Position = new Vector3(0f, 1f, EdgeZ - 3f);
            var open = fence.AddComponent<BoxCollider>();
            open.Size = new Vector3(1f, 1f, 1f);
            open.IsTrigger = true;
        });
        // Gives the machines time to come to rest on their wheels before a test moves anything.
        yard.Host.RunSeconds(1f);
        return new Farm { Yard = yard, Tractor = tractor!, Harvester = harvester!, Player = player!, Checker = player!.GetComponent<PositionChecker>()! };
    }

    /// <summary>
    /// Expects both machines back whichever stand was chosen, since the stand concerns only the
    /// player. Their bodies must be left under physics and the player's capsule switched on, or
    /// neither could move afterwards.
    /// </summary>
    private static void AssertRecovered(Farm farm, Vector3 stand)
    {
        // The capsule stands up out of the ground at the stand.
        var player = farm.Player.Transform.Position;
        // Across the ground the player must be within 1 cm of the stand, while the height may be
        // up to 1.2 m above it.
        Assert.True(Vector2.Distance(new(stand.X, stand.Z), new(player.X, player.Z)) < 0.01f && player.Y - stand.Y is >= 0f and < 1.2f, $"player at {player}");
        Assert.True(Vector3.Distance(StoredTractor, farm.Tractor.Root.Transform.Position) < 0.1f, $"tractor at {farm.Tractor.Root.Transform.Position}");
        Assert.True(Vector3.Distance(HarvesterStart, farm.Harvester.Root.Transform.Position) < 0.1f, $"harvester at {farm.Harvester.Root.Transform.Position}");
        Assert.False(farm.Tractor.Body.IsKinematic);
        Assert.False(farm.Harvester.Body.IsKinematic);
        Assert.True(farm.Player.GetComponent<CharacterCapsule>()!.Enabled);
    }

    [Fact]
    public void WalkingOffTheFarmPutsBothMachinesBackAndThePlayerAtTheNearerStand()
    {
        using var farm = Build(new Vector3(-4f, 0f, EdgeZ - 6f));
        // The harvester has strayed; the tractor stands where the scene put it, with a stored place elsewhere.
        farm.Harvester.Root.Transform.Position = new Vector3(40f, 0f, -40f);
        farm.Yard.Host.RunSeconds(1f);

        farm.Yard.Host.Input.PressKey(Key.W);
        // The log line is the signal to stop, and it is compared as exact text, so a change to the
        // logged wording breaks this test. The walk is about 6 m and gets 400 frames.
        Assert.True(farm.Yard.Host.StepUntil(() => farm.Lines.Contains("Поставили трактор на место"), 400), "the player never reached the edge");
        farm.Yard.Host.Input.ReleaseKey(Key.W);

        AssertRecovered(farm, TractorStand);
        Assert.Contains(farm.Lines, l => l == "Toch trigerNorth Edge");
        Assert.Equal(LogLevel.Error, farm.Yard.Engine.Log.Recent.Last(l => l.Text == "Поставили трактор на место").Level);
        // The key is up by now, so if the player or the tractor moves in these seconds, the
        // recovery left it unsettled.
        farm.Yard.Host.RunSeconds(2f);
        Assert.True(farm.Player.Transform.Position.Z < 1f, "the player stays at the stand");
        Assert.True(Vector3.Distance(StoredTractor, farm.Tractor.Root.Transform.Position) < 0.1f, "the machine rests where it was put");
    }

    /// <summary>
    /// The stands lie at x = -6 and 6. From x = -1 the tractor's is nearer, 5 m across against 7;
    /// from x = 1 it is the other way round. At x = 0 they are equally far, and the harvester's
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    public void ThePlayerGoesToTheNearerStandAndToTheHarvesterOnATie(float x, bool toTractor)
    {
        using var farm = Build(new Vector3(x, 0f, 10f));
        // Placed straight into the volume instead of walking, so that x is exact and the tie at 0
        // really is one.
        farm.Player.Transform.Position = new Vector3(x, 0f, EdgeZ + 1f);
        farm.Yard.Host.Step(2);

        AssertRecovered(farm, toTractor ? TractorStand : HarvesterStand);
        Assert.Contains(toTractor ? "Поставили трактор на место" : "Поставили комбаин на место", farm.Lines);
    }

    [Fact]
    public void EachEntryRepeatsTheRecoveryAndOtherVolumesOrADisabledCheckerDoNothing()
    {
        using var farm = Build(new Vector3(0f, 0f, 10f));
        var host = farm.Yard.Host;

        // A volume without the tag is not a way off the farm.
        farm.Player.Transform.Position = new Vector3(0f, 0f, EdgeZ - 3f);
        host.Step(2);
        // The tractor still stands where the scene put it, which also shows that loading alone
        // does not move it to its stored place.
        Assert.True(Vector3.Distance(TractorStart, farm.Tractor.Root.Transform.Position) < 0.1f);

        // The last recovery or the start left the player outside the volume, so each placement
        // here counts as a new entry.
        farm.Player.Transform.Position = new Vector3(-2f, 0f, EdgeZ + 1f);
        host.Step(2);
        AssertRecovered(farm, TractorStand);

        // A machine that rolled onto its side comes back on its wheels, facing the way it faced.
        farm.Tractor.Root.Transform.SetPositionAndRotation(new Vector3(20f, 1f, 20f), Rotations.FromEuler(0f, 70f, 95f));
        host.RunSeconds(1f);
        farm.Player.Transform.Position = new Vector3(3f, 0f, EdgeZ + 1f);
        host.Step(2);
        AssertRecovered(farm, HarvesterStand);
        Assert.True(farm.Tractor.Root.Transform.Up.Y > 0.999f);
        // Only the heading of 70 degrees survives from the tipped pose; the roll of 95 is dropped.
        Assert.Equal(70f, farm.Tractor.Root.Transform.EulerAngles.Y, 0.5f);
        host.RunSeconds(2f);
        Assert.True(farm.Tractor.Root.Transform.Up.Y > 0.99f && Vector3.Distance(StoredTractor, farm.Tractor.Root.Transform.Position) < 0.1f, "it stays on its wheels");

        farm.Checker.Enabled = false;
        farm.Tractor.Root.Transform.Position = new Vector3(20f, 0f, 20f);
        farm.Player.Transform.Position = new Vector3(3f, 0f, EdgeZ + 1f);
        host.Step(2);
        // The entry still reaches a disabled checker, which logs this line and then moves nothing.
        Assert.Contains("Костыль выключен", farm.Lines);
        Assert.True(farm.Player.Transform.Position.Z > EdgeZ, "a disabled checker leaves the player where they are");
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 20f), farm.Tractor.Root.Transform.Position) < 0.2f);
    }
}
