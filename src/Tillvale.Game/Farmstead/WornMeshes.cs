using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// Worn-out variations of a building piece's mesh, made from the piece itself: each step sags it
/// more, knocks more holes and missing boards out of it, leaves more boards broken and hanging
/// askew, and stains it (rust on metal, rot on wood). Each step keeps the cells of the one before
/// or fewer, so a more worn piece never costs more to draw.
/// </summary>
public static class WornMeshes
{
    /// <summary>Variations including the intact mesh at index 0.</summary>
    public const int Count = 4;

    /// <summary>Triangles are split until no edge is longer than this, so holes are board-sized.</summary>
    public const float CellSize = 1.2f;

    public const int MaxSplits = 2;

    /// <summary>Share of the cells that fall out, per worn step.</summary>
    public const float HolesPerStep = 0.07f;

    /// <summary>Share of the cells whose board is broken, per worn step: it drops and hangs out of line.</summary>
    public const float BrokenPerStep = 0.08f;

    /// <summary>How far a broken board drops, and how far it leans out of the face, in metres.</summary>
    public const float BrokenDrop = 0.22f;
    public const float BrokenLean = 0.12f;

    /// <summary>Holes are placed on a board's middle: each face is taken this far in along its normal, so both faces of a board lose the same cells.</summary>
    public const float HalfBoard = 0.1f;

    /// <summary>Sag of the top edge, as a share of the piece's height, per worn step.</summary>
    public const float SagPerStep = 0.04f;

    /// <summary>Share of the cells stained, per worn step.</summary>
    public const float StainPerStep = 0.25f;

    public static readonly Color Rust = new(0.62f, 0.3f, 0.12f);
    public static readonly Color Rot = new(0.38f, 0.33f, 0.25f);

    /// <summary>
    /// The variations of a mesh, made once for as long as the mesh lives: a building piece's mesh is
    /// shared by every visit to its farm, and so are its worn variations (nothing changes them). Each
    /// caller gets its own array.
    /// </summary>
    public static Mesh[] Shared(Mesh intact, bool metal, int seed) =>
        [.. Made.GetValue(intact, _ => new()).GetOrAdd((metal, seed), key => new Lazy<Mesh[]>(() => Make(intact, key.Metal, key.Seed))).Value];

    private static readonly ConditionalWeakTable<Mesh, ConcurrentDictionary<(bool Metal, int Seed), Lazy<Mesh[]>>> Made = new();

    public static Mesh[] Make(Mesh intact, bool metal, int seed)
    {
        var fine = Split(intact);
        var variations = new Mesh[Count];
        variations[0] = intact;
        for (var step = 1; step < Count; step++) variations[step] = Wear(fine, step, metal, seed, intact.Name + " worn " + step);
        return variations;
    }

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Colour);

    private static List<Vertex[]> Split(Mesh mesh)
    {
        var triangles = new List<Vertex[]>();
        var hasColours = mesh.Colors.Length == mesh.Positions.Length;
        var hasUvs = mesh.Uvs.Length == mesh.Positions.Length;
        Vertex At(int i) => new(mesh.Positions[i], mesh.Normals.Length > i ? mesh.Normals[i] : Vector3.UnitY,
            hasUvs ? mesh.Uvs[i] : Vector2.Zero, hasColours ? mesh.Colors[i] : Color.White);
        for (var t = 0; t + 2 < mesh.Triangles.Length; t += 3)
            SplitInto(triangles, [At(mesh.Triangles[t]), At(mesh.Triangles[t + 1]), At(mesh.Triangles[t + 2])], 0);
        return triangles;
    }

    private static void SplitInto(List<Vertex[]> into, Vertex[] t, int depth)
    {
        var longest = MathF.Max(Vector3.Distance(t[0].Position, t[1].Position), MathF.Max(Vector3.Distance(t[1].Position, t[2].Position), Vector3.Distance(t[2].Position, t[0].Position)));
        if (depth >= MaxSplits || longest <= CellSize)
        {
            into.Add(t);
            return;
        }
        Vertex Mid(Vertex a, Vertex b) => new((a.Position + b.Position) / 2f, Vector3.Normalize(a.Normal + b.Normal + new Vector3(1e-6f)), (a.Uv + b.Uv) / 2f, Color.Lerp(a.Colour, b.Colour, 0.5f));
        var ab = Mid(t[0], t[1]);
        var bc = Mid(t[1], t[2]);
        var ca = Mid(t[2], t[0]);
        SplitInto(into, [t[0], ab, ca], depth + 1);
        SplitInto(into, [ab, t[1], bc], depth + 1);
        SplitInto(into, [ca, bc, t[2]], depth + 1);
        SplitInto(into, [ab, bc, ca], depth + 1);
    }

    private static Mesh Wear(List<Vertex[]> triangles, int step, bool metal, int seed, string name)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in triangles)
            foreach (var v in t)
            {
                min = Vector3.Min(min, v.Position);
                max = Vector3.Max(max, v.Position);
            }
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = new List<Color>();
        var stain = metal ? Rust : Rot;
        foreach (var t in triangles)
        {
            var centre = (t[0].Position + t[1].Position + t[2].Position) / 3f;
            var normal = t[0].Normal + t[1].Normal + t[2].Normal;
            var middle = normal.LengthSquared() > 1e-12f ? centre - Vector3.Normalize(normal) * HalfBoard : centre;
            // The board's two faces share a cell, so a hole goes right through.
            if (Hash(Cell(middle), seed) < HolesPerStep * step) continue;
            // A broken board drops and leans out at its lower end; both faces go together.
            var broken = Hash(Cell(middle), seed + 31) < BrokenPerStep * step;
            var lean = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) * BrokenLean : Vector3.Zero;
            if (lean.X + lean.Y + lean.Z < 0f) lean = -lean;
            var cellBottom = MathF.Floor(middle.Y / CellSize) * CellSize;
            foreach (var v in t)
            {
                var across = 2f * (v.Position.X - min.X) / size.X - 1f;
                var up = (v.Position.Y - min.Y) / size.Y;
                var sag = SagPerStep * step * size.Y * (1f - across * across) * up;
                var position = v.Position - new Vector3(0f, sag, 0f);
                if (broken)
                {
                    var low = 1f - Math.Clamp((v.Position.Y - cellBottom) / CellSize, 0f, 1f);
                    position += lean * low - new Vector3(0f, BrokenDrop, 0f);
                }
                positions.Add(position);
                normals.Add(v.Normal);
                uvs.Add(v.Uv);
                // Stains by corner, so they fade across the boards instead of following the triangles.
                var stained = Hash(Cell(v.Position), seed + 17) < StainPerStep * step;
                colours.Add(stained ? v.Colour * stain : v.Colour);
            }
        }
        var mesh = new Mesh(name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colours.ToArray(),
            Triangles = Enumerable.Range(0, positions.Count).ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    private static (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>A stable value in 0..1 for a cell.</summary>
    private static float Hash((int X, int Y, int Z) cell, int seed)
    {
        unchecked
        {
            var h = (uint)(cell.X * 73856093 ^ cell.Y * 19349663 ^ cell.Z * 83492791 ^ seed * 2654435761u);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
