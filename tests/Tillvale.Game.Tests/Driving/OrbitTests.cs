/*
 * Checks that drags, pinches and the wheel move an orbiting camera by exact amounts, and that the
 * limits on pitch, distance, floor and walls hold. The small tests build a Fixture, which puts a
 * camera, a touch field and a panel into a headless host, then send input and read the angles and
 * distance back from the orbit. Input is only seen when the host steps, so each gesture is a fixed
 * order of input calls and steps. The last two tests open the real repair scene through
 * RepairFixture and let the camera settle before they judge where it stands.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Driving;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Machinery;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

/// <summary>The repair scene's orbit camera and its touch field, on a small fixture and in the real scene.</summary>
public class OrbitTests
{
    /// <summary>A camera orbiting a 1 m cube whose centre is at (0, 1, 0), read from a touch field on the left half of the window.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The orbit takes its starting pitch from the camera's own rotation, so that is set before
        /// the component is added. No distance is set here; the tests count on the component's own
        /// 5 m.
        /// </summary>
        public Fixture(float startPitch = 10f)
        {
            Host = new HeadlessHost(e => e.Scenes.Register("Orbit", _ => []));
            Host.LoadScene("Orbit");
            var engine = Host.Engine;
            var cube = engine.Create("Cube");
            cube.Transform.Position = new Vector3(0f, 1f, 0f);
            cube.AddComponent<MeshFilter>().Mesh = ProceduralMeshes.Box(Vector3.One);
            cube.AddComponent<MeshRenderer>();
            var camera = engine.Create("Camera");
            camera.Transform.Rotation = Rotations.FromEuler(startPitch, 0f, 0f);
            camera.AddComponent<Camera>();
            Orbit = camera.AddComponent<TractorOrbit>();
            Orbit.target = cube.Transform;
            var canvas = Widgets.Canvas(engine, "Touch");
            var field = Widgets.Rect(canvas.Transform, "Field");
            // The field covers x from 0 to 640 and the panel below takes x from 640 to 1280, so a
            // pointer at x = 300 is on the field and one at x = 900 is not.
            field.Place(Vector2.Zero, Vector2.Zero, new Vector2(640f, 720f));
            Field = field.SceneObject.AddComponent<OrbitTouchField>();
            Orbit.orbitTouchpad = field.SceneObject;
            var panel = Widgets.Panel(canvas.Transform, "Panel");
            panel.RectTransform.Place(Vector2.Zero, new Vector2(640f, 0f), new Vector2(640f, 720f));
            // The objects are made after the scene has loaded, so they need frames to start before
            // a test reads the pitch or sends input.
            Host.Step(2);
        }

        public HeadlessHost Host { get; }
        public TractorOrbit Orbit { get; }
        public OrbitTouchField Field { get; }

        /// <summary>Presses the mouse on the field, moves it by <paramref name="by"/> pixels (y up) in one frame, and lets go.</summary>
        public void Drag(Vector2 by)
        {
            var from = new Vector2(300f, 300f);
            Host.Input.MoveMouse(from);
            Host.Input.PressMouse(Platform.Input.MouseButton.Left);
            Host.Step();
            Host.Input.MoveMouse(from + by);
            // The movement arrives in the first of these frames. In the second the mouse is still
            // and must add nothing, or the exact angles the tests expect would be off.
            Host.Step(2);
            Host.Input.ReleaseMouse(Platform.Input.MouseButton.Left);
            Host.Step();
        }

        /// <summary>Two fingers 100 pixels apart on the right-hand panel (not the field) that spread by <paramref name="spread"/> pixels in one frame.</summary>
        public void Pinch(float spread)
        {
            var input = Host.Input;
            input.BeginTouch(0, new Vector2(900f, 360f));
            input.BeginTouch(1, new Vector2(1000f, 360f));
            Host.Step();
            // Each finger takes half the spread, so their middle stays at x = 950. A spread of -90
            // leaves them at 945 and 955; below -100 they would cross and the gap would grow
            // again.
            input.MoveTouch(0, new Vector2(900f - spread / 2f, 360f));
            input.MoveTouch(1, new Vector2(1000f + spread / 2f, 360f));
            Host.Step();
            input.EndTouch(0);
            input.EndTouch(1);
            // A frame with the fingers lifted ends the gesture, so that the next call starts
            // afresh from 100 pixels.
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A full turn is added below -360 or taken off above 360, and only then is the angle clamped
    /// to -20..80. So -370 becomes -10 and 400 becomes 40, but 350 is not read as -10 and is cut to
    /// 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -10f)]
    [InlineData(400f, 40f)]
    [InlineData(90f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(350f, 80f)]
    [InlineData(30f, 30f)]
    public void ClampAngleFoldsOnlyBeyondAFullTurnThenClamps(float angle, float expected) =>
        Assert.Equal(expected, TractorOrbit.ClampAngle(angle, -20f, 80f), 3);

    [Fact]
    public void TheDragGainIsPerFrameAndA50PixelUpwardDragStopsAtTheLowestPitch()
    {
        using var f = new Fixture();
        Assert.Equal(10f, f.Orbit.y, 3);
        // Ten pixels in one frame turn the camera from 0 to 24 degrees, 2.4 a pixel, and leave the
        // pitch alone.
        f.Drag(new Vector2(10f, 0f));
        Assert.Equal(24f, f.Orbit.x, 3);
        Assert.Equal(10f, f.Orbit.y, 3);

        // Dragging up lowers the pitch. From 10 it has 30 degrees to go to the limit of -20, so a
        // gain of 0.6 a pixel or more ends exactly there.
        f.Drag(new Vector2(0f, 50f));
        Assert.Equal(-20f, f.Orbit.y, 3);
        // On the orbit sphere at once, looking at the centre.
        Assert.Equal(5f, Vector3.Distance(f.Orbit.Transform.Position, new Vector3(0f, 1f, 0f)), 3);
    }

    [Fact]
    public void ACameraLookingSlightlyUpReads350AndItsFirstOrbitStepClampsItTo80()
    {
        using var f = new Fixture(startPitch: -10f);
        Assert.Equal(350f, f.Orbit.y, 2);
        // One pixel sideways is enough to make the orbit take a step, and the pitch is clamped in
        // that step even though the drag has no vertical part.
        f.Drag(new Vector2(1f, 0f));
        Assert.Equal(80f, f.Orbit.y, 3);
    }

    [Fact]
    public void WithAFloorTheCameraStaysAboveItHoweverFarItIsDraggedOrZoomed()
    {
        using var f = new Fixture();
        // At 5 m a pitch of -20 would put the camera at 1 - 5 × sin 20° = -0.71 m, under the
        // floor, so here the pitch has to stop short of its usual limit.
        f.Orbit.groundHeight = 0f;
        f.Drag(new Vector2(0f, 50f));
        f.Host.Step(60);
        Assert.True(f.Orbit.Transform.Position.Y >= TractorOrbit.GroundClearance - 1e-3f, $"camera at {f.Orbit.Transform.Position}");
        Assert.True(f.Orbit.y > -20f);
        // Twenty pinches of 0.9 m ask for 23 m and are cut to 15. Further out the same downward
        // pitch reaches lower, so the floor is checked again.
        for (var i = 0; i < 20; i++) f.Pinch(-90f);
        f.Host.Step(60);
        Assert.Equal(15f, f.Orbit.distance, 3);
        Assert.True(f.Orbit.Transform.Position.Y >= TractorOrbit.GroundClearance - 1e-3f, $"camera at {f.Orbit.Transform.Position}");
    }

    [Fact]
    public void APinchOutsideTheFieldStillZoomsAndTheZoomStaysWithinItsLimits()
    {
        using var f = new Fixture();
        Assert.False(f.Field.Pressed);
        // A pixel of spread is worth 0.01 m: 100 pixels bring 5 m to 4 m, and 10000 stop at the
        // near limit of 0.5 m. The next -90 gives 0.5 + 0.9 = 1.4, which shows that the excess was
        // not kept.
        f.Pinch(100f);
        Assert.Equal(4f, f.Orbit.distance, 3);
        f.Pinch(10000f);
        Assert.Equal(0.5f, f.Orbit.distance, 3);
        f.Pinch(-90f);
        Assert.Equal(1.4f, f.Orbit.distance, 3);
        for (var i = 0; i < 20; i++) f.Pinch(-90f);
        Assert.Equal(15f, f.Orbit.distance, 3);
        // One finger, or none, is no pinch.
        f.Host.Step();
        Assert.Equal(0f, f.Field.zoomDst);
    }

    [Fact]
    public void TheWheelOverTheFieldZoomsButNotOverAPanel()
    {
        using var f = new Fixture();
        // The pointer's place decides whether the wheel counts, so it is moved before each scroll:
        // first over the panel, then over the field.
        f.Host.Input.MoveMouse(new Vector2(900f, 360f));
        f.Host.Input.Scroll(1f);
        f.Host.Step(2);
        Assert.Equal(5f, f.Orbit.distance, 3);
        f.Host.Input.MoveMouse(new Vector2(300f, 360f));
        f.Host.Input.Scroll(1f);
        f.Host.Step(2);
        Assert.Equal(5f - OrbitTouchField.WheelPinchPixels * TractorOrbit.ZoomGain, f.Orbit.distance, 3);
    }

    [Fact]
    public void InTheWorkshopAnUpwardDragKeepsTheCameraAboveTheFloorAndAPickedPartIsFramed()
    {
        using var host = RepairFixture.Open();
        var orbit = RepairFixture.Inspection.tractorOrbit!;
        // Read before any input, because both the part view and the return to the machine view are
        // measured against it.
        var home = orbit.distance;
        var screen = host.Input.ScreenSize;
        // A mouse drag upward over the middle of the workshop.
        host.Input.MoveMouse(screen / 2f);
        host.Input.PressMouse(Platform.Input.MouseButton.Left);
        host.Step();
        for (var i = 1; i <= 3; i++)
        {
            host.Input.MoveMouse(screen / 2f + new Vector2(0f, 100f * i));
            host.Step();
        }
        host.Input.ReleaseMouse(Platform.Input.MouseButton.Left);
        host.Step(RepairFixture.SettleFrames);
        Assert.True(orbit.Transform.Position.Y >= TractorOrbit.GroundClearance - 1e-3f, $"camera at {orbit.Transform.Position}");

        var part = RepairFixture.CleanPart("Hood", 40f);
        host.TapPart(part);
        host.Step(RepairFixture.SettleFrames);
        Assert.Same(part.Transform, orbit.target);
        // The framing distance can fall outside the orbit's limits, so it is clamped the same way
        // before it is compared.
        var expected = TractorOrbit.FramingDistance(part.Transform, Camera.Main(host.Engine)!.FieldOfView);
        Assert.Equal(Math.Clamp(expected, orbit.distanceMin, orbit.distanceMax), orbit.distance, 3);
        Assert.True(orbit.distance < home / 1.5f, $"part view at {orbit.distance}, machine view at {home}");

        host.Click(host.Find<Button>("Repair UI/Part Actions/Machine View"));
        host.Step(2);
        Assert.Equal(home, orbit.distance, 3);
    }
    [Theory]
    [InlineData(SceneNames.AgrotechnicHarvesterNewFarm)]
    [InlineData(SceneNames.AgrotechnicJD4455)]
    public void DraggedRoundTheMachineAndZoomedOutTheCameraStaysInsideTheWorkshopWalls(string scene)
    {
        using var host = RepairFixture.Open(scene);
        var orbit = RepairFixture.Inspection.tractorOrbit!;
        var home = orbit.distance;
        // Both walls stand on the negative side of the origin. The distances are kept positive
        // here, so -back and -side are the walls' own coordinates again.
        var back = -host.Find<MeshRenderer>("Back Wall").Transform.Position.Z;
        var side = -host.Find<MeshRenderer>("Side Wall").Transform.Position.X;
        var screen = host.Input.ScreenSize;
        var nearest = float.PositiveInfinity;
        // Sideways drags turn the camera a full circle, first at the scene's own distance, then zoomed all the way out.
        for (var round = 0; round < 2; round++)
        {
            if (round == 1)
            {
                host.Input.MoveMouse(screen / 2f);
                for (var i = 0; i < 40; i++)
                {
                    host.Input.Scroll(-1f);
                    host.Step();
                }
                // Proves that 40 notches were enough to reach the far limit, so the second round
                // really runs zoomed all the way out.
                Assert.Equal(orbit.distanceMax, orbit.distance, 3);
            }
            for (var turn = 0; turn < 16; turn++)
            {
                host.Input.MoveMouse(screen / 2f);
                host.Input.PressMouse(Platform.Input.MouseButton.Left);
                host.Step();
                for (var i = 1; i <= 3; i++)
                {
                    host.Input.MoveMouse(screen / 2f + new Vector2(30f * i, 0f));
                    host.Step();
                }
                host.Input.ReleaseMouse(Platform.Input.MouseButton.Left);
                host.Step(RepairFixture.SettleFrames);
                var at = orbit.Transform.Position;
                // A wall's position is its middle, so half its thickness is added to get the inner
                // face the camera must stay in front of.
                Assert.True(at.Z > -back + RepairScenes.WallThickness / 2f && at.X > -side + RepairScenes.WallThickness / 2f, $"camera at {at}, walls at z = {-back} and x = {-side}");
                // Measured from where the camera really is, since a wall moves the camera but
                // leaves the orbit's distance value alone.
                nearest = MathF.Min(nearest, Vector3.Distance(at, TractorOrbit.CentreOf(orbit.target!)));
            }
        }
        // The walls only bring the camera in where they are in the way; the orbit keeps its distance.
        Assert.Equal(orbit.distanceMax, orbit.distance, 3);
        // Without this the test could pass in a workshop so large that no wall was ever in the
        // way.
        Assert.True(nearest < home, $"the camera never came in for a wall: nearest {nearest}, scene distance {home}");
    }
}
