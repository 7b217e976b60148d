/*
 * Drives the orbit camera and the look panel in a headless host and checks the angles, distances
 * and positions that come out. Build makes a small scene and hands it back as a Rig, whose Dispose
 * ends the host. The orbit tests set the aimed object first and switch the camera on after it,
 * because target, distance and starting place are taken at that moment, before another frame runs.
 * Mouse input is then queued on the host and takes effect in the following Step. The look panel's
 * test builds its own scene with a player.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

/// <summary>Stands in for the first-person interaction: it says what the view is aimed at.</summary>
public sealed class AimedAt : Component, IAimedTarget
{
    /// <summary>
    /// Null stands for aiming at nothing. The tests set it before switching the orbit camera on,
    /// since a later change is not what they measure.
    /// </summary>
    public Transform? aimed;

    public Transform? GetTargetTransform() => aimed;
}

public class OrbitCameraTests
{
    /// <summary>
    /// The point the camera is expected to circle, not the barrel's origin: Build puts the origin
    /// 0.6 lower, so that the middle of the mesh lands here.
    /// </summary>
    private static readonly Vector3 BarrelCentre = new(2f, 1f, 10f);

    private sealed class Rig : IDisposable
    {
        public required HeadlessHost Host;
        public required CameraOrbitControl Orbit;
        public required AimedAt Aim;
        public required OrbitTouchField Pad;
        public required SceneObject Barrel;

        /// <summary>
        /// The orbit control sits on the camera's own object, so its transform is the camera's.
        /// </summary>
        public Transform Camera => Orbit.Transform;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A farm camera with the orbit camera switched off, a full-screen orbit pad, and a barrel (a mesh) and a post (a collider only) to aim at.</summary>
    private static Rig Build()
    {
        // The scene is registered with no content, so only what Build creates can be aimed at or
        // catch the pointer.
        var host = new HeadlessHost(e => e.Scenes.Register("Orbit", _ => []));
        host.LoadScene("Orbit");
        var e = host.Engine;
        var barrel = e.Create("Barrel");
        barrel.Transform.Position = BarrelCentre - new Vector3(0f, 0.6f, 0f);
        barrel.AddComponent<MeshFilter>().Mesh = Tillvale.Game.Art.Models.Drum(Tillvale.Game.Art.Palette.BarnRed);
        barrel.AddComponent<MeshRenderer>().SharedMaterial = Tillvale.Game.Art.Props.VertexColour();

        var canvas = Widgets.Canvas(e, "Farm Interface");
        var pad = Widgets.Rect(canvas.Transform, "Orbit Pad").SceneObject.AddComponent<OrbitTouchField>();
        // Covering the whole screen lets the tests press at any pixel and still hit the pad.
        pad.RectTransform.Place(Vector2.Zero, Vector2.Zero, host.Input.ScreenSize);

        var camera = e.Create("Main Camera");
        camera.AddComponent<Camera>();
        var aim = camera.AddComponent<AimedAt>();
        var orbit = camera.AddComponent<CameraOrbitControl>();
        orbit.orbitTouchpad = pad.SceneObject;
        // The scene starts in first person: the orbit camera has had its first frame and is off.
        host.Step();
        // Switching it off here makes a later Enabled = true a real change from off to on, which
        // is what takes the target and places the camera.
        orbit.Enabled = false;
        return new Rig { Host = host, Orbit = orbit, Aim = aim, Pad = pad, Barrel = barrel };
    }

    /// <summary>
    /// A full turn is added below -360 or taken off above 360, then the limits apply: -370 becomes
    /// -10 and 400 becomes 40. 350 is not beyond a full turn, so it is not read as -10 but cut to
    /// 80.
    /// </summary>
    [Theory]
    [InlineData(-370f, -10f)]
    [InlineData(400f, 40f)]
    [InlineData(90f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(350f, 80f)]
    public void AnglesFoldOnlyBeyondAFullTurnAndThenClamp(float angle, float expected) =>
        Assert.Equal(expected, CameraOrbitControl.ClampAngle(angle, -20f, 80f));

    [Fact]
    public void SwitchedOnItLevelsBesideTheAimedObjectAndADragPutsItOnTheOrbit()
    {
        using var rig = Build();
        rig.Camera.SetPositionAndRotation(new Vector3(0f, 1.7f, 0f), Rotations.FromEuler(-10f, 0f, 0f));
        rig.Aim.aimed = rig.Barrel.Transform;

        rig.Orbit.Enabled = true;
        // Five behind the centre along Z and one above it: (2, 2, 5). That is slightly more than 5
        // from the centre, so the distance of exactly 5 is only reached once a drag puts the
        // camera on its orbit.
        var placed = BarrelCentre + new Vector3(0f, 1f, -5f);
        Assert.True(Vector3.Distance(placed, rig.Orbit.position) < 0.01f, $"placed at {rig.Orbit.position}");
        Assert.True(rig.Camera.Forward.Y is > -0.001f and < 0.001f, "level with the horizon");
        // Looking 10 degrees up reads as a pitch of 350.
        Assert.Equal(350f, rig.Orbit.y, 0.01f);
        // Switching on only sets the goal in Orbit.position; the camera itself needs frames to get
        // there, hence the looser tolerance.
        rig.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(placed, rig.Camera.Position) < 0.05f, "glided there");

        // A 5-pixel drag to the right turns the view 12 degrees; the first step clamps the pitch of 350 to 80.
        var input = rig.Host.Input;
        // The press gets a frame of its own at 600, so the drag is measured from there and the
        // jump to the starting point does not count.
        input.MoveMouse(new Vector2(600f, 300f));
        input.PressMouse(MouseButton.Left);
        rig.Host.Step();
        input.MoveMouse(new Vector2(605f, 300f));
        rig.Host.Step();
        // 12 degrees for 5 pixels is 2.4 degrees a pixel. The upward drag below uses the same
        // rate: 80 - 50 * 2.4 = -40, which the lower limit turns into -20.
        Assert.Equal(12f, rig.Orbit.x, 0.01f);
        Assert.Equal(80f, rig.Orbit.y, 0.01f);
        Assert.Equal(5f, Vector3.Distance(BarrelCentre, rig.Camera.Position), 0.01f);

        // A 50-pixel drag upwards (screen y grows upwards) lowers the pitch by 120 degrees, to the limit.
        input.MoveMouse(new Vector2(605f, 350f));
        rig.Host.Step();
        Assert.Equal(-20f, rig.Orbit.y, 0.01f);
        Assert.Equal(5f, Vector3.Distance(BarrelCentre, rig.Camera.Position), 0.01f);
        input.ReleaseMouse(MouseButton.Left);
        rig.Host.Step(2);
        Assert.False(rig.Pad.Pressed);
    }

    /// <summary>
    /// The distance starts at 5 and one notch takes off 0.6, giving 4.4. A hundred notches either
    /// way run past the limits and stop at 0.5 and 15.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f)]
    [InlineData(-100f, 15f)]
    [InlineData(1f, 4.4f)]
    public void TheZoomIsTakenWhenSwitchedOnAndStaysWithinItsLimits(float wheelNotches, float distance)
    {
        using var rig = Build();
        rig.Aim.aimed = rig.Barrel.Transform;
        rig.Host.Input.MoveMouse(new Vector2(640f, 360f));
        // The wheel turns while the orbit camera is off. The frame after it lets the host take the
        // input, and the new distance must be there as soon as Enabled is set.
        rig.Host.Input.Scroll(wheelNotches);
        rig.Host.Step();

        rig.Orbit.Enabled = true;
        Assert.Equal(distance, rig.Orbit.distance, 0.001f);

        // While on, the wheel no longer zooms.
        rig.Host.Input.Scroll(wheelNotches);
        // The single notch is the telling case: a second one would give 3.8, while the other two
        // already stand at a limit.
        rig.Host.Step(2);
        Assert.Equal(distance, rig.Orbit.distance, 0.001f);
    }

    [Fact]
    public void AnObjectWithOnlyAColliderIsCircledRoundItsBoundsAndNoTargetMeansNothingHappens()
    {
        using var rig = Build();
        var post = rig.Host.Engine.Create("Post");
        post.Transform.Position = new Vector3(-4f, 0f, 6f);
        var box = post.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(0.3f, 3f, 0.3f);
        rig.Host.Step();

        rig.Aim.aimed = post.Transform;
        rig.Orbit.Enabled = true;
        // The box's middle is at (-4, 1.5, 6), from the post's position plus the collider's
        // Center; one up and five back gives (-4, 2.5, 1).
        Assert.True(Vector3.Distance(new Vector3(-4f, 2.5f, 1f), rig.Orbit.position) < 0.01f, $"placed at {rig.Orbit.position}");

        rig.Orbit.Enabled = false;
        rig.Aim.aimed = null;
        var still = rig.Camera.Position;
        int Told() => rig.Host.Engine.Log.Recent.Count(l => l.Text == "Таргета нет. Ничего не делаем");
        // Build already ran a frame with nothing aimed at, so the line may be in the log before
        // this switch. Only the increase is judged.
        var toldBefore = Told();
        rig.Orbit.Enabled = true;
        rig.Host.Step(3);
        Assert.Null(rig.Orbit.target);
        Assert.Equal(still, rig.Camera.Position);
        // The whole text is compared, so the longer line counted by Told does not satisfy this
        // check.
        Assert.Contains(rig.Host.Engine.Log.Recent, l => l.Text == "Таргета нет");
        // Told once for the switch, not again every frame.
        Assert.Equal(toldBefore + 1, Told());
    }

    [Fact]
    public void DraggingTheLookPanelTurnsTheFirstPersonPlayer()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register("Look", _ => []));
        host.LoadScene("Look");
        var e = host.Engine;
        var canvas = Widgets.Canvas(e, "Farm Interface");
        var look = Widgets.Rect(canvas.Transform, "Look Pad").SceneObject.AddComponent<FixedTouchField>();
        look.RectTransform.Place(Vector2.Zero, Vector2.Zero, host.Input.ScreenSize);
        var player = e.Create("Player");
        player.Tag = DisabledResetSlider.PlayerTag;
        player.AddComponent<CharacterCapsule>();
        var walker = player.AddComponent<FirstPersonWalker>();
        var camera = e.Create("Main Camera", player.Transform);
        camera.AddComponent<Camera>();
        host.Step(2);
        // Nothing above hands the walker's look to the panel; the panel must have picked it up
        // itself within the two frames.
        Assert.Same(walker.Look, look.mouseLook);

        host.Input.MoveMouse(new Vector2(600f, 300f));
        host.Input.PressMouse(MouseButton.Left);
        host.Step();
        host.Input.MoveMouse(new Vector2(650f, 300f));
        host.Step();

        Assert.Equal(50f * walker.Look.XSensitivity, player.Transform.EulerAngles.Y, 0.01f);
        host.Input.ReleaseMouse(MouseButton.Left);
        host.Step(2);
        // With the button up, the same 50 pixels must add nothing to the turn already made.
        host.Input.MoveMouse(new Vector2(700f, 300f));
        host.Step(2);
        Assert.Equal(50f * walker.Look.XSensitivity, player.Transform.EulerAngles.Y, 0.01f);
    }
}
