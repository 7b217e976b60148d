using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>
/// Gathers placed, tinted meshes of scenery that never moves and share one material into a few
/// merged meshes, so a whole farmyard of trees, fences and props draws in a handful of calls instead
/// of one per object. Pieces are merged by the square of ground they stand on, so the renderer can
/// leave out the squares behind the camera instead of shading the whole farm's scenery every frame.
/// </summary>
public sealed class StaticBatch(string name, Material material, float cellSize = StaticBatch.CellSize)
{
    /// <summary>Metres across each square of merged scenery: big enough for few draws, small enough to cull.</summary>
    public const float CellSize = 64f;

    private readonly SortedDictionary<(int X, int Z), List<MeshBuilder>> cells = new();

    public void Add(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var key = ((int)MathF.Floor(placement.M41 / cellSize), (int)MathF.Floor(placement.M43 / cellSize));
        if (!cells.TryGetValue(key, out var builders)) cells[key] = builders = [new MeshBuilder()];
        if (builders[^1].VertexCount + mesh.VertexCount > MeshBuilder.MaxVertices) builders.Add(new MeshBuilder());
        builders[^1].Add(mesh, placement, tint);
    }

    /// <summary>Adds <paramref name="mesh"/> turned by <paramref name="yaw"/> degrees, scaled, at <paramref name="position"/>.</summary>
    public void Add(Mesh mesh, Vector3 position, float yaw = 0f, float scale = 1f, Color? tint = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * Rotations.DegToRad) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Puts the merged meshes in the scene under <paramref name="parent"/>.</summary>
    public void Build(Engine engine, Transform? parent = null)
    {
        var meshes = cells.Values.SelectMany(b => b).Where(b => b.VertexCount > 0).ToList();
        for (var i = 0; i < meshes.Count; i++)
        {
            var o = engine.Create(meshes.Count == 1 ? name : $"{name} {i + 1}", parent);
            o.AddComponent<MeshFilter>().Mesh = meshes[i].Build(name);
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
