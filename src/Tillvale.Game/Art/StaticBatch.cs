using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>
/// Gathers placed, tinted meshes of scenery that never moves and share one material into as few
/// meshes as the vertex limit allows, so a whole farmyard of trees, fences and props draws in a
/// handful of calls instead of one per object.
/// </summary>
public sealed class StaticBatch(string name, Material material)
{
    private readonly List<MeshBuilder> builders = [new()];

    public void Add(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        if (builders[^1].VertexCount + mesh.VertexCount > MeshBuilder.MaxVertices) builders.Add(new MeshBuilder());
        builders[^1].Add(mesh, placement, tint);
    }

    /// <summary>Adds <paramref name="mesh"/> turned by <paramref name="yaw"/> degrees, scaled, at <paramref name="position"/>.</summary>
    public void Add(Mesh mesh, Vector3 position, float yaw = 0f, float scale = 1f, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * Rotations.DegToRad) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Puts the merged meshes in the scene under <paramref name="parent"/>.</summary>
    public void Build(Engine engine, Transform? parent = null)
    {
        for (var i = 0; i < builders.Count; i++)
        {
            if (builders[i].VertexCount == 0) continue;
            var o = engine.Create(builders.Count == 1 ? name : $"{name} {i + 1}", parent);
            o.AddComponent<MeshFilter>().Mesh = builders[i].Build(name);
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
