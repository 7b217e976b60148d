using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>How one machine model looks: its colours, size, cab and wheels.</summary>
public sealed record MachineLook(
    Color Body, Color Accent, Color Trim, float Scale, bool Harvester,
    float RearWheel, float FrontWheel, bool OpenCab, bool GlassCab, float OrbitDistance);

/// <summary>One wheel of a built machine: its object (centred on the axle, which runs along local X), radius and place.</summary>
public sealed record MachineWheel(SceneObject Object, float Radius, bool Front, bool Left);

/// <summary>
/// A built machine. <see cref="Root"/> holds "Parts", under which the chassis (the pivot) and every
/// part sit as siblings, each its own object named after its part; the good and worn dressings hang
/// under the chassis. <see cref="Materials"/> are the wear materials (chassis first, then the parts
/// in order), each shared only by its own object.
/// </summary>
public sealed record MachineModel(
    string Model,
    MachineLook Look,
    SceneObject Root,
    SceneObject Pivot,
    IReadOnlyDictionary<string, SceneObject> Parts,
    IReadOnlyList<MachineWheel> Wheels,
    IReadOnlyList<Material> Materials,
    SceneObject GoodLook,
    SceneObject WornLook);

/// <summary>Builds the game's tractors and harvesters part by part, for the repair scenes and the farm.</summary>
public static partial class MachineModels
{
    public const string RootName = "Machine";
    public const string PartsName = "Parts";
    public const string PivotName = "Chassis";
    public const string GoodLookName = "Good Look";
    public const string WornLookName = "Worn Look";

    /// <summary>The model drawn for a name that has no look of its own.</summary>
    public const string DefaultModel = "Tractorstandart";

    /// <summary>Every model's look; an unknown model is drawn like the standard tractor.</summary>
    public static readonly IReadOnlyDictionary<string, MachineLook> Looks = new Dictionary<string, MachineLook>(StringComparer.Ordinal)
    {
        ["Tractorstandart"] = new(Palette.TractorGreen, Palette.HubYellow, Palette.Trim, 1f, false, 0.78f, 0.45f, false, false, 7f),
        ["TractorT40"] = new(Palette.PaintBlue, Palette.BarnRed, Palette.Trim, 0.95f, false, 0.72f, 0.5f, true, false, 7f),
        ["TractorJD4455"] = new(new Color(0.12f, 0.42f, 0.16f), Palette.HubYellow, Palette.HubYellow, 1.15f, false, 0.92f, 0.5f, false, true, 8f),
        ["Tractorstandartv2.0"] = new(Palette.BarnRed, Palette.Trim, Palette.Steel, 1.05f, false, 0.82f, 0.47f, false, true, 7.5f),
        ["Harvester"] = new(Palette.TractorGreen, Palette.HubYellow, Palette.Trim, 1f, true, 0.55f, 0.9f, false, true, 11f),
        ["Harvester2"] = new(Palette.BarnRed, Palette.Steel, Palette.Trim, 1f, true, 0.55f, 0.9f, false, true, 11f),
        ["Harvester3"] = new(Palette.WheatGold, new Color(0.16f, 0.3f, 0.14f), Palette.Trim, 0.95f, true, 0.5f, 0.85f, true, false, 10.5f),
        ["Harvesterv2.0"] = new(Palette.PaintBlue, Palette.Trim, Palette.HubYellow, 1.1f, true, 0.6f, 0.98f, false, true, 12f),
    };

    private static readonly (string Name, bool Front, bool Left)[] WheelNames =
    [
        ("Front Left Wheel", true, true), ("Front Right Wheel", true, false),
        ("Rear Left Wheel", false, true), ("Rear Right Wheel", false, false),
    ];

    /// <summary>The look of <paramref name="model"/>, or the standard tractor's for a model without one.</summary>
    public static MachineLook LookOf(string model) => Looks.GetValueOrDefault(model, Looks[DefaultModel]);

    /// <summary>The machine <paramref name="model"/> with the parts of its content file.</summary>
    public static MachineModel Build(Engine engine, string model, Transform? parent = null) =>
        Build(engine, model, GameContent.Machine(engine, model).allParts.Select(p => p.name).ToList(), parent);

    /// <summary>
    /// The machine <paramref name="model"/> with one object per name in <paramref name="partNames"/>.
    /// A name the model has no shape for is drawn as a crate beside the machine (and logged), so it
    /// stays its own object.
    /// </summary>
    public static MachineModel Build(Engine engine, string model, IReadOnlyList<string> partNames, Transform? parent = null)
    {
        var look = LookOf(model);
        var paint = ProceduralTextures.Noise(new Color(0.9f, 0.9f, 0.88f), Color.White, 64, 8, 31);
        var worn = ProceduralTextures.Rust(new Color(0.74f, 0.72f, 0.68f), 0.45f, 128, 32);
        Material Paint(string name, Color colour)
        {
            var material = new Material(Shader.Blend, name);
            material.SetColor("_Colour", colour);
            material.SetTexture("_MainTex", paint);
            material.SetTexture("_BlendTex", worn);
            return material;
        }

        var root = engine.Create(RootName, parent);
        var parts = engine.Create(PartsName, root.Transform);
        var materials = new List<Material>();

        var chassis = Chassis(look);
        var (chassisMesh, chassisAt) = chassis.Build("chassis", look.Scale);
        var chassisMaterial = Paint("chassis", chassis.Paint);
        materials.Add(chassisMaterial);
        var pivot = Piece(engine, PivotName, parts.Transform, chassisMesh, chassisAt, chassisMaterial);

        var goodShape = GoodDressing(look);
        var wornShape = WornDressing(look);
        var (goodMesh, goodAt) = goodShape.Build("good dressing", look.Scale);
        var (wornMesh, wornAt) = wornShape.Build("worn dressing", look.Scale);
        var good = Piece(engine, GoodLookName, pivot.Transform, goodMesh, goodAt - chassisAt, new Material(Shader.Standard, "good dressing") { Color = goodShape.Paint });
        var wornLook = Piece(engine, WornLookName, pivot.Transform, wornMesh, wornAt - chassisAt, new Material(Shader.Standard, "worn dressing") { Color = wornShape.Paint });

        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        for (var i = 0; i < partNames.Count; i++)
        {
            var name = partNames[i];
            if (objects.ContainsKey(name)) throw new ArgumentException($"Machine {model} lists the part '{name}' twice; part names must be unique.", nameof(partNames));
            var shape = look.Harvester ? HarvesterPart(name, look) : TractorPart(name, look);
            if (shape is null)
            {
                engine.Log.Warning($"MachineModels: no shape for part '{name}' of {model}; it is drawn as a crate.");
                shape = FallbackPart(i, look.Harvester);
            }
            var (mesh, at) = shape.Build(name, look.Scale);
            var material = Paint(name, shape.Paint);
            materials.Add(material);
            objects[name] = Piece(engine, name, parts.Transform, mesh, at, material);
        }

        var wheels = new List<MachineWheel>();
        foreach (var (name, front, left) in WheelNames)
            if (objects.TryGetValue(name, out var wheel))
                wheels.Add(new MachineWheel(wheel, (front ? look.FrontWheel : look.RearWheel) * look.Scale, front, left));
        return new MachineModel(model, look, root, pivot, objects, wheels, materials, good, wornLook);
    }

    private static SceneObject Piece(Engine engine, string name, Transform parent, Mesh mesh, Vector3 localPosition, Material material)
    {
        var o = engine.Create(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
