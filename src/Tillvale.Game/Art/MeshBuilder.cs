using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>
/// Collects triangles into one mesh: flat faces with their own normals, smooth strips, and whole
/// meshes placed, scaled and tinted (so a machine of many parts is one mesh and one draw).
/// Faces are given counter-clockwise seen from outside and stored clockwise, as meshes expect.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Hosts index meshes with 16 bits.</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => positions.Count;

    /// <summary>The tint given to faces added from now on.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>A flat convex polygon, corners in order; it is turned to face away from <paramref name="inside"/>.</summary>
    public MeshBuilder Face(ReadOnlySpan<Vector3> corners, Vector3 inside, float uvScale = 1f)
    {
        var normal = Vector3.Normalize(Vector3.Cross(corners[2] - corners[0], corners[1] - corners[0]));
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var flip = Vector3.Dot(normal, centre - inside) < 0f;
        if (flip) normal = -normal;
        var first = positions.Count;
        foreach (var c in corners) AddVertex(c, normal, PlanarUv(c, normal) * uvScale, Tint);
        for (var i = 1; i + 1 < corners.Length; i++)
            if (flip) AddTriangle(first, first + i, first + i + 1);
            else AddTriangle(first, first + i + 1, first + i);
        return this;
    }

    /// <summary>A vertex as it is; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Adds a mesh placed by <paramref name="transform"/> (row-vector, scale-rotate-translate) and multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color? tint = null)
    {
        if (positions.Count + part.VertexCount > MaxVertices)
            throw new InvalidOperationException($"Merging '{part.Name}' would pass {MaxVertices} vertices.");
        var colour = tint ?? Color.White;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring transform turns faces inside out; swapping two corners turns them back.
        var mirrored = transform.GetDeterminant() < 0f;
        var first = positions.Count;
        for (var i = 0; i < part.VertexCount; i++)
        {
            var n = i < part.Normals.Length ? Vector3.TransformNormal(part.Normals[i], normalMatrix) : Vector3.UnitY;
            AddVertex(
                Vector3.Transform(part.Positions[i], transform),
                n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY,
                i < part.Uvs.Length ? part.Uvs[i] : Vector2.Zero,
                (i < part.Colors.Length ? part.Colors[i] : Color.White) * colour);
        }
        for (var i = 0; i + 2 < part.Triangles.Length; i += 3)
            if (mirrored) AddTriangle(first + part.Triangles[i], first + part.Triangles[i + 2], first + part.Triangles[i + 1]);
            else AddTriangle(first + part.Triangles[i], first + part.Triangles[i + 1], first + part.Triangles[i + 2]);
        return this;
    }

    public MeshBuilder Add(Mesh part, Vector3 position, Color? tint = null) => Add(part, Matrix4x4.CreateTranslation(position), tint);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Texture coordinates projected along the face's main axis, in world units.</summary>
    private static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z * MathF.Sign(n.Y));
        if (a.X >= a.Z) return new Vector2(-p.Z * MathF.Sign(n.X), p.Y);
        return new Vector2(p.X * MathF.Sign(n.Z), p.Y);
    }
}
