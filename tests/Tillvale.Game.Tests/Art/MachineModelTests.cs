using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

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

    /// <summary>
    /// Nothing floats: every part touches another part, the chassis or the ground; the worn look lies
    /// flat on the floor and the good look's decals sit on the paintwork.
    /// </summary>
    [Theory]
    [MemberData(nameof(Models))]
    public void EveryPieceRestsOnSomething(string model)
    {
        const float touch = 0.03f;
        using var host = new HeadlessHost();
        var built = MachineModels.Build(host.Engine, model);
        static (Vector3 Min, Vector3 Max) World(SceneObject o)
        {
            var (min, max) = o.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            return (o.Transform.Position + min, o.Transform.Position + max);
        }
        static bool Meet((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
            Vector3.Max(a.Min, b.Min) is var low && Vector3.Min(a.Max, b.Max) is var high
            && low.X <= high.X + touch && low.Y <= high.Y + touch && low.Z <= high.Z + touch;
        var pieces = built.Parts.Values.Append(built.Pivot).ToDictionary(o => o, World);
        foreach (var (o, box) in pieces)
            Assert.True(box.Min.Y <= touch || pieces.Any(p => p.Key != o && Meet(box, p.Value)), $"{model}: {o.Name} floats at {box.Min} .. {box.Max}");

        var worn = World(built.WornLook);
        Assert.InRange(worn.Min.Y, -0.001f, touch);
        Assert.InRange(worn.Max.Y, 0f, touch);
        var good = World(built.GoodLook);
        Assert.Contains(built.Parts.Values, p => Meet(good, pieces[p]));
    }

    [Fact]
    public void APartWithoutAShapeIsACrateOfItsOwnAndTwinNamesAreRefused()
    {
        using var host = new HeadlessHost();
        var built = MachineModels.Build(host.Engine, "TractorT40", ["Hood", "Flux Capacitor"]);
        Assert.Equal(["Hood", "Flux Capacitor"], built.Parts.Keys);
        Assert.Empty(built.Wheels);
        // Refused before anything is made: no half-built machine is left in the scene.
        var objects = host.Engine.AllObjects(includeInactive: true).Count();
        Assert.Throws<ArgumentException>(() => MachineModels.Build(host.Engine, "TractorT40", ["Hood", "Hood"]));
        Assert.Equal(objects, host.Engine.AllObjects(includeInactive: true).Count());
    }
}

public class WearMapTests
{
    /// <summary>
    /// The machine shader opens each mask above 1 − x and expects a share x of the surface: every
    /// channel must be spread evenly, and the map must tile without a seam.
    /// </summary>
    [Fact]
    public void EachChannelCoversItsShareOfTheSurfaceAndTheMapTiles()
    {
        const int size = 64;
        var map = ProceduralTextures.WearMap(size);
        var pixels = map.Pixels.ToArray();
        Func<Color, float>[] channels = [c => c.R, c => c.G, c => c.B, c => c.A];
        foreach (var channel in channels)
        {
            foreach (var share in (float[])[0.1f, 0.3f, 0.6f])
                Assert.Equal(share, pixels.Count(p => channel(p) > 1f - share) / (float)pixels.Length, 2);
            // Across the seam the values change no more than between neighbours inside the map.
            var inside = Enumerable.Range(0, size).Average(y => MathF.Abs(channel(map.GetPixel(size / 2, y)) - channel(map.GetPixel(size / 2 + 1, y))));
            var seam = Enumerable.Range(0, size).Average(y => MathF.Abs(channel(map.GetPixel(size - 1, y)) - channel(map.GetPixel(0, y))));
            Assert.True(seam < inside * 2.5 + 0.02, $"seam {seam:0.000} against {inside:0.000} inside");
        }
    }
}

public class MachineShowroomTests
{
    /// <summary>The showroom stands every model on the ground, each clear of the others, so one picture compares them all.</summary>
    [Fact]
    public void EveryModelStandsClearOfTheOthers()
    {
        using var host = new HeadlessHost(MachineShowroom.Register);
        host.Engine.Scenes.Load(MachineShowroom.SceneName);
        Assert.True(host.StepUntil(() => MachineModels.Looks.Keys.All(m => host.Engine.Find(m) is not null), 300));
        host.Step();
        var boxes = MachineModels.Looks.Keys.Select(model =>
        {
            var renderers = host.Engine.Find(model)!.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(renderers);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in renderers)
            {
                var (lo, hi) = r.Mesh!.Bounds;
                foreach (var corner in (Vector3[])[lo, hi, new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z)])
                {
                    var world = Vector3.Transform(corner, r.Transform.LocalToWorld);
                    min = Vector3.Min(min, world);
                    max = Vector3.Max(max, world);
                }
            }
            return (model, min, max);
        }).ToList();
        foreach (var (model, min, _) in boxes) Assert.InRange(min.Y, -0.01f, 0.05f);
        foreach (var a in boxes)
            foreach (var b in boxes.Where(b => string.CompareOrdinal(b.model, a.model) > 0))
                Assert.False(a.min.X < b.max.X && b.min.X < a.max.X && a.min.Z < b.max.Z && b.min.Z < a.max.Z, $"{a.model} and {b.model} overlap");
    }
}
