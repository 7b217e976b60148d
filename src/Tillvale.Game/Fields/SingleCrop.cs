using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>The tags and parts of a single crop object from the "Farm-Crop" pool; its tag is its growth state.</summary>
public static class SingleCrop
{
    public const string PoolTag = "Farm-Crop";
    public const string Plant1 = "FCX1";
    public const string Plant2 = "FCX2";
    public const string SeedPart = "Seed";
    public const string Seed = "Wheat-Seed";
    public const string SeedWet = "Wheat-Seed-Wet";
    public const string Tiller = "Wheat-Tiller";
    public const string TillerWet = "Wheat-Tiller-Wet";
    public const string Extend = "Wheat-Extend";
    public const string ExtendWet = "Wheat-Extend-Wet";
    public const string Ripe = "Wheat-Ripe";
    public const string Residue = "Wheat-Residue";
    public const string GrownCrop = "Grown-Crop";
    public const string CropGround = "CropGround";
    public const string EmissionColour = "_EmisColor";

    public static MeshRenderer? Part(SceneObject crop, string name) => crop.Transform.Find(name)?.SceneObject.GetComponent<MeshRenderer>();

    public static void Show(SceneObject crop, string name, bool shown)
    {
        if (Part(crop, name) is { } r) r.Enabled = shown;
    }

    /// <summary>Sets the glow colour on the crop's own copies of its three parts' materials.</summary>
    public static void Glow(SceneObject crop, Color colour)
    {
        foreach (var name in new[] { Plant1, Plant2, SeedPart })
            Part(crop, name)?.Material?.SetColor(EmissionColour, colour);
    }
}
