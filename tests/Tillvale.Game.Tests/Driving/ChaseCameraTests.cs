/*
 * Tests two cameras that follow a machine, by stepping a headless yard and comparing where the
 * camera comes to rest with a place worked out from its settings. CameraFollowController keeps an
 * offset in the machine's own frame, so it swings round as the machine turns. CarCamCollision
 * keeps a viewing direction fixed in the world and moves in front of a wall that blocks the line
 * to the machine. DriveFixture takes a callback that fills the scene, and the objects made there
 * are handed out through captured variables.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

public class ChaseCameraTests
{
    /// <summary>
    /// An offset in the machine's frame: 3 up and 8 back, since forward is +z.
    /// </summary>
    private static readonly Vector3 Behind = new(0f, 3f, -8f);

    [Fact]
    public void TheFollowCameraSettlesBehindAndAboveTheMachineAndStaysThereThroughATurn()
    {
        MachineRig? machine = null;
        CameraFollowController? follow = null;
        // The callback has to run inside the constructor, because the lines after it use machine
        // and follow as already set.
        using var yard = new DriveFixture(e =>
        {
            machine = DriveFixture.Machine(e, "Tractorstandart", Vector3.Zero, yaw: 30f);
            var camera = e.Create("Main Camera");
            camera.Transform.Position = new Vector3(20f, 10f, 20f);
            camera.AddComponent<Camera>();
            follow = camera.AddComponent<CameraFollowController>();
            follow.offset = Behind;
            follow.objectToFollow = machine.Root.Transform;
        });
        var camera = follow!.Transform;
        var root = machine!.Root.Transform;

        // One physics step of 0.02 s at rate 10 covers a fifth of the way.
        var start = camera.Position;
        // The goal is read before the step, as the start is, so the ratio compares the distance
        // moved with the whole way as it stood then.
        var goal = root.TransformPoint(Behind);
        yard.Host.Step();
        Assert.Equal(0.2f, Vector3.Distance(start, camera.Position) / Vector3.Distance(start, goal), 0.01f);

        yard.Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(root.TransformPoint(Behind), camera.Position) < 0.05f, $"settled at {root.InverseTransformPoint(camera.Position)} in the machine's frame");
        // A dot product above 0.999 means the view is less than about 2.6 degrees off the machine.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(root.Position - camera.Position)) > 0.999f, "looks at the machine");

        // Driving round a bend the camera trails behind, then settles in the same place once the machine stops.
        machine.Controller.SetDriveInput(1f);
        machine.Controller.SetSteerInput(0.6f);
        for (var frame = 0; frame < 300; frame++)
        {
            yard.Host.Step();
            // The first 100 frames let the machine pull away and the camera find its lag. The
            // other 200 must stay within loose limits around the resting place (0, 3, −8).
            if (frame < 100) continue;
            var local = root.InverseTransformPoint(camera.Position);
            Assert.True(local.Z < -6.5f && MathF.Abs(local.X) < 2.5f && local.Y > 2f, $"the camera left its place: {local}");
        }
        // The machine starts at a yaw of 30, and angles wrap at 360. Values from 20 to 150 fail,
        // so a machine that has hardly turned cannot pass, while one that has come round past 360
        // to below 20 can.
        Assert.True(root.EulerAngles.Y is > 150f or < 20f, $"the machine turned to {root.EulerAngles.Y}");
        machine.Controller.StopDriving();
        yard.Host.RunSeconds(3f);
        Assert.True(Vector3.Distance(root.TransformPoint(Behind), camera.Position) < 0.05f);
    }

    /// <summary>
    /// Builds a yard with a bare object at yaw 90 as the target and, if a centre is given, a wall
    /// 40 wide, 20 high and 1 thick. The caller owns the yard and must dispose it.
    /// </summary>
    private static (DriveFixture Yard, CarCamCollision Chase, Transform Target) Chase(Vector3? wallCentre)
    {
        CarCamCollision? chase = null;
        Transform? target = null;
        var yard = new DriveFixture(e =>
        {
            var machine = e.Create("Machine");
            machine.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
            target = machine.Transform;
            if (wallCentre is { } centre) DriveFixture.Wall(e, "Wall", centre, new Vector3(40f, 20f, 1f));
            var camera = e.Create("Chase Camera");
            chase = camera.AddComponent<CarCamCollision>();
            chase.target = target;
            chase.DistanceAway = 6f;
            chase.DistanceUp = 2f;
            // Every layer counts as an obstacle, so the wall blocks the view whichever layer it is
            // on.
            chase.CamOcclusion = PhysicsWorld.AllLayers;
        });
        return (yard, chase!, target!);
    }

    /// <summary>The place the chase camera aims for with nothing in the way, from its fixed viewing direction.</summary>
    private static Vector3 OpenPlace(CarCamCollision chase, Transform target) =>
        target.Position + CarCamCollision.FollowHeight + Vector3.UnitY * chase.DistanceUp
        - Vector3.Transform(Vector3.One, Rotations.FromEuler(chase.cameraHeight, chase.rotateAround, chase.cameraPan)) * chase.DistanceAway;

    [Fact]
    public void TheChaseCameraLooksFromFortyFiveDegreesOffTheStartingHeading()
    {
        var (yard, chase, target) = Chase(wallCentre: null);
        using var run = yard;
        Assert.Equal(45f, chase.rotateAround, 0.01f);

        yard.Host.RunSeconds(4f);
        var open = OpenPlace(chase, target);
        Assert.True(Vector3.Distance(open, chase.Transform.Position) < 0.05f, $"at {chase.Transform.Position}, open place {open}");
        // The aimed-for position must equal the open place exactly, while the camera itself only
        // eases towards it and is given 0.05 of slack above.
        Assert.Equal(open, chase.camPosition);
        Assert.True(Vector3.Dot(chase.Transform.Forward, Vector3.Normalize(target.Position - chase.Transform.Position)) > 0.999f);

        // The direction stays fixed in the world as the machine turns.
        target.Rotation = Rotations.FromEuler(0f, 200f, 0f);
        // If the angle were taken again from the new heading of 200, it would become 155. Staying
        // at 45 shows that it is set once from the starting yaw of 90.
        yard.Host.RunSeconds(1f);
        Assert.Equal(45f, chase.rotateAround, 0.01f);
    }

    [Fact]
    public void AWallBetweenTheMachineAndTheChaseCameraPullsTheCameraInFrontOfIt()
    {
        // This first yard serves to measure the open place, which decides where the wall goes. It
        // is disposed before the second yard is built.
        var (yard, chase, target) = Chase(wallCentre: null);
        var open = OpenPlace(chase, target);
        yard.Dispose();
        // The open place lies towards −x and −z of the machine; a wall across z half way stands in the line.
        var follow = target.Position + CarCamCollision.FollowHeight;
        // This is the wall face that looks towards the machine. The wall is 1 thick, so its centre
        // goes 0.5 further out: a face at z = −2 needs a centre at −2.5.
        var wallZ = (follow.Z + open.Z) / 2f;
        (yard, chase, target) = Chase(new Vector3(0f, 0f, wallZ - 0.5f));
        using var run = yard;

        yard.Host.RunSeconds(4f);

        // The fraction of the line at which z reaches the wall face, here 0.5 because the face was
        // put half way. It gives the x where the line meets the wall.
        var along = (wallZ - follow.Z) / (open.Z - follow.Z);
        var hit = follow + (open - follow) * along;
        // The camera keeps the height of the open place and not that of the hit point, and stands
        // WallGap in front of the face, towards the machine.
        var expected = new Vector3(hit.X, open.Y, wallZ + CarCamCollision.WallGap);
        Assert.True(Vector3.Distance(expected, chase.camPosition) < 0.01f, $"heads for {chase.camPosition}, expected {expected}");
        Assert.True(Vector3.Distance(expected, chase.Transform.Position) < 0.05f);
        Assert.True(chase.Transform.Position.Z > wallZ, "stays on the machine's side of the wall");
    }
}
