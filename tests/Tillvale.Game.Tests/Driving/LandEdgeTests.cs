/*
 * Plays farm scenes and the drive test ground headless, holding a drive key while measuring how
 * far out and how low the machine gets. The farm tests open a scene, get in through DriveTractor,
 * and then either drive by way of Hold or throw the machine below the ground. Hold returns the
 * extremes of the whole run, so a machine that crosses the edge for a moment still fails. Limits
 * and heights come from a FarmTerrain built from the farm's layout asset, or from DriveTestScene's
 * own ground size and height function.
 */
using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Game.Driving;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

/// <summary>Machines driven at the edge of the land stop there; one that still falls below the ground comes back to its place.</summary>
public class LandEdgeTests
{
    private const string Note = "Short Note/Note";

    /// <summary>
    /// A scene with no ShortNote counts as not showing, because the pattern fails on null.
    /// </summary>
    private static bool NoteShown(HeadlessHost host) => host.Engine.FindFirst<Game.UI.ShortNote>() is { Showing: true };

    private static FarmTerrain Terrain(HeadlessHost host, int farm)
    {
        var asset = GameContent.Farm(host.Engine, GameContent.FarmAssets[farm]).layoutAsset;
        return new FarmTerrain(host.Engine.Assets.Get<FarmLayout>(asset));
    }

    /// <summary>Into the tractor as a player gets in: up to it, E, then the pane's Drive.</summary>
    private static Transform DriveTractor(HeadlessHost host)
    {
        var tractor = FarmFixture.Manager.tractorPosition!;
        FarmFixture.OpenMachinePane(host);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        Assert.True(host.Shown("UIGroup/Drive Controls"));
        return tractor;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/>; the furthest the machine got from the middle, and its lowest height over the ground.</summary>
    private static (float Reach, float Lowest) Hold(HeadlessHost host, Key key, float seconds, Transform machine, Func<float, float, float> ground)
    {
        // Reach is the larger of |X| and |Z|, not the straight distance, because it is compared
        // with half the side of a square: at (30, -80) it is 80.
        var reach = 0f;
        var lowest = float.MaxValue;
        host.Input.PressKey(key);
        // The time is turned into frames, so a frame of 0.02 s makes 45 s about 2250 steps.
        for (var i = 0; i < seconds / host.FrameTime; i++)
        {
            host.Step();
            var at = machine.Position;
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)));
            // Negative once the machine's origin is below the ground under it; the tests allow
            // down to -1 m.
            lowest = MathF.Min(lowest, at.Y - ground(at.X, at.Z));
        }
        host.Input.ReleaseKey(key);
        return (reach, lowest);
    }

    [Fact]
    public void ReversingOutOfTheFirstYardForFortyFiveSecondsStopsAtTheFarmsEdge()
    {
        using var host = FarmFixture.Open();
        var terrain = Terrain(host, 0);
        var tractor = DriveTractor(host);
        var (reach, lowest) = Hold(host, Key.S, 45f, tractor, terrain.Height);
        // A tractor that never moved would pass the upper limit too, so the run must first prove
        // it came near the edge.
        Assert.True(reach > terrain.HalfSize - 2 * EdgeBarrier.Inset - 3f, $"the tractor got only {reach} m out; the run never met the edge");
        Assert.True(reach < terrain.HalfSize, $"the tractor went {reach} m out, past the ground's edge at {terrain.HalfSize}");
        Assert.True(lowest > -1f, $"the tractor sank {-lowest} m under the ground");
        Assert.False(NoteShown(host), "the tractor had to be put back");
        Assert.True(host.Shown("UIGroup/Drive Controls"));
    }

    /// <summary>Metres from the edge where the run towards it starts, on the rim, and the speed the machine comes up it at.</summary>
    private const float RunUp = 20f;
    private const float RunUpSpeed = 15f;

    /// <summary>
    /// Each case pairs a farm with one edge: heading 270 backs towards -X, 90 towards +X, 0 towards
    /// +Z and 180 towards -Z.
    /// </summary>
    [Theory]
    [InlineData(0, 270f)]
    [InlineData(1, 90f)]
    [InlineData(2, 0f)]
    [InlineData(3, 180f)]
    public void FullReverseTowardsEachEdgeOfEachFarmStopsAtIt(int farm, float heading)
    {
        using var host = FarmFixture.Open(farm);
        var terrain = Terrain(host, farm);
        var tractor = DriveTractor(host);
        // Coming up the rim fast, backing towards the edge at the heading.
        var outwards = new Vector2(MathF.Sin(heading * Rotations.DegToRad), MathF.Cos(heading * Rotations.DegToRad));
        // Turned 180° from the heading, the tractor has its back to the edge, so S drives it
        // outwards. For heading 90 it starts at X = HalfSize - 20, raised a metre so that it drops
        // onto its wheels.
        tractor.SetPositionAndRotation(terrain.On(outwards * (terrain.HalfSize - RunUp)) + Vector3.UnitY, Rotations.FromEuler(0f, heading + 180f, 0f));
        host.Step(FarmFixture.SettleFrames);
        // Set only after the settling frames, which would otherwise use up the run-up. That gives
        // 15 m/s outwards and 4.5 m/s upwards, enough to cover the 20 m in under two seconds, so
        // most of the hold pushes against the edge.
        tractor.SceneObject.GetComponent<Platform.Physics.RigidBody>()!.Velocity = new Vector3(outwards.X, 0.3f, outwards.Y) * RunUpSpeed;
        var (reach, lowest) = Hold(host, Key.S, 15f, tractor, terrain.Height);
        Assert.True(reach > terrain.HalfSize - 2 * EdgeBarrier.Inset - 3f, $"the tractor got only {reach} m out; the run never met the edge");
        Assert.True(reach < terrain.HalfSize, $"the tractor went {reach} m out, past the ground's edge at {terrain.HalfSize}");
        Assert.True(lowest > -1f, $"the tractor sank {-lowest} m under the ground");
    }

    [Fact]
    public void AMachineThatFallsBelowTheGroundIsPutBackUprightAtItsPlaceAndThePlayerIsTold()
    {
        using var host = FarmFixture.Open();
        var tractor = DriveTractor(host);
        // Read before the tractor is moved, so the later distance is measured from the place it
        // had while standing normally.
        var home = tractor.SceneObject.GetComponent<FallRecovery>()!.home;
        // Through a gap in the ground, tumbling.
        tractor.SetPositionAndRotation(new Vector3(20f, -30f, 20f), Rotations.FromEuler(70f, 10f, 120f));
        // Recovery has to happen within these three frames.
        host.Step(3);
        Assert.True(Vector3.Distance(home, tractor.Position) < 0.5f, $"the tractor is at {tractor.Position}, not back at {home}");
        // A dot product above 0.99 means a tilt of less than about 8°.
        Assert.True(Vector3.Dot(tractor.Up, Vector3.UnitY) > 0.99f, "the tractor came back on its side");
        Assert.True(NoteShown(host));
        Assert.Equal("The machine went off the land and was put back at its place.", host.Find<Label>(Note + "/Text").Text);
        // Being put back is not enough: two seconds later the tractor must still be upright,
        // within about 18°, and nearly at rest.
        host.RunSeconds(2f);
        Assert.True(Vector3.Dot(tractor.Up, Vector3.UnitY) > 0.95f);
        Assert.True(tractor.SceneObject.GetComponent<Platform.Physics.RigidBody>()!.Velocity.Length() < 1f);
        // Together with the two seconds above, this outlasts the note's showing time.
        host.RunSeconds(Game.UI.ShortNote.ShowSeconds);
        Assert.False(NoteShown(host));
    }

    /// <summary>
    /// W meets the edge nose first and S tail first.
    /// </summary>
    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    public void OnTheDriveTestGroundTheTractorStopsAtTheEdge(Key key)
    {
        using var host = new HeadlessHost(DriveTestScene.Register);
        host.LoadScene(DriveTestScene.SceneName);
        host.RunSeconds(1f);
        var tractor = host.Engine.FindFirst<DriveTestScene.TestDriver>()!.Current!.Transform;
        var half = DriveTestScene.GroundSize / 2f;
        // Height is taken from the scene's own ground function, as there is no farm layout here.
        var (reach, lowest) = Hold(host, key, 45f, tractor, DriveTestScene.GroundHeight);
        Assert.True(reach > half - 15f, $"the tractor got only {reach} m out");
        Assert.True(reach < half, $"the tractor went {reach} m out, past the ground's edge at {half}");
        Assert.True(lowest > -1f, $"the tractor sank {-lowest} m under the ground");
    }
}
