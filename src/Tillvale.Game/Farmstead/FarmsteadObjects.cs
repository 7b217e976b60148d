using System.Collections.Concurrent;
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The restorable side of a farm scene: the paint catalogue, every building piece made restorable
/// (worn variations, its own material, a collider to aim at and an outline), the junk on its places
/// and the decorations on theirs.
/// </summary>
public static partial class FarmsteadObjects
{
    public const string BuildingsName = "Buildings";
    public const string JunkPlacesName = "Junk Places";
    public const string DecorPlacesName = "Decor Places";

    /// <summary>Replacement prices by structure type: wall, wall edge, gate, roof top, roof side.</summary>
    public static readonly float[] ReplacementPrices = [400f, 150f, 250f, 200f, 350f];

    /// <summary>Junk sold on the farms, in the order the farms' junk places take them.</summary>
    public static readonly (string Name, string Asset)[] Junk =
    [
        ("Rusty Barrel", "saleables/rusty-barrel"), ("Scrap Tyre", "saleables/scrap-tyre"), ("Broken Cart", "saleables/broken-cart"),
        ("Tin Pile", "saleables/tin-pile"), ("Scrap Engine", "saleables/scrap-engine"), ("Old Fence Panel", "saleables/old-fence-panel"),
    ];

    /// <summary>Each farm takes this many kinds of junk in turn, so names are unique on a farm.</summary>
    public const int JunkPerFarm = 3;

    public static readonly Color RustBrown = new(0.5f, 0.27f, 0.13f);

    /// <summary>The aim highlight: a warm yellow that stands out from sky, grass and timber alike.</summary>
    public static readonly Color AimOutlineColour = new(1f, 0.86f, 0.2f);

    /// <summary>The aim highlight's width in window pixels.</summary>
    public const float AimOutlineWidth = 5f;

    /// <summary>Makes the farm's buildings, junk and decorations restorable, sellable and buyable.</summary>
    public static void Build(Engine engine, Scene scene, int farmIndex)
    {
        var catalogue = engine.Create("Item Database").AddComponent<ItemDatabase>();
        catalogue.structurePaints = GameContent.PaintCatalogue(engine).ToArray();
        if (Root(scene, BuildingsName) is { } buildings)
            foreach (var building in buildings.Transform.Children.ToArray()) Restorable(building.SceneObject);
        if (Root(scene, JunkPlacesName) is { } junk)
        {
            var i = 0;
            foreach (var place in junk.Transform.Children.ToArray()) JunkObject(engine, place, Junk[(farmIndex * JunkPerFarm + i++) % Junk.Length]);
        }
    }

    /// <summary>A top-level object of the scene being built.</summary>
    public static SceneObject? Root(Scene scene, string name) => scene.Roots.FirstOrDefault(o => o.Name == name);

    public static StructurePaint.Structure? StructureOf(string pieceName) => pieceName switch
    {
        "Walls" => StructurePaint.Structure.wall,
        "Wall Edges" => StructurePaint.Structure.wall_edge,
        "Gate" => StructurePaint.Structure.gate,
        "Roof Top" => StructurePaint.Structure.roof_top,
        _ when pieceName.StartsWith("Roof Side", StringComparison.Ordinal) => StructurePaint.Structure.roof_side,
        _ => null,
    };

    /// <summary>Each piece of a building gets its condition, its worn looks and a collider of its own, which replaces the building's single box.</summary>
    private static void Restorable(SceneObject building)
    {
        var seed = building.Name.GetHashCode(StringComparison.Ordinal) & 0xFFFF;
        var any = false;
        foreach (var child in building.Transform.Children.ToArray())
        {
            var piece = child.SceneObject;
            if (StructureOf(piece.Name) is not { } type || piece.GetComponent<MeshFilter>()?.Mesh is not { } mesh) continue;
            var metal = type is StructurePaint.Structure.roof_top or StructurePaint.Structure.roof_side;
            var shared = piece.GetComponent<MeshRenderer>()?.SharedMaterial;
            piece.Tag = CameraCollision.InteractableTag;
            piece.AddComponent<MeshCollider>().Mesh = mesh;
            AimOutline(piece);
            var p = piece.AddComponent<Properties>();
            p.structureType = type;
            p.objectVariations = WornMeshes.Shared(mesh, metal, seed + (int)type);
            p.dstTexture = shared?.GetTexture(Properties.BlendTex);
            p.dstColor = shared?.GetColor(Properties.BlendColour) ?? Color.White;
            p.replacementPrice = ReplacementPrices[(int)type];
            any = true;
        }
        if (any) building.GetComponent<BoxCollider>()?.Destroy();
    }

    /// <summary>The aim highlight of a piece or junk object, off until the player looks at it; traced over the picture by the camera's outline step.</summary>
    private static void AimOutline(SceneObject o)
    {
        var outline = o.AddComponent<Outline>();
        outline.Mode = OutlineMode.Mask;
        outline.Color = AimOutlineColour;
        outline.Width = AimOutlineWidth;
        outline.Enabled = false;
    }

    /// <summary>Each kind of junk's model, collider size and rust, made once for the run: nothing changes them, so every farm and visit shares them.</summary>
    private static readonly ConcurrentDictionary<string, Lazy<(Mesh Mesh, Vector3 Size, Texture Rust)>> JunkLooks = new(StringComparer.Ordinal);

    private const float JunkRust = 0.45f;
    private const int JunkTextureSize = 64;

    private static void JunkObject(Engine engine, Transform place, (string Name, string Asset) kind)
    {
        var (mesh, size, rust) = JunkLooks.GetOrAdd(kind.Name, name => new(() =>
        {
            var (model, box) = JunkModel(name);
            return (model, box, ProceduralTextures.Rust(Color.White, JunkRust, JunkTextureSize, name.Length));
        })).Value;
        var o = engine.Create(kind.Name, place);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Tag = CameraCollision.InteractableTag;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Standard, "junk " + kind.Name) { MainTexture = rust };
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        AimOutline(o);
        o.AddComponent<ObjectSale>().saleable = engine.Assets.Get<Saleable>(kind.Asset);
    }

    /// <summary>A worn-out model for each kind of junk, and the size of its collider.</summary>
    private static (Mesh Mesh, Vector3 Size) JunkModel(string name) => name switch
    {
        "Rusty Barrel" => (new MeshBuilder().Add(Models.Drum(RustBrown), Vector3.Zero).Build(name), new Vector3(0.8f, 1.2f, 0.8f)),
        "Scrap Tyre" => (new MeshBuilder()
            .Add(ProceduralMeshes.Wheel(0.6f, 0.35f, Palette.Tyre, Palette.Steel * 0.6f), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.18f, 0f))
            .Build(name), new Vector3(1.2f, 0.4f, 1.2f)),
        "Broken Cart" => (new MeshBuilder()
            .Add(ProceduralMeshes.BevelledBox(new Vector3(1.6f, 0.5f, 1f), 0.04f), Matrix4x4.CreateRotationZ(0.18f) * Matrix4x4.CreateTranslation(0f, 0.55f, 0f), Palette.Fence * 0.7f)
            .Add(ProceduralMeshes.Wheel(0.38f, 0.12f, Palette.BarkBrown, Palette.Steel * 0.5f), Matrix4x4.CreateTranslation(0.3f, 0.38f, 0.56f))
            .Add(ProceduralMeshes.BevelledBox(new Vector3(1.4f, 0.06f, 0.06f), 0.01f), new Vector3(1.3f, 0.3f, 0f), Palette.BarkBrown)
            .Build(name), new Vector3(1.8f, 1f, 1.2f)),
        "Tin Pile" => (new MeshBuilder()
            .Add(ProceduralMeshes.BevelledBox(new Vector3(1.4f, 0.08f, 0.9f), 0.01f), Matrix4x4.CreateRotationZ(0.1f) * Matrix4x4.CreateTranslation(0f, 0.1f, 0f), Palette.Steel * 0.9f)
            .Add(ProceduralMeshes.BevelledBox(new Vector3(1.2f, 0.08f, 0.8f), 0.01f), Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateRotationX(0.15f) * Matrix4x4.CreateTranslation(0.1f, 0.25f, 0f), RustBrown)
            .Add(ProceduralMeshes.Cylinder(0.2f, 0.5f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.3f, 0.45f, 0.1f), Palette.Steel * 0.7f)
            .Build(name), new Vector3(1.5f, 0.7f, 1f)),
        "Scrap Engine" => (new MeshBuilder()
            .Add(ProceduralMeshes.BevelledBox(new Vector3(1f, 0.7f, 0.7f), 0.06f), new Vector3(0f, 0.35f, 0f), Palette.Steel * 0.5f)
            .Add(ProceduralMeshes.Cylinder(0.12f, 0.5f, 8), new Vector3(-0.25f, 0.9f, 0f), RustBrown)
            .Add(ProceduralMeshes.Cylinder(0.12f, 0.5f, 8), new Vector3(0.25f, 0.9f, 0f), RustBrown)
            .Build(name), new Vector3(1f, 1.1f, 0.7f)),
        _ => (new MeshBuilder()
            .Add(Models.FenceSection(), Matrix4x4.CreateRotationZ(1.2f) * Matrix4x4.CreateTranslation(0.4f, 0.2f, 0f), new Color(0.7f, 0.65f, 0.6f))
            .Build(name), new Vector3(2.5f, 0.6f, 0.6f)),
    };
}
