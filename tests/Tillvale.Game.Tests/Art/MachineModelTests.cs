using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Art;

public class MachineModelTests
{
    public static TheoryData<string> Models => new(MachineModels.Looks.Keys);

    [Theory]
    [MemberData(nameof(Models))]
    public void EveryPartIsItsOwnNamedObjectAndTheWheelsStandOnTheGround(string model)
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var parent = engine.Create("Farm Yard");
        parent.Transform.Position = new Vector3(10f, 0f, -4f);
        var names = GameContent.Machine(engine, model).allParts.Select(p => p.name).ToList();

        var built = MachineModels.Build(engine, model, parent.Transform);

        Assert.Same(parent.Transform, built.Root.Transform.Parent);
        Assert.Equal(names, built.Parts.Keys);
        Assert.Equal(names.Count, built.Parts.Values.Distinct().Count());
        foreach (var (name, o) in built.Parts)
        {
            Assert.Equal(name, o.Name);
            Assert.Same(built.Pivot.Transform.Parent, o.Transform.Parent);
            Assert.True(o.GetComponent<MeshFilter>()?.Mesh?.VertexCount > 0, $"{model}: {name} has no mesh");
            Assert.Single(o.GetComponent<MeshRenderer>()!.SharedMaterials);
        }
        // The chassis and every part wear a material of their own, so each shows its own wear and tint.
        Assert.Equal(names.Count + 1, built.Materials.Distinct().Count());

        Assert.Equal(4, built.Wheels.Count);
        Assert.Equal(2, built.Wheels.Count(w => w.Front));
        Assert.Equal(2, built.Wheels.Count(w => w.Left));
        foreach (var wheel in built.Wheels)
        {
            var (min, max) = wheel.Object.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            // The wheel's object sits on its axle: the mesh is centred there, and its lowest point touches y = 0.
            Assert.Equal(wheel.Radius, max.Y, 0.01f);
            Assert.Equal(-wheel.Radius, min.Y, 0.01f);
            Assert.Equal(wheel.Radius, wheel.Object.Transform.Position.Y, 0.01f);
            Assert.Equal(wheel.Left, wheel.Object.Transform.Position.X < parent.Transform.Position.X);
        }
    }

    [Fact]
    public void APartWithoutAShapeIsACrateOfItsOwnAndTwinNamesAreRefused()
    {
        using var host = new HeadlessHost();
        var built = MachineModels.Build(host.Engine, "TractorT40", ["Hood", "Flux Capacitor"]);
        Assert.Equal(["Hood", "Flux Capacitor"], built.Parts.Keys);
        Assert.Empty(built.Wheels);
        Assert.Throws<ArgumentException>(() => MachineModels.Build(host.Engine, "TractorT40", ["Hood", "Hood"]));
    }
}
