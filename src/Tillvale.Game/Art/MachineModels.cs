using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>A machine's cab: a bare roll bar, a sun canopy on posts, a glazed box, or a round-roofed cab of curved glass.</summary>
public enum MachineCab { RollBar, Canopy, Glass, Panorama }

/// <summary>A tractor's bonnet: rounded, long and narrow over an open engine, sloping to the nose, or square-cut.</summary>
public enum MachineHood { Rounded, Narrow, Sloped, Square }

/// <summary>What a piece of a machine is made of; the machine shader ages each kind its own way.</summary>
public enum MachineSurface { Paint, Metal, Rubber, Glass, Cover, Lamp }

/// <summary>
/// How one machine model looks: its colours, size, cab and wheels. The positional values are the
/// essentials; the rest shape the model's own silhouette (lengths are before <see cref="Scale"/>).
/// </summary>
public sealed record MachineLook(
    Color Body, Color Accent, Color Trim, float Scale, bool Harvester,
    float RearWheel, float FrontWheel, bool OpenCab, bool GlassCab, float OrbitDistance)
{
    /// <summary>The cab; by default a roll bar when <see cref="OpenCab"/> (no roof), glazed when <see cref="GlassCab"/>, else a sun canopy.</summary>
    public MachineCab Cab { get; init; } = OpenCab ? MachineCab.RollBar : GlassCab ? MachineCab.Glass : MachineCab.Canopy;
    public MachineHood Hood { get; init; } = MachineHood.Rounded;

    /// <summary>Second paint of the body: stripes, lower panels, the cab roof.</summary>
    public Color Panel { get; init; } = Palette.Trim;
    public Color Frame { get; init; } = new(0.2f, 0.2f, 0.21f);
    public Color Seat { get; init; } = new(0.17f, 0.16f, 0.16f);

    /// <summary>Front to rear axle.</summary>
    public float Wheelbase { get; init; } = 2f;
    public float RearTyre { get; init; } = 0.48f;
    public float FrontTyre { get; init; } = 0.3f;

    /// <summary>Half the distance between the front wheels.</summary>
    public float FrontTrack { get; init; } = 0.72f;

    /// <summary>Height of the bonnet's top (tractors) or of the body's top (harvesters).</summary>
    public float Top { get; init; } = 1.45f;

    /// <summary>Width of the bonnet (tractors) or of the body (harvesters).</summary>
    public float Width { get; init; } = 0.9f;
    public float HeaderWidth { get; init; } = 4.6f;

    /// <summary>The unloading auger's lift in degrees: 0 folded along the side.</summary>
    public float AugerLift { get; init; }
    public bool RoundTank { get; init; }

    /// <summary>A harvester whose lower body and tank wear the panel colour, under a body-coloured top.</summary>
    public bool TwoTone { get; init; }
}

/// <summary>One wheel of a built machine: its object (centred on the axle, which runs along local X), radius and place.</summary>
public sealed record MachineWheel(SceneObject Object, float Radius, bool Front, bool Left);

/// <summary>
/// A built machine. <see cref="Root"/> holds "Parts", under which the chassis (the pivot) and every
/// part sit as siblings, each its own object named after its part; the good and worn dressings hang
/// under the chassis (decals on the paint, and straw and an oil stain on the floor: a machine that
/// drives away hides the worn one). <see cref="Materials"/> are the wear materials (chassis first,
/// then the parts in order), each shared only by its own object: setting their "_BlendWeight" from
/// 0 (new) to 1 (derelict) ages the whole machine.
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
    SceneObject WornLook)
{
    /// <summary>
    /// The boxes, around each part's object, that taps on the part should hit: mostly its mesh's
    /// bounds; for a cab only its upper part, so the seat and steering wheel inside can be picked
    /// too; for a part in two places (the mudguards) one box per place.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<(Vector3 Min, Vector3 Max)>> PickBounds { get; init; } = new Dictionary<string, IReadOnlyList<(Vector3 Min, Vector3 Max)>>();
}

/// <summary>
/// Keeps the age of every part's surfaces ("_Wear") at the wear its own material shows
/// ("_BlendWeight", set from the machine's condition), on the part's own material copies too: a
/// part tinted by a diagnosis keeps looking as old as the machine is. A part shown alone (picked)
/// takes its diagnosis colour strongly over its paint; with the whole machine in view the colour
/// shows mostly as a glow, so the machine keeps its own paint.
/// </summary>
public sealed class MachineWear : Component
{
    /// <summary>Strength of the diagnosis colour over the paint of a part shown alone, and with the whole machine shown.</summary>
    public const float AloneWash = 0.8f;
    public const float MachineWash = 0.25f;

    private readonly List<Watched> watched = new();

    public MachineWear Watch(SceneObject part, Material wear)
    {
        if (part.GetComponent<MeshRenderer>() is { } renderer) watched.Add(new Watched(renderer, wear));
        return this;
    }

    public MachineWear WatchAll(IEnumerable<(SceneObject Part, Material Wear)> parts)
    {
        foreach (var (part, wear) in parts) Watch(part, wear);
        return this;
    }

    protected override void LateUpdate()
    {
        var shown = 0;
        foreach (var part in watched)
            if (part.Shown) shown++;
        var wash = shown == 1 ? AloneWash : MachineWash;
        foreach (var part in watched) part.Refresh(wash);
    }

    /// <summary>One part: rewritten only when its wear, the wash or the materials it is drawn with change.</summary>
    private sealed class Watched(MeshRenderer renderer, Material wear)
    {
        private float age = float.NaN;
        private float washed = float.NaN;
        private Material? first;

        public bool Shown => renderer.SceneObject.ActiveInHierarchy;

        public void Refresh(float wash)
        {
            var now = wear.GetFloat(MachineModels.WearSourceProperty);
            var drawn = renderer.DrawMaterials;
            var shown = drawn.Count > 0 ? drawn[0] : null;
            if (now == age && wash == washed && shown == first) return;
            age = now;
            washed = wash;
            first = shown;
            wear.SetFloat(MachineModels.WearProperty, now);
            // Indexed, not enumerated: no allocation in a per-frame loop.
            for (var i = 0; i < drawn.Count; i++)
                if (drawn[i].Shader == Shader.Machine)
                {
                    drawn[i].SetFloat(MachineModels.WearProperty, now);
                    drawn[i].SetFloat(MachineModels.TintWashProperty, wash);
                }
        }
    }
}

/// <summary>Builds the game's tractors and harvesters part by part, for the repair scenes and the farm.</summary>
public static partial class MachineModels
{
    public const string RootName = "Machine";
    public const string PartsName = "Parts";
    public const string PivotName = "Chassis";
    public const string GoodLookName = "Good Look";
    public const string WornLookName = "Worn Look";

    /// <summary>The machine shader's age of the surfaces, 0 new to 1 derelict; <see cref="MachineWear"/> keeps it.</summary>
    public const string WearProperty = "_Wear";

    /// <summary>How strongly the diagnosis colour covers the paint; <see cref="MachineWear"/> sets it by what is in view.</summary>
    public const string TintWashProperty = "_TintWash";

    /// <summary>The wear a machine's condition sets on its materials, which <see cref="MachineWear"/> copies into "_Wear".</summary>
    public const string WearSourceProperty = "_BlendWeight";

    /// <summary>How aged the straw and stain of the worn dressing look.</summary>
    private const float WornDressingWear = 0.5f;

    /// <summary>The model drawn for a name that has no look of its own.</summary>
    public const string DefaultModel = "Tractorstandart";

    /// <summary>Every model's look; an unknown model is drawn like the standard tractor.</summary>
    public static readonly IReadOnlyDictionary<string, MachineLook> Looks = new Dictionary<string, MachineLook>(StringComparer.Ordinal)
    {
        // The starter: a plain orange utility tractor under a sun canopy, cream wheels.
        ["Tractorstandart"] = new(new Color(0.9f, 0.42f, 0.1f), new Color(0.9f, 0.86f, 0.74f), new Color(0.15f, 0.15f, 0.16f), 1f, false, 0.78f, 0.42f, false, false, 7f)
        {
            Hood = MachineHood.Rounded, Panel = new Color(0.16f, 0.16f, 0.17f), Wheelbase = 2.05f, Top = 1.42f, Width = 0.86f,
        },
        // An old, small, tall-wheeled tractor: long narrow bonnet over an open engine, a roll bar, big arched mudguards.
        ["TractorT40"] = new(new Color(0.22f, 0.4f, 0.62f), Palette.BarnRed, new Color(0.85f, 0.83f, 0.78f), 0.9f, false, 0.86f, 0.38f, true, false, 6.5f)
        {
            Hood = MachineHood.Narrow, Panel = new Color(0.3f, 0.3f, 0.32f), Wheelbase = 2.0f, RearTyre = 0.34f, FrontTyre = 0.18f,
            FrontTrack = 0.5f, Top = 1.38f, Width = 0.6f,
        },
        // A big row-crop tractor: a glazed cab, a long bonnet sloping to the nose, large yellow-rimmed wheels.
        ["TractorJD4455"] = new(new Color(0.13f, 0.4f, 0.17f), Palette.HubYellow, Palette.HubYellow, 1.15f, false, 1.0f, 0.6f, false, true, 8f)
        {
            Hood = MachineHood.Sloped, Panel = Palette.HubYellow, Wheelbase = 2.75f, RearTyre = 0.62f, FrontTyre = 0.42f,
            FrontTrack = 0.82f, Top = 1.7f, Width = 0.96f,
        },
        // A modern four-wheel-drive: square red bonnet over a graphite skirt, a round-roofed glass cab, near-equal wheels.
        ["Tractorstandartv2.0"] = new(Palette.BarnRed, new Color(0.78f, 0.78f, 0.76f), new Color(0.26f, 0.26f, 0.28f), 1.05f, false, 0.8f, 0.6f, false, true, 7.5f)
        {
            Cab = MachineCab.Panorama, Hood = MachineHood.Square, Panel = new Color(0.26f, 0.26f, 0.28f), Wheelbase = 2.3f, RearTyre = 0.5f, FrontTyre = 0.4f,
            FrontTrack = 0.78f, Top = 1.55f, Width = 0.98f,
        },
        // The classic combine: green with a yellow stripe, a glazed box cab, square tank, auger along the side.
        ["Harvester"] = new(Palette.TractorGreen, Palette.HubYellow, Palette.HubYellow, 1f, true, 0.55f, 0.9f, false, true, 11f)
        {
            Panel = Palette.HubYellow, Wheelbase = 2.9f, Top = 3.0f, Width = 2.3f, HeaderWidth = 4.6f,
        },
        // A heavier red combine: round-roofed cab, tall rounded tank, the auger swung up and back, a wide header.
        ["Harvester2"] = new(new Color(0.66f, 0.12f, 0.1f), new Color(0.82f, 0.82f, 0.8f), new Color(0.9f, 0.88f, 0.82f), 1.05f, true, 0.6f, 1.0f, false, true, 11f)
        {
            Cab = MachineCab.Panorama, Panel = new Color(0.9f, 0.88f, 0.82f), Wheelbase = 3.2f, FrontTyre = 0.7f, Top = 3.25f, Width = 2.5f, HeaderWidth = 5.4f,
            AugerLift = 22f, RoundTank = true,
        },
        // An old small combine: wheat-gold, an open platform under a canopy, a narrow body and a short green header.
        ["Harvester3"] = new(new Color(0.86f, 0.68f, 0.24f), new Color(0.2f, 0.34f, 0.16f), new Color(0.2f, 0.34f, 0.16f), 0.88f, true, 0.5f, 0.8f, false, false, 10f)
        {
            Panel = new Color(0.2f, 0.34f, 0.16f), Wheelbase = 2.5f, FrontTyre = 0.5f, Top = 2.7f, Width = 1.9f, HeaderWidth = 3.6f,
            AugerLift = 40f,
        },
        // The flagship: dark blue with white panels, a big curved-glass cab, a low wide tank and the widest header.
        ["Harvesterv2.0"] = new(new Color(0.12f, 0.24f, 0.5f), new Color(0.92f, 0.92f, 0.9f), new Color(0.92f, 0.92f, 0.9f), 1.1f, true, 0.62f, 1.05f, false, true, 12f)
        {
            Cab = MachineCab.Panorama, Panel = new Color(0.93f, 0.93f, 0.91f), Wheelbase = 3.3f, FrontTyre = 0.82f, Top = 3.1f, Width = 2.6f, HeaderWidth = 6.0f,
            TwoTone = true,
        },
    };

    // Every machine shares its two textures; they are made once, on first use, and never changed.
    private static readonly Lazy<Texture> Grain = new(() => ProceduralTextures.Noise(new Color(0.9f, 0.9f, 0.88f), Color.White, 64, 8, 31));
    private static readonly Lazy<Texture> WearMap = new(() => ProceduralTextures.WearMap());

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
        var duplicate = partNames.GroupBy(n => n, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new ArgumentException($"Machine {model} lists the part '{duplicate.Key}' twice; part names must be unique.", nameof(partNames));
        // The shapes are plain geometry: all of them are made on worker threads at once, then put in their places in order.
        var chassisShape = Task.Run(() => Chassis(look).Build("chassis", look.Scale));
        var goodShape = Task.Run(() => GoodDressing(look).Build("good dressing", look.Scale));
        var wornShape = Task.Run(() => WornDressing(look).Build("worn dressing", look.Scale));
        var partShapes = partNames.Select(name => Task.Run(() => (look.Harvester ? HarvesterPart(name, look) : TractorPart(name, look))?.Build(name, look.Scale))).ToList();
        var wearMapMade = Task.Run(() => WearMap.Value);
        var grain = Grain.Value;
        var wearMap = wearMapMade.GetAwaiter().GetResult();
        Material Surfaces(string name, float wear = 0f)
        {
            var material = new Material(Shader.Machine, name);
            material.SetTexture("_MainTex", grain);
            material.SetTexture("_BlendTex", wearMap);
            material.SetFloat(WearProperty, wear);
            return material;
        }

        var root = engine.Create(RootName, parent);
        var parts = engine.Create(PartsName, root.Transform);
        var materials = new List<Material>();

        var (chassisMesh, chassisAt, _) = chassisShape.GetAwaiter().GetResult();
        var chassisMaterial = Surfaces("chassis");
        materials.Add(chassisMaterial);
        var pivot = Piece(engine, PivotName, parts.Transform, chassisMesh, chassisAt, chassisMaterial);

        var (goodMesh, goodAt, _) = goodShape.GetAwaiter().GetResult();
        var (wornMesh, wornAt, _) = wornShape.GetAwaiter().GetResult();
        var good = Piece(engine, GoodLookName, pivot.Transform, goodMesh, goodAt - chassisAt, Surfaces("good dressing"));
        var wornLook = Piece(engine, WornLookName, pivot.Transform, wornMesh, wornAt - chassisAt, Surfaces("worn dressing", WornDressingWear));

        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var picks = new Dictionary<string, IReadOnlyList<(Vector3 Min, Vector3 Max)>>(StringComparer.Ordinal);
        for (var i = 0; i < partNames.Count; i++)
        {
            var name = partNames[i];
            var shape = partShapes[i].GetAwaiter().GetResult();
            if (shape is null)
            {
                engine.Log.Warning($"MachineModels: no shape for part '{name}' of {model}; it is drawn as a crate.");
                shape = FallbackPart(i, look.Harvester).Build(name, look.Scale);
            }
            var (mesh, at, pick) = shape.Value;
            picks[name] = pick;
            var material = Surfaces(name);
            materials.Add(material);
            objects[name] = Piece(engine, name, parts.Transform, mesh, at, material);
        }

        var wheels = new List<MachineWheel>();
        foreach (var (name, front, left) in WheelNames)
            if (objects.TryGetValue(name, out var wheel))
                wheels.Add(new MachineWheel(wheel, (front ? look.FrontWheel : look.RearWheel) * look.Scale, front, left));
        root.AddComponent<MachineWear>().Watch(pivot, chassisMaterial).WatchAll(objects.Values.Zip(materials.Skip(1)));
        // Its parts draw together: a few draws a machine instead of one a part.
        root.AddComponent<MergedDraw>();
        return new MachineModel(model, look, root, pivot, objects, wheels, materials, good, wornLook) { PickBounds = picks };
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
