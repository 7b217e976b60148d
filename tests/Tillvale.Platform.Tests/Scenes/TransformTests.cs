/*
 * Checks rotation conversion and the transform hierarchy by comparing positions and axes with
 * values worked out by hand. The expected numbers rest on one convention: forward is +Z, right is
 * +X and up is +Y, and a yaw of 90 degrees turns forward to +X. Tests that need transforms create
 * objects in an empty headless scene and read the results straight away, without stepping a frame.
 */
using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave small floating-point errors. The angle tests
    /// pass a wider tolerance, since their values are in degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// X stays within 90 degrees of level in each case (300 is -60). Beyond that a second set of
    /// angles describes the same rotation, and the original numbers could not be expected back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 200, 300)]
    [InlineData(300, 359, 1)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Near(new Vector3(x, y, z), back, 1e-2f);
        // The upper bound lies just under 360, so an angle of zero may not come back as 360.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f - 1e-3f));
    }

    [Fact]
    public void NegativeAnglesReadBackWrapped()
    {
        // Negative angles gain a full turn: -20 reads as 340 and -90 as 270.
        Near(new Vector3(340, 270, 0), Rotations.ToEuler(Rotations.FromEuler(-20, -90, 0)), 1e-2f);
    }

    [Fact]
    public void AxesFollowYawAndPitch()
    {
        using var host = Hosts.WithEmptyScene();
        var t = host.Engine.Create("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        t.EulerAngles = new Vector3(90, 0, 0);
        // A positive pitch tips forward downwards, so 90 degrees points it along -Y.
        Near(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void ChildPlacementComposesWithItsParent()
    {
        using var host = Hosts.WithEmptyScene();
        var e = host.Engine;
        var parent = e.Create("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = e.Create("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw
        // turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(Vector3.UnitX, child.Forward);

        child.Position = new Vector3(10, 4, 0);
        // Setting a world position runs the same steps backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the yaw leaves Y alone, and halving gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void ReparentingKeepsOrResetsWorldPlacement()
    {
        using var host = Hosts.WithEmptyScene();
        var e = host.Engine;
        var parent = e.Create("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var kept = e.Create("kept").Transform;
        kept.Position = new Vector3(1, 1, 1);
        var reset = e.Create("reset").Transform;
        reset.LocalPosition = new Vector3(1, 1, 1);

        kept.SetParent(parent);
        // With keepWorldPlacement false the local numbers stay and the world position moves; by
        // default, as for kept above, it is the other way round.
        reset.SetParent(parent, keepWorldPlacement: false);

        Near(new Vector3(1, 1, 1), kept.Position);
        Near(new Vector3(1, 1, 1), reset.LocalPosition);
        Near(parent.TransformPoint(new Vector3(1, 1, 1)), reset.Position);
        Assert.Equal(2, parent.ChildCount);
        // A scene's roots are the objects without a parent, so reparenting must take the object
        // off that list and SetParent(null) must put it back.
        Assert.DoesNotContain(kept.SceneObject, host.Engine.Scenes.Active.Roots);

        kept.SetParent(null);
        Near(new Vector3(1, 1, 1), kept.Position);
        Assert.Contains(kept.SceneObject, host.Engine.Scenes.Active.Roots);
        // reset is a child of parent, so this would close a loop in the hierarchy, and it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(reset));
    }

    [Fact]
    public void LookAtAndRotateTurnTheForwardAxis()
    {
        using var host = Hosts.WithEmptyScene();
        var t = host.Engine.Create("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-3, 0, 1));
        // The target lies at (-3, 0, 1) - (1, 0, 1) = (-4, 0, 0) from the object, so forward is
        // -X.
        Near(-Vector3.UnitX, t.Forward);
        t.Rotate(new Vector3(0, 90, 0));
        // A quarter turn of yaw carries -X to +Z, and the next one, about the world's Y axis,
        // carries +Z to +X.
        Near(Vector3.UnitZ, t.Forward);
        t.Rotate(Vector3.UnitY, 90, Space.World);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void MovingAParentMarksItsChildrenChanged()
    {
        using var host = Hosts.WithEmptyScene();
        var parent = host.Engine.Create("p").Transform;
        var child = host.Engine.Create("c", parent).Transform;
        // The position is read and the flag cleared first, so a flag seen afterwards can only come
        // from the parent's move. The last read shows the child does not return its earlier
        // position.
        _ = child.Position;
        child.HasChanged = false;
        parent.Position = new Vector3(0, 3, 0);
        Assert.True(child.HasChanged);
        Near(new Vector3(0, 3, 0), child.Position);
    }
}
