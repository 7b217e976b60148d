using System.Numerics;

namespace Tillvale.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions with optional normals, tangents, colours and texture coordinates,
/// and an index list of triangles (three indices each, clockwise seen from the front). Hosts upload
/// it and upload again whenever <see cref="Version"/> changes, so a dynamic mesh calls
/// <see cref="MarkChanged"/> after editing its arrays.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector4[] Tangents { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public int[] Triangles { get; set; } = [];

    /// <summary>Kept from frame to frame and edited in place (marks, trails): hosts use a dynamic buffer.</summary>
    public bool Dynamic { get; set; }

    public int Version { get; private set; }

    public int VertexCount => Positions.Length;

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Recomputes the bounds and tells hosts to upload the mesh again.</summary>
    public void MarkChanged()
    {
        if (Positions.Length == 0) Bounds = (Vector3.Zero, Vector3.Zero);
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Bounds = (min, max);
        }
        Version++;
    }

    /// <summary>Smooth normals from the triangles, each vertex the area-weighted mean of its faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Positions.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }
}
