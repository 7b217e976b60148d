/*
 * Builds the scene in which one machine stands in a workshop to be inspected and repaired. Build
 * wraps a model name in a SceneBuilder, and BuildScene does the work in stages: managers, then
 * Workshop for the camera and surroundings, then the interface, then Machine for the pickable
 * parts. The order matters because each stage consumes what an earlier one returned: the interface
 * takes the camera, and Machine takes the interface's shop. Once the machine exists, BuildScene
 * ties its components, the interface and the save keeper to the same Tractor record. Textures are
 * shared between visits, while materials and meshes are set up for each one.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.Driving;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Services;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// The repair scenes: one machine in a workshop, built from separately pickable parts, the orbit
/// camera, and the interface of inspection, services, the repairs list, the parts shop, the
/// detached-parts window and, in the tutorial's scene, the tutorial panels.
/// </summary>
public static partial class RepairScenes
{
    /// <summary>The model whose scene holds the repair tutorial (it needs at least 25 parts).</summary>
    public const string TutorialModel = "Tractorstandartv2.0";

    /// <summary>The machine of the starter scene that is opened outside the farm's repair action.</summary>
    public const string StarterModel = "Tractorstandart";

    public const int TouchSortOrder = -10;
    public const int InterfaceSortOrder = -1;
    public const int TutorialSortOrder = 5;
    public const float RowHeight = 64f;
    public const float PaneHeight = 80f;
    public const float StartPitch = 16f;
    /// <summary>
    /// Every model starts at the same pitch; only the yaw depends on the model, and the tutorial's
    /// scene replaces this value with TutorialStartYaw.
    /// </summary>
    public const float StartYaw = 215f;
    /// <summary>
    /// The walls are centred on their positions, so half of this is added to reach the inner face:
    /// a wall at -7 has its face at -6.85. Workshop relies on that for the camera's limit.
    /// </summary>
    public const float WallThickness = 0.3f;

    /// <summary>Orbit gains of the workshop camera: a mouse drag across half the window turns it about 180 degrees.</summary>
    public const float OrbitYawSpeed = 15f;
    public const float OrbitPitchSpeed = 10f;

    /// <summary>The tutorial's scene starts from behind, where its two parts are.</summary>
    public const float TutorialStartYaw = 320f;

    /// <summary>
    /// Only captures the model name; nothing is created until the returned delegate is called with
    /// an engine and its result is enumerated.
    /// </summary>
    public static SceneBuilder Build(string model) => engine => BuildScene(engine, model);

    // The workshop's textures, painted once for the run on worker threads from the start of the first
    // repair scene's build: nothing draws into them, so every visit shares them.
    private static readonly MadeOnce<Texture> FloorLook = new(() => ProceduralTextures.Noise(new Color(0.56f, 0.52f, 0.46f), new Color(0.66f, 0.62f, 0.55f), 128, 16, 21));
    private static readonly MadeOnce<Texture> YardLook = new(() => ProceduralTextures.Grass(Palette.GrassGreen, 128));
    private static readonly MadeOnce<Texture> PlanksLook = new(() => ProceduralTextures.Planks(Palette.BarnRed, 6, 128));
    private static readonly MadeOnce<Texture> ScrappedLook = new(() => ProceduralTextures.Stripes(new Color(0.62f, 0.62f, 0.64f), new Color(0.42f, 0.42f, 0.45f), 10, 64));

    /// <summary>
    /// An iterator: the code before each yield runs only when the caller asks for the next value.
    /// The values rise from 0.2 to 1, so a stage added in between needs a value between its
    /// neighbours.
    /// </summary>
    private static IEnumerable<float> BuildScene(Engine engine, string model)
    {
        // Starting all four before any Value is read lets them be painted side by side while the
        // objects below are created; a texture left out of this list loses that head start.
        foreach (var texture in (ReadOnlySpan<MadeOnce<Texture>>)[FloorLook, YardLook, PlanksLook, ScrappedLook]) texture.Start();
        // This one record goes to the condition, the inspection, the TractorProperty and, part by
        // part, each PartProperty, so they all see the same state.
        var tractor = GameContent.Machine(engine, model);
        var look = MachineModels.LookOf(model);
        var local = engine.Create("Local Game Manager").AddComponent<LocalGameManager>();
        var profile = GameContent.PlayerProfile(engine);
        engine.Create("Save System").AddComponent<SaveSystem>().farmerProfile = profile;
        engine.Create("Game Manager").AddComponent<GameManager>();
        // The HUD receives LoadPreviousScene as a callback bound to this LocalGameManager, which
        // therefore has to be created first.
        Hud.Build(engine, profile, local.LoadPreviousScene);
        engine.Create("Timer Host").AddComponent<ExampleL>();
        engine.Create("Shortcut Service").AddComponent<ShortcutService>();
        var camera = Workshop(engine, look, model == TutorialModel ? TutorialStartYaw : StartYaw);
        yield return 0.2f;

        var ui = Interface(engine, camera);
        yield return 0.5f;

        // The keeper is created before the things it keeps; its four references are filled in
        // below, once the condition, the inspection and the parts exist.
        var keeper = engine.Create("Tractor Keeper").AddComponent<SaveTractorCondition>();
        var machine = Machine(engine, model, tractor, ui.Shop);
        // The camera was made two stages earlier, when there was no pivot to orbit, so its target
        // and distance are set only now.
        camera.target = machine.Pivot.Transform;
        camera.distance = look.OrbitDistance;
        var condition = machine.Root.AddComponent<TractorCondition>();
        condition.tractor = tractor;
        condition.tractorVariants = machine.Variants;
        condition.tractorMaterials = machine.Materials;
        condition.serviceContainer = ui.Container;
        var inspection = machine.Root.AddComponent<ComponentInteraction>();
        inspection.tractor = tractor;
        inspection.partName = ui.PartName;
        inspection.conditionText = ui.ConditionText;
        inspection.serviceContainer = ui.Container;
        inspection.fullServicePanel = ui.FullServicePane;
        inspection.partServicePanel = ui.PartServicePane;
        inspection.fullServiceButton = ui.FullService;
        keeper.tractorCondition = condition;
        keeper.manager = inspection;
        keeper.serviceContainer = ui.Container;
        keeper.parts = machine.Parts;
        ui.Services.serviceContainer = ui.Container;
        ui.Window.serviceContainer = ui.Container;
        yield return 0.8f;

        // The scene objects are passed in the order of tractor.allParts, because Machine fills
        // Parts in that order; reordering the records changes which objects the tutorial receives
        // at each index.
        if (model == TutorialModel) Tutorial(engine, machine.Parts.Select(p => p.SceneObject).ToList());
        yield return 1f;
    }

    // ---- the workshop ----

    private static TractorOrbit Workshop(Engine engine, MachineLook look, float yaw)
    {
        Props.Daylight(engine, 40f, 180f, Rotations.FromEuler(32f, 130f, 0f));

        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Rotation = Rotations.FromEuler(StartPitch, yaw, 0f);
        camera.Transform.Position = new Vector3(5f, 3.5f, 6f);
        camera.AddComponent<Camera>().FieldOfView = 50f;
        var orbit = camera.AddComponent<TractorOrbit>();
        orbit.xSpeed = OrbitYawSpeed;
        orbit.ySpeed = OrbitPitchSpeed;
        orbit.groundHeight = 0f;
        orbit.frameTargets = true;

        // This material has no texture of its own, so the drums, hay, bench and tyres can share it
        // and take their colours from their meshes.
        var lit = new Material(Shader.Standard, "workshop vertex colour");
        var floor = new Material(Shader.Standard, "workshop floor")
        {
            MainTexture = FloorLook.Value,
        };
        Prop(engine, "Floor", ProceduralMeshes.Plane(26f, 26f, 1, 1, 8f), floor, new Vector3(0f, 0f, 0f), 0f);
        var grass = new Material(Shader.Standard, "yard grass") { MainTexture = YardLook.Value };
        // The yard lies 0.02 below the floor, because two surfaces at the same height would
        // flicker where they overlap.
        Prop(engine, "Yard", ProceduralMeshes.Plane(400f, 400f, 1, 1, 100f), grass, new Vector3(0f, -0.02f, 0f), 0f);
        var planks = new Material(Shader.Standard, "workshop planks") { MainTexture = PlanksLook.Value };
        // A harvester gets a deeper room. The back wall stands at z = -depth and the side wall at
        // x = -depth - 2, so 7 gives -7 and -9, and 9 gives -9 and -11. The props below are placed
        // from depth too and move with the walls.
        var depth = look.Harvester ? 9f : 7f;
        Prop(engine, "Back Wall", ProceduralMeshes.Box(new Vector3(26f, 6f, WallThickness), 4f), planks, new Vector3(0f, 3f, -depth), 0f);
        Prop(engine, "Side Wall", ProceduralMeshes.Box(new Vector3(WallThickness, 6f, 20f), 4f), planks, new Vector3(-depth - 2f, 3f, 0f), 0f);
        // The back and side walls close the workshop; the yard side stays open.
        orbit.roomMin = new Vector3(-depth - 2f + WallThickness / 2f, float.NegativeInfinity, -depth + WallThickness / 2f);
        Prop(engine, "Drum", Models.Drum(Palette.PaintBlue), lit, new Vector3(-depth, 0f, -depth + 1.5f), 10f);
        Prop(engine, "Drum 2", Models.Drum(Palette.TractorOrange), lit, new Vector3(-depth + 1.1f, 0f, -depth + 1f), 40f);
        // The bale's mesh already stands on its own bottom: it lies on the floor along the side wall, by the drums.
        Prop(engine, "Hay", Models.HayBale(), lit, new Vector3(-depth - 1.1f, 0f, -depth + 3.4f), 90f);
        // The heights are stacked by hand: the legs reach from 0 to 0.9, the top from 0.89 to
        // 1.01, sinking slightly into the legs, and the box on it from 1.01 to 1.31. Changing one
        // thickness means moving the pieces above it.
        var bench = new MeshBuilder()
            .Add(ProceduralMeshes.BevelledBox(new Vector3(3f, 0.12f, 0.9f), 0.04f), new Vector3(0f, 0.95f, 0f), Palette.Fence)
            .Add(ProceduralMeshes.BevelledBox(new Vector3(0.1f, 0.9f, 0.8f), 0.02f), new Vector3(-1.4f, 0.45f, 0f), Palette.BarkBrown)
            .Add(ProceduralMeshes.BevelledBox(new Vector3(0.1f, 0.9f, 0.8f), 0.02f), new Vector3(1.4f, 0.45f, 0f), Palette.BarkBrown)
            .Add(ProceduralMeshes.BevelledBox(new Vector3(0.5f, 0.3f, 0.35f), 0.04f), new Vector3(0.8f, 1.16f, 0f), Palette.BarnRed)
            .Build("workbench");
        Prop(engine, "Workbench", bench, lit, new Vector3(2f, 0f, -depth + 0.7f), 0f);
        var tyres = new MeshBuilder();
        // Each wheel is first turned a quarter about Z to lie flat, then lifted; the other order
        // would swing the lift sideways. The centres come to 0.18, 0.54 and 0.90, a step just over
        // the 0.35 width, so the tyres do not cut into each other.
        for (var i = 0; i < 3; i++) tyres.Add(ProceduralMeshes.Wheel(0.55f, 0.35f, Palette.Tyre, Palette.Steel), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.18f + i * 0.36f, 0f));
        Prop(engine, "Tyre Stack", tyres.Build("tyre stack"), lit, new Vector3(depth - 0.5f, 0f, -depth + 3f), 0f);
        return orbit;
    }

    /// <summary>
    /// Gives the object a mesh and a material but no collider or tag, so props stay apart from the
    /// pickable parts. Rotation is about the vertical axis only.
    /// </summary>
    private static void Prop(Engine engine, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var o = engine.Create(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    // ---- the machine ----

    private sealed record BuiltMachine(SceneObject Root, SceneObject Pivot, List<PartProperty> Parts, SceneObject[] Variants, Material[] Materials);

    /// <summary>The machine from the shared builder, its parts made pickable and bound to their records.</summary>
    private static BuiltMachine Machine(Engine engine, string model, Tractor tractor, ShopManager shop)
    {
        shop.shopMaterial = new Material(Shader.Cover, "scrapped part")
        {
            MainTexture = ScrappedLook.Value,
        };
        // The part names passed here are the keys used below to find each part's object and pick
        // bounds, so they must be unique: two records with one name would end up on the same
        // object.
        var built = MachineModels.Build(engine, model, tractor.allParts.Select(p => p.name).ToList());
        var machineProperty = built.Pivot.AddComponent<TractorProperty>();
        machineProperty.tractor = tractor;
        machineProperty.assetName = model;

        var properties = new List<PartProperty>();
        foreach (var part in tractor.allParts)
        {
            var o = built.Parts[part.name];
            o.Tag = ComponentInteraction.InteractableTag;
            // A part may have several boxes, and each becomes its own collider on the same object,
            // so a hit on any of them leads to the same PartProperty.
            foreach (var (min, max) in built.PickBounds[part.name])
            {
                var collider = o.AddComponent<BoxCollider>();
                collider.Center = (min + max) / 2f;
                // Each side is raised to at least 0.05 so that thin parts can still be hit: bounds
                // of 1 by 0.02 by 0.4 give a collider of 1 by 0.05 by 0.4, still centred on the
                // part.
                collider.Size = Vector3.Max(max - min, new Vector3(0.05f));
            }
            var property = o.AddComponent<PartProperty>();
            property.part = part;
            properties.Add(property);
        }
        // The variants are ordered good look first, worn look second; TractorCondition receives
        // the array as it is, so the order has to be kept.
        return new BuiltMachine(built.Root, built.Pivot, properties, [built.GoodLook, built.WornLook], built.Materials.ToArray());
    }
}
