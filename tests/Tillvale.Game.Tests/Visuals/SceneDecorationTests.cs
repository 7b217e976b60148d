/*
 * Tests four small components that dress or drive a scene: the turning sky, the billboard, the
 * custom event and the brush that paints a splat map with the mouse. Each test hands Scene a
 * callback that builds its objects, and Scene loads them as a scene and returns the running host.
 * The callback stores what the test needs in outer variables, which are null until Scene returns.
 * From there the test moves time, the camera or the mouse and reads the components directly.
 */
using System.Numerics;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Visuals;

public class SceneDecorationTests
{
    /// <summary>
    /// The build callback runs during LoadScene, so its objects exist as soon as this returns. The
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost Scene(Action<Engine> build)
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Decoration", engine =>
        {
            build(engine);
            return [1f];
        }));
        host.LoadScene("Decoration");
        return host;
    }

    [Fact]
    public void TheSkyTurnsOneDegreeASecondAtAStepOf0015AndReenablingDoesNotDoubleIt()
    {
        SkyboxRotator? sky = null;
        using var host = Scene(e => sky = e.Create("Sky").AddComponent<SkyboxRotator>());
        sky!.y = 0.015f;
        var before = sky.Transform.LocalEulerAngles.Y;
        host.RunSeconds(2f);
        // Compared to one decimal place, since the sky turns in steps of 0.015 degrees and two
        // seconds need not end exactly on one.
        Assert.Equal(2f, sky.Transform.LocalEulerAngles.Y - before, 1);
        // Switched off and on with no frame in between. If the old turning went on beside the new
        // one, the next two seconds would give about 4 degrees instead of 2.
        sky.Enabled = false;
        sky.Enabled = true;
        before = sky.Transform.LocalEulerAngles.Y;
        host.RunSeconds(2f);
        Assert.Equal(2f, sky.Transform.LocalEulerAngles.Y - before, 1);
        sky.Enabled = false;
        before = sky.Transform.LocalEulerAngles.Y;
        host.RunSeconds(1f);
        Assert.Equal(before, sky.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void ABillboardFacesTheWayTheCameraLooksWhereverItStands()
    {
        Transform? camera = null;
        CameraBillboard? sign = null;
        using var host = Scene(e =>
        {
            var eye = e.Create("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>();
            camera = eye.Transform;
            sign = e.Create("Sign").AddComponent<CameraBillboard>();
            // Placed off to the side, so a sign that turned towards the camera's position instead
            // of copying its direction would fail.
            sign.Transform.Position = new Vector3(6f, 1f, 9f);
        });
        foreach (var (pitch, yaw) in new[] { (0f, 0f), (20f, 70f), (-35f, 200f) })
        {
            camera!.Rotation = Rotations.FromEuler(pitch, yaw, 0f);
            host.Step();
            // A dot product above 0.999 allows about 2.5 degrees of error. Forward alone would
            // leave the sign free to roll, so Up is checked too.
            Assert.True(Vector3.Dot(sign!.Transform.Forward, camera.Forward) > 0.999f);
            Assert.True(Vector3.Dot(sign.Transform.Up, camera.Up) > 0.999f);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ACustomEventRaisesItsCallsOnTheFirstFrameOnlyWhenAskedAndOnRequest(bool onStart, int raisedAtStart)
    {
        var raised = 0;
        CustomEvent? custom = null;
        using var host = Scene(e =>
        {
            custom = e.Create("Event").AddComponent<CustomEvent>();
            // Set while the scene is being built, because the component looks at it when the scene
            // starts.
            custom.invokeOnStart = onStart;
            custom.customEvent.AddListener(() => raised++);
        });
        Assert.Equal(raisedAtStart, raised);
        custom!.InvokeEvent();
        Assert.Equal(raisedAtStart + 1, raised);
    }

    [Fact]
    public void HoldingTheMouseOverASurfaceStampsTheBrushAtTheHitsTextureCoordinateIntoTheSplatMap()
    {
        DrawWithMouse? painter = null;
        Camera? camera = null;
        using var host = Scene(e =>
        {
            var eye = e.Create("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0f, 5f, 0f);
            eye.Transform.Rotation = Rotations.FromEuler(90f, 0f, 0f);
            camera = eye.AddComponent<Camera>();
            var snow = e.Create("Snow");
            // Drawn surface and collider share one mesh, so the texture coordinate of a hit
            // belongs to the spot that is seen there. The camera hangs 5 above it and looks
            // straight down.
            var mesh = Game.Art.ProceduralMeshes.Plane(10f, 10f);
            snow.AddComponent<MeshFilter>().Mesh = mesh;
            snow.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.SplatGround, "snow");
            snow.AddComponent<Platform.Physics.MeshCollider>().Mesh = mesh;
            painter = snow.AddComponent<DrawWithMouse>();
        });
        // Assigned before the first step, in which the painter sets up its materials and splat
        // map.
        painter!.cam = camera;
        host.Step();
        Assert.Same(painter.splatMap, painter.snowMaterial!.Textures[DrawWithMouse.SplatProperty]);
        Assert.Equal((DrawWithMouse.SplatSize, DrawWithMouse.SplatSize), (painter.splatMap!.Width, painter.splatMap.Height));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), painter.drawMaterial!.GetColor("_Color"));

        // Nothing is stamped until the button is held.
        host.Input.MoveMouse(host.Input.ScreenSize / 2f + new Vector2(120f, 70f));
        host.Step();
        Assert.Equal(Vector4.Zero, painter.drawMaterial.GetVector("_Coordinate"));
        host.Input.PressMouse(Platform.Input.MouseButton.Left);
        host.Step();
        var ray = camera!.ScreenPointToRay(host.Input.MousePosition);
        // Follows the ray down to height 0: from 5 up with a downward part of -1 it takes 5
        // lengths of the direction.
        var ground = ray.Origin + ray.Direction * (ray.Origin.Y / -ray.Direction.Y);
        var stamp = painter.drawMaterial.GetVector("_Coordinate");
        // The plane runs from -5 to 5, so adding 5 and dividing by 10 gives the texture
        // coordinate: 0 becomes 0.5 and 2 becomes 0.7.
        Assert.Equal((ground.X + 5f) / 10f, stamp.X, 2);
        Assert.Equal((ground.Z + 5f) / 10f, stamp.Y, 2);
        Assert.Equal(painter.brushSize, painter.drawMaterial.GetFloat("_Size"));
        Assert.Equal(painter.drawIntensity, painter.drawMaterial.GetFloat("_Intensity"));
    }
}
