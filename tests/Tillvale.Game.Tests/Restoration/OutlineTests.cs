using System.Numerics;
using Tillvale.Game.Farmstead;
using Tillvale.Game.Tests.Farm;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Restoration;

public class OutlineTests
{
    [Fact]
    public void TheAimedPieceIsOutlinedWithinFiftyMetresTheNearerOfTwoOnlyAndNotOnceTheViewTurnsAway()
    {
        using var host = FarmFixture.Open();
        var engine = host.Engine;
        // A building with open ground for sixty metres out from its side wall.
        var building = engine.Find(FarmsteadObjects.BuildingsName)!.Transform.Children.First(b =>
        {
            var (p, o) = SideWall(host, b.SceneObject.Name);
            var from = p + o * 60f;
            return PhysicsWorld.Of(engine).Raycast(new Ray(from, Vector3.Normalize(p - from)), out var hit, 61f, hitTriggers: false)
                && hit.SceneObject == b.Find("Walls")!.SceneObject;
        }).SceneObject.Name;
        var wall = PropertiesOf(host, building, "Walls");
        var (point, outward) = SideWall(host, building);
        bool Outlined() => Graphics.Of(engine).Outlines.Contains(wall.outline!);

        StandFacing(host, point, outward, 40f);
        Assert.True(Outlined());
        Assert.Single(Graphics.Of(engine).Outlines);

        StandFacing(host, point, outward, 60f);
        Assert.False(Outlined());
        Assert.Empty(Graphics.Of(engine).Outlines);

        StandFacing(host, point, outward, 5f);
        Assert.True(Outlined());
        Face(host, point + outward * 10f + Vector3.Cross(outward, Vector3.UnitY) * 10f);
        Assert.False(Outlined());

        // In front of the barn's gate: the gate, not the back wall behind it.
        var gate = PropertiesOf(host, "Barn", "Gate");
        var barn = gate.Transform;
        var bounds = gate.objectVariations[0].Bounds;
        var front = barn.TransformPoint(new Vector3(bounds.Min.X * 0.25f + bounds.Max.X * 0.75f, 1.65f, bounds.Max.Z));
        StandFacing(host, front, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, barn.Rotation)), 6f);
        Assert.Equal([gate.outline!], Graphics.Of(engine).Outlines);
    }
}
