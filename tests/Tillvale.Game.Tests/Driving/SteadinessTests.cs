using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Fields;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

/// <summary>
/// The harvester steers with its rear wheels. Driven at full throttle by a player who keeps it on a
/// line with small taps of A and D, as a person does with a moment's delay, it must hold the line
/// instead of weaving wider and wider; at a crawl it still turns on full lock.
/// </summary>
public class SteadinessTests
{
    /// <summary>How late the player reacts to what they see, seconds.</summary>
    private const float ReactionDelay = 0.2f;

    /// <summary>The player steers for a point this far ahead on the line, metres.</summary>
    private const float Lookahead = 8f;

    /// <summary>Bearing to that point the player lets pass without steering, radians.</summary>
    private const float DeadZone = 0.04f;

    /// <summary>The line starts this far to the machine's right, so the run begins with a correction.</summary>
    private const float Offset = 1f;

    private const int RunFrames = 500;

    /// <summary>Frames at the start, gathering speed, that are not judged.</summary>
    private const int GatherFrames = 150;

    [Fact]
    public void AtFullThrottleTheHarvesterHoldsItsLineUnderSmallCorrections()
    {
        using var host = FieldFixture.Open(2);
        var harvester = DriveHarvester(host);
        var body = harvester.GetComponent<RigidBody>()!;
        var car = harvester.GetComponent<SimpleCarControllerOG>()!;

        // At a standstill the steering reaches full lock, so the machine still turns tightly in the yard.
        host.Input.PressKey(Key.D);
        host.RunSeconds(0.6f);
        Assert.Equal(-FourWheelDriveModel.SteerDegrees, car.WheelFL!.SteerAngle, 1f);
        host.Input.ReleaseKey(Key.D);
        host.Step(5);

        var machine = harvester.Transform;
        var heading = Vector3.Normalize(machine.Forward with { Y = 0f });
        var right = new Vector3(heading.Z, 0f, -heading.X);
        if (Vector3.Dot(right, machine.Right) < 0f) right = -right;
        var origin = machine.Position + right * Offset;
        float Across() => Vector3.Dot(machine.Position - origin, right);

        var seen = new Queue<float>();
        var (fastestTurn, widest, widestHeading, topSpeed) = (0f, 0f, 0f, 0f);
        host.Input.PressKey(Key.W);
        for (var frame = 0; frame < RunFrames; frame++)
        {
            // Bearing of the point ahead on the line, positive to the right.
            var along = Vector3.Dot(machine.Position - origin, heading) + Lookahead;
            var aim = origin + heading * along - machine.Position;
            var forward = machine.Forward with { Y = 0f };
            var bearing = MathF.Atan2(Vector3.Dot(aim, machine.Right), Vector3.Dot(aim, forward));
            seen.Enqueue(bearing);
            var acted = seen.Count > ReactionDelay / host.FrameTime ? seen.Dequeue() : 0f;
            Hold(host, Key.D, acted > DeadZone);
            Hold(host, Key.A, acted < -DeadZone);
            host.Step();
            if (frame < GatherFrames) continue;
            fastestTurn = MathF.Max(fastestTurn, MathF.Abs(body.AngularVelocity.Y) / Rotations.DegToRad);
            widest = MathF.Max(widest, MathF.Abs(Across()));
            var off = MathF.Atan2(Vector3.Dot(forward, right), Vector3.Dot(forward, heading)) / Rotations.DegToRad;
            widestHeading = MathF.Max(widestHeading, MathF.Abs(off));
            topSpeed = MathF.Max(topSpeed, Vector3.Dot(body.Velocity, machine.Forward));
        }

        var run = $"up to {topSpeed} m/s, turning at up to {fastestTurn}°/s, up to {widestHeading}° and {widest} m off its line";
        Assert.True(fastestTurn < 25f, $"it swung round: {run}");
        Assert.True(widestHeading < 12f && widest < 1f, $"it weaved: {run}");
        Assert.True(topSpeed > 6f, $"it never got up to speed: {run}");
    }

    /// <summary>Walks to the farm's harvester, drives it from its pane and fills its tank.</summary>
    private static SceneObject DriveHarvester(HeadlessHost host)
    {
        FieldFixture.Repaired(host);
        var harvester = FarmFixture.Manager.harvesterPosition!;
        FieldFixture.OpenPane(host, harvester);
        host.Click(host.Find<Button>(FieldFixture.Pane + "/Buttons/Drive"));
        FieldFixture.Refuel(host);
        return harvester.SceneObject;
    }

    private static void Hold(HeadlessHost host, Key key, bool held)
    {
        if (held) host.Input.PressKey(key);
        else host.Input.ReleaseKey(key);
    }
}
