/*
 * Drives a first-person walker through a headless physics world and checks where its feet end up.
 * A test builds a ground and any obstacles, calls AddPlayer for a finished player, then sets keys,
 * MoveInput or LookDelta and advances the host before it measures. Input persists between runs: a
 * MoveInput set once keeps the walker moving until it is replaced, while a LookDelta is used up by
 * one step. Positions are read through Feet, which relies on AddPlayer placing the capsule so that
 * the object's origin is at its soles.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Physics;

public class WalkerTests
{
    /// <summary>
    /// A standing capsule hovers above the surface by its skin width, so the height expected on
    /// ground at y = 0 is this gap and not zero.
    /// </summary>
    private const float FeetGap = CharacterCapsule.DefaultSkinWidth;

    /// <summary>
    /// Builds body, walker and eye camera, then runs two steps, so a test receives a player that
    /// has already been simulated. A player placed in the air has therefore begun to fall by the
    /// time this returns.
    /// </summary>
    private static FirstPersonWalker AddPlayer(HeadlessHost host, Vector3 feet)
    {
        var player = host.Engine.Create("player");
        player.Tag = "FarmPlayer";
        player.Transform.Position = feet;
        var capsule = player.AddComponent<CharacterCapsule>();
        // Raising the capsule by half its height puts its bottom at the object's origin. Without
        // this the origin would lie in the capsule's middle and Feet would not report the soles.
        capsule.Center = new Vector3(0f, CharacterCapsule.DefaultHeight / 2f, 0f);
        var walker = player.AddComponent<FirstPersonWalker>();
        var eyes = host.Engine.Create("eyes", player.Transform);
        eyes.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eyes.AddComponent<Camera>();
        host.Step(2);
        return walker;
    }

    private static Vector3 Feet(FirstPersonWalker walker) => walker.Transform.Position;

    [Fact]
    public void WalksFromTheAxesOrAMoveVectorAlongWhereTheBodyFaces()
    {
        using var host = World.WithGround(out _);
        var walker = AddPlayer(host, Vector3.Zero);

        host.Input.PressKey(Key.W);
        host.RunSeconds(1f);
        host.Input.ReleaseKey(Key.W);
        // One more step lets the walker see the released key before its resting place is recorded;
        // the half second that follows must then add no drift.
        host.Step();
        Assert.Equal(FirstPersonWalker.DefaultWalkSpeed, Feet(walker).Z, 0.1f);
        Assert.Equal(0f, Feet(walker).X, 0.01f);
        Assert.Equal(FeetGap, Feet(walker).Y, 0.01f);
        Assert.True(walker.GetComponent<CharacterCapsule>()!.IsGrounded);

        var stoppedAt = Feet(walker);
        host.RunSeconds(0.5f);
        Assert.Equal(stoppedAt, Feet(walker), new VectorTolerance(1e-3f));

        // Facing +x, "forward and to the left" on a joystick heads +x and +z.
        walker.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        walker.MoveInput = new Vector2(-1f, 1f);
        host.RunSeconds(1f);
        var moved = Feet(walker) - stoppedAt;
        // The input (-1, 1) has length √2, yet the expected speed is the walk speed split over two
        // axes. A diagonal input must therefore not walk faster than a straight one.
        var expected = FirstPersonWalker.DefaultWalkSpeed / MathF.Sqrt(2f);
        Assert.Equal(expected, moved.X, 0.1f);
        Assert.Equal(expected, moved.Z, 0.1f);
    }

    [Fact]
    public void StopsAtAWallAndSlidesAlongIt()
    {
        using var host = World.WithGround(out _);
        World.Box(host, "wall", new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 0.2f));
        var walker = AddPlayer(host, Vector3.Zero);

        walker.MoveInput = new Vector2(0f, 1f);
        host.RunSeconds(2f);
        // The wall is 0.2 thick around z = 3, so its near face is at 2.9. The feet are on the
        // capsule's axis and must stop a radius short of that, with up to 0.05 to spare.
        var wallFace = 3f - 0.1f;
        var radius = CharacterCapsule.DefaultRadius;
        Assert.InRange(Feet(walker).Z, wallFace - radius - 0.05f, wallFace - radius);
        Assert.Equal(FeetGap, Feet(walker).Y, 0.01f);

        // Half of this push still goes into the wall. Z must stay in the same narrow band while X
        // grows, which shows that the blocked part is removed and the sideways part kept.
        walker.MoveInput = Vector2.Normalize(new Vector2(1f, 1f));
        host.RunSeconds(1f);
        Assert.InRange(Feet(walker).Z, wallFace - radius - 0.05f, wallFace - radius);
        Assert.True(Feet(walker).X > 1.5f, $"slid along the wall to {Feet(walker)}");
    }

    [Fact]
    public void StepsUpASmallLedgeButNotATallOne()
    {
        using var host = World.WithGround(out _);
        // Both obstacles begin at z = 1 and differ in height: the kerb's top is at 0.1 + 0.2 / 2 =
        // 0.2, the crate's at 0.3 + 0.6 / 2 = 0.6. They stand 5 apart in x, so the two walkers do
        // not meet.
        World.Box(host, "kerb", new Vector3(0f, 0.1f, 3f), new Vector3(2f, 0.2f, 4f));
        World.Box(host, "crate", new Vector3(5f, 0.3f, 3f), new Vector3(2f, 0.6f, 4f));
        var onKerb = AddPlayer(host, Vector3.Zero);
        var atCrate = AddPlayer(host, new Vector3(5f, 0f, 0f));
        onKerb.MoveInput = atCrate.MoveInput = new Vector2(0f, 1f);

        host.RunSeconds(1.5f);

        Assert.Equal(0.2f + FeetGap, Feet(onKerb).Y, 0.02f);
        Assert.True(Feet(onKerb).Z > 3f);
        Assert.Equal(FeetGap, Feet(atCrate).Y, 0.02f);
        // The crate's face is at z = 1, so a blocked walker's axis stays about a radius before it;
        // the extra 0.01 is tolerance.
        Assert.True(Feet(atCrate).Z < 1f - CharacterCapsule.DefaultRadius + 0.01f, $"stopped at the crate, at {Feet(atCrate)}");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinItsLimitOnly(float degrees, bool climbs)
    {
        using var host = World.WithGround(out _);
        // A ramp rising towards +z from the ground at z = 1.
        var slope = Rotations.FromEuler(-degrees, 0f, 0f);
        var ramp = World.Box(host, "ramp", Vector3.Zero, new Vector3(4f, 0.2f, 10f));
        // The offset runs from the middle of the ramp's lower top edge to the box's centre: 5
        // along its length and 0.1 down through half its thickness. Rotating it with the slope
        // keeps that edge at y = 0, z = 1 for either angle, so there is no lip to step over.
        ramp.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 1f) + Vector3.Transform(new Vector3(0f, -0.1f, 5f), slope), slope);
        var walker = AddPlayer(host, Vector3.Zero);
        walker.MoveInput = new Vector2(0f, 1f);

        host.RunSeconds(2f);

        if (climbs) Assert.True(Feet(walker).Y > 1f, $"walked up to {Feet(walker)}");
        else Assert.True(Feet(walker).Y < CharacterCapsule.DefaultStepOffset, $"kept off the steep ramp, at {Feet(walker)}");
    }

    [Fact]
    public void FallsWithGravityAndLands()
    {
        using var host = World.WithGround(out _);
        var walker = AddPlayer(host, new Vector3(0f, 5f, 0f));
        // Measured after the two steps in AddPlayer, so the drop leaves out what was already
        // fallen, but the speed gained in them still counts. With g = 9.81 the bounds come to
        // 1.226 and 1.538.
        var start = Feet(walker).Y;

        host.RunSeconds(0.5f);
        // Half a second of free fall, which began two steps earlier: between ½ g t² and ½ g (t + 0.06)².
        Assert.InRange(start - Feet(walker).Y, 1.22f, 1.55f);
        host.RunSeconds(1.5f);
        Assert.Equal(FeetGap, Feet(walker).Y, 0.01f);
        Assert.True(walker.GetComponent<CharacterCapsule>()!.IsGrounded);
    }

    [Fact]
    public void LookTurnsTheBodyAndPitchesTheCameraWithinItsLimits()
    {
        using var host = World.WithGround(out _);
        var walker = AddPlayer(host, Vector3.Zero);
        var camera = walker.CameraTransform!;
        var look = walker.Look;

        look.LookDelta = new Vector2(100f, 50f);
        host.Step();
        Assert.Equal(100f * look.XSensitivity, walker.Transform.EulerAngles.Y, 0.01f);
        // A positive vertical delta lowers the pitch, so pushing the look up tilts the view up and
        // MinimumPitch is the upward limit.
        Assert.Equal(-50f * look.YSensitivity, walker.Pitch, 0.01f);
        Assert.Equal(Vector2.Zero, look.LookDelta);

        // Further steps without new input must not turn the body again, which would happen if the
        // delta were not cleared after use.
        host.Step(3);
        Assert.Equal(100f * look.XSensitivity, walker.Transform.EulerAngles.Y, 0.01f);

        look.LookDelta = new Vector2(0f, 10000f);
        host.Step();
        Assert.Equal(look.MinimumPitch, walker.Pitch, 0.01f);
        look.LookDelta = new Vector2(0f, -10000f);
        host.Step();
        Assert.Equal(look.MaximumPitch, walker.Pitch, 0.01f);
        // The camera pitches, the body stays upright.
        Assert.Equal(look.MaximumPitch, camera.LocalEulerAngles.X, 0.01f);
        Assert.Equal(1f, walker.Transform.Up.Y, 1e-4f);

        look.Smooth = true;
        look.LookDelta = new Vector2(0f, 100f);
        host.Step();
        // Smoothing spreads the turn over several steps. After one step the pitch must have left
        // the maximum by at least 0.1 but still be 0.1 or more short of the full 100 ×
        // YSensitivity.
        Assert.InRange(walker.Pitch, look.MaximumPitch - 100f * look.YSensitivity + 0.1f, look.MaximumPitch - 0.1f);
    }

    [Fact]
    public void DisabledCapsuleStandsStillAndLeavesItsTrigger()
    {
        using var host = World.WithGround(out _);
        var check = World.Box(host, "check", new Vector3(0f, 1f, 2f), new Vector3(2f, 2f, 1f), trigger: true);
        check.Tag = "CheckPosition";
        var walker = AddPlayer(host, Vector3.Zero);
        var log = walker.SceneObject.AddComponent<ContactLog>();
        log.Label = "player";
        walker.MoveInput = new Vector2(0f, 1f);

        host.RunSeconds(0.5f);
        Assert.Equal("player:Enter:check", log.Journal[0]);

        var capsule = walker.GetComponent<CharacterCapsule>()!;
        // MoveInput stays set, so the exact equality below shows that a disabled capsule ignores
        // it. The trigger must also report an exit although the player has not moved out of it.
        capsule.Enabled = false;
        var at = Feet(walker);
        host.RunSeconds(0.5f);
        Assert.Equal(at, Feet(walker));
        Assert.Equal("player:Exit:check", log.Journal[^1]);

        capsule.Enabled = true;
        host.RunSeconds(1f);
        Assert.True(Feet(walker).Z > at.Z + 2f);
        // The first exit comes from switching the capsule off and the second from walking out at
        // the far side. Enabling it inside the box has to produce a new enter between them.
        Assert.Equal(["player:Enter:check", "player:Stay:check*", "player:Exit:check", "player:Enter:check", "player:Stay:check*", "player:Exit:check"], log.Folded());
    }
}
