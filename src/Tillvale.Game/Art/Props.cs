using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>Puts drawn things into a scene: a mesh with a material at a place, and the common farmyard pieces.</summary>
public static class Props
{
    public const float BarnWidth = 9f;
    public const float BarnDepth = 6f;
    public const float BarnWall = 3.6f;
    public const float BarnGable = 2.4f;

    /// <summary>An object showing <paramref name="mesh"/> with <paramref name="material"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Place(Engine engine, string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var o = engine.Create(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>The sky with its fog band and the sun shining along <paramref name="sunRotation"/>.</summary>
    public static Atmosphere Daylight(Engine engine, float fogStart, float fogEnd, Quaternion sunRotation)
    {
        var sky = engine.Create("Atmosphere").AddComponent<Atmosphere>();
        sky.FogStart = fogStart;
        sky.FogEnd = fogEnd;
        var sun = engine.Create("Sun");
        sun.Transform.Rotation = sunRotation;
        sun.AddComponent<Light>();
        return sky;
    }

    /// <summary>The material that shows a mesh's own vertex colours under the sun.</summary>
    public static Material VertexColour() => new(Shader.Standard, "vertex colour");

    /// <summary>A red plank barn with a corrugated roof.</summary>
    public static void Barn(Engine engine, Vector3 position, float yaw) => Barn(engine, position, yaw, BarnArt.Make());

    /// <summary>A barn drawn with meshes and textures made before, which several scenes may share.</summary>
    public static void Barn(Engine engine, Vector3 position, float yaw, BarnArt art)
    {
        Place(engine, "Barn", art.Walls, new Material(Shader.Standard, "barn planks") { MainTexture = art.Planks }, position, yaw);
        Place(engine, "Barn Roof", art.Roof, new Material(Shader.Standard, "barn roof") { MainTexture = art.Metal }, position + new Vector3(0, BarnWall, 0), yaw);
    }

    /// <summary>Grass to the horizon.</summary>
    public static void Ground(Engine engine) => Ground(engine, GroundArt.Make());

    public static void Ground(Engine engine, GroundArt art) =>
        Place(engine, "Ground", art.Plane, new Material(Shader.Standard, "grass") { MainTexture = art.Grass }, Vector3.Zero);

    /// <summary>The barn's meshes and textures.</summary>
    public sealed record BarnArt(Mesh Walls, Texture Planks, Mesh Roof, Texture Metal)
    {
        public static BarnArt Make() => new(
            Models.BarnWalls(BarnWidth, BarnDepth, BarnWall, BarnGable), ProceduralTextures.Planks(Palette.BarnRed, 6, 128),
            ProceduralMeshes.Roof(BarnWidth, BarnDepth, BarnGable, 0.4f, 0.14f, 0.5f), ProceduralTextures.CorrugatedMetal(Palette.Steel, 8, 64));
    }

    /// <summary>The ground's plane and grass.</summary>
    public sealed record GroundArt(Mesh Plane, Texture Grass)
    {
        public static GroundArt Make() => new(ProceduralMeshes.Plane(400f, 400f, 1, 1, 100f), ProceduralTextures.Grass(Palette.GrassGreen, 128));
    }
}
