using System.Numerics;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Visuals;

public class SceneDecorationTests
{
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
        Assert.Equal(2f, sky.Transform.LocalEulerAngles.Y - before, 1);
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
            sign.Transform.Position = new Vector3(6f, 1f, 9f);
        });
        foreach (var (pitch, yaw) in new[] { (0f, 0f), (20f, 70f), (-35f, 200f) })
        {
            camera!.Rotation = Rotations.FromEuler(pitch, yaw, 0f);
            host.Step();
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
            custom.invokeOnStart = onStart;
            custom.customEvent.AddListener(() => raised++);
        });
        Assert.Equal(raisedAtStart, raised);
        custom!.InvokeEvent();
        Assert.Equal(raisedAtStart + 1, raised);
    }
}
