using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>
/// Low-poly meshes made in code, centred on their own origin unless said otherwise, with flat
/// faces, outward normals and texture coordinates in world units (times <c>uvScale</c>).
/// </summary>
public static class ProceduralMeshes
{
    public const int DefaultSegments = 20;

    /// <summary>A box of the given size.</summary>
    public static Mesh Box(Vector3 size, float uvScale = 1f) => BevelledBox(size, 0f, uvScale);

    /// <summary>A box whose edges and corners are cut off by <paramref name="bevel"/>, the toy-like look of the machines.</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel, float uvScale = 1f)
    {
        var h = size / 2f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var i = h - new Vector3(bevel);
        var b = new MeshBuilder();
        for (var axis = 0; axis < 3; axis++)
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                b.Face([
                    Point(axis, s * h[axis], u, -i[u], v, -i[v]),
                    Point(axis, s * h[axis], u, i[u], v, -i[v]),
                    Point(axis, s * h[axis], u, i[u], v, i[v]),
                    Point(axis, s * h[axis], u, -i[u], v, i[v]),
                ], Vector3.Zero, uvScale);
            }
        if (bevel <= 0f) return b.Build("box");
        for (var a = 0; a < 3; a++)
        {
            int c = (a + 1) % 3, d = (a + 2) % 3;
            foreach (var sa in (ReadOnlySpan<float>)[-1f, 1f])
                foreach (var sc in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Face([
                        Point(a, sa * h[a], c, sc * i[c], d, -i[d]),
                        Point(a, sa * h[a], c, sc * i[c], d, i[d]),
                        Point(a, sa * i[a], c, sc * h[c], d, i[d]),
                        Point(a, sa * i[a], c, sc * h[c], d, -i[d]),
                    ], Vector3.Zero, uvScale);
        }
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var sy in (ReadOnlySpan<float>)[-1f, 1f])
                foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
                    b.Face([
                        new(sx * h.X, sy * i.Y, sz * i.Z),
                        new(sx * i.X, sy * h.Y, sz * i.Z),
                        new(sx * i.X, sy * i.Y, sz * h.Z),
                    ], Vector3.Zero, uvScale);
        return b.Build("bevelled box");
    }

    /// <summary>A cylinder standing on the Y axis, centred; <paramref name="smooth"/> rounds the side's shading.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = DefaultSegments, bool smooth = true, float uvScale = 1f)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var half = height / 2f;
        var perimeter = MathF.Tau * radius;
        for (var s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            if (smooth)
            {
                float u0 = perimeter * s / segments * uvScale, u1 = perimeter * (s + 1) / segments * uvScale;
                var v0 = b.AddVertex(d0 * radius + new Vector3(0, -half, 0), d0, new(u0, 0), b.Tint);
                var v1 = b.AddVertex(d1 * radius + new Vector3(0, -half, 0), d1, new(u1, 0), b.Tint);
                var v2 = b.AddVertex(d1 * radius + new Vector3(0, half, 0), d1, new(u1, height * uvScale), b.Tint);
                var v3 = b.AddVertex(d0 * radius + new Vector3(0, half, 0), d0, new(u0, height * uvScale), b.Tint);
                // Seen from outside, going round by increasing angle runs right to left.
                b.AddTriangle(v0, v2, v1);
                b.AddTriangle(v0, v3, v2);
            }
            else
                b.Face([d0 * radius + new Vector3(0, -half, 0), d1 * radius + new Vector3(0, -half, 0),
                        d1 * radius + new Vector3(0, half, 0), d0 * radius + new Vector3(0, half, 0)], Vector3.Zero, uvScale);
        }
        var top = new Vector3[segments];
        var bottom = new Vector3[segments];
        for (var s = 0; s < segments; s++)
        {
            var a = MathF.Tau * s / segments;
            top[s] = new Vector3(MathF.Cos(a) * radius, half, MathF.Sin(a) * radius);
            bottom[s] = top[s] with { Y = -half };
        }
        b.Face(top, Vector3.Zero, uvScale);
        b.Face(bottom, Vector3.Zero, uvScale);
        return b.Build("cylinder");
    }

    /// <summary>
    /// A tyre on the X axis (its axle) with chunky chevron tread lugs and a hub: the tyre in
    /// <paramref name="tyre"/>, the hub in <paramref name="hub"/>, so one wheel is one mesh.
    /// </summary>
    public static Mesh Wheel(float radius, float width, Color tyre, Color hub, int lugs = 16, float treadDepth = 0.08f)
    {
        var onAxle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var b = new MeshBuilder();
        var core = radius - treadDepth;
        b.Add(Cylinder(core, width, Math.Max(DefaultSegments, lugs * 2), smooth: true), onAxle, tyre);
        b.Add(Cylinder(core * 0.62f, width * 1.04f, 14, smooth: false), onAxle, hub);
        b.Add(Cylinder(core * 0.22f, width * 1.12f, 8, smooth: false), onAxle, hub * 0.8f);
        var lug = BevelledBox(new Vector3(width * 0.5f, treadDepth * 2f, MathF.Tau * radius / lugs * 0.45f), treadDepth * 0.3f);
        for (var l = 0; l < lugs; l++)
        {
            var angle = MathF.Tau * l / lugs;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The two halves of each lug lean against each other: the chevron of a tractor tyre.
                var place = Matrix4x4.CreateRotationY(side * 0.45f)
                    * Matrix4x4.CreateTranslation(side * width * 0.24f, core, 0f)
                    * Matrix4x4.CreateRotationX(angle + (side > 0 ? MathF.Tau / lugs / 2f : 0f));
                b.Add(lug, place, tyre);
            }
        }
        return b.Build("wheel");
    }

    /// <summary>A ramp: full height at the back (−Z), down to nothing at the front (+Z); sits on y = 0.</summary>
    public static Mesh Wedge(Vector3 size, float uvScale = 1f)
    {
        var h = size / 2f;
        var inside = new Vector3(0, size.Y / 3f, -h.Z / 3f);
        Vector3 bl = new(-h.X, 0, -h.Z), br = new(h.X, 0, -h.Z), fl = new(-h.X, 0, h.Z), fr = new(h.X, 0, h.Z);
        Vector3 tl = new(-h.X, size.Y, -h.Z), tr = new(h.X, size.Y, -h.Z);
        var b = new MeshBuilder();
        b.Face([bl, br, fr, fl], inside, uvScale);
        b.Face([bl, br, tr, tl], inside, uvScale);
        b.Face([tl, tr, fr, fl], inside, uvScale);
        b.Face([bl, tl, fl], inside, uvScale);
        b.Face([br, tr, fr], inside, uvScale);
        return b.Build("wedge");
    }

    /// <summary>
    /// A gable roof with its ridge along X: two slopes of <paramref name="thickness"/> reaching
    /// <paramref name="overhang"/> past a footprint of <paramref name="width"/> × <paramref name="depth"/>; the eaves sit on y = 0.
    /// </summary>
    public static Mesh Roof(float width, float depth, float height, float overhang = 0.3f, float thickness = 0.12f, float uvScale = 1f)
    {
        var halfW = width / 2f + overhang;
        var halfD = depth / 2f;
        var run = halfD + overhang;
        var rise = height * run / halfD;
        var b = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Vector3 ridge = new(0, height, 0), eave = new(0, height - rise, side * run);
            var up = new Vector3(0, thickness, 0);
            Vector3[] slab =
            [
                ridge with { X = -halfW }, ridge with { X = halfW }, eave with { X = halfW }, eave with { X = -halfW },
                (ridge + up) with { X = -halfW }, (ridge + up) with { X = halfW }, (eave + up) with { X = halfW }, (eave + up) with { X = -halfW },
            ];
            var inside = (ridge + eave + up) / 2f;
            b.Face([slab[4], slab[5], slab[6], slab[7]], inside, uvScale);
            b.Face([slab[0], slab[1], slab[2], slab[3]], inside, uvScale);
            b.Face([slab[2], slab[3], slab[7], slab[6]], inside, uvScale);
            b.Face([slab[0], slab[3], slab[7], slab[4]], inside, uvScale);
            b.Face([slab[1], slab[2], slab[6], slab[5]], inside, uvScale);
        }
        return b.Build("roof");
    }

    /// <summary>The triangular end wall under a gable roof, in the XY plane, base on y = 0, both faces.</summary>
    public static Mesh Gable(float depth, float height, float thickness = 0.1f, float uvScale = 1f)
    {
        var b = new MeshBuilder();
        var hd = depth / 2f;
        var ht = thickness / 2f;
        Vector3[] front = [new(-hd, 0, -ht), new(hd, 0, -ht), new(0, height, -ht)];
        Vector3[] back = [new(-hd, 0, ht), new(hd, 0, ht), new(0, height, ht)];
        var inside = new Vector3(0, height / 3f, 0);
        b.Face(front, inside, uvScale);
        b.Face(back, inside, uvScale);
        b.Face([front[0], front[1], back[1], back[0]], inside, uvScale);
        b.Face([front[1], front[2], back[2], back[1]], inside, uvScale);
        b.Face([front[2], front[0], back[0], back[2]], inside, uvScale);
        return b.Build("gable");
    }

    /// <summary>A flat grid facing up on y = 0, <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells, texture coordinates 0..<paramref name="uvTiles"/>.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float uvTiles = 1f)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (var z = 0; z <= cellsZ; z++)
            for (var x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v) * uvTiles, Color.White);
            }
        for (var z = 0; z < cellsZ; z++)
            for (var x = 0; x < cellsX; x++)
            {
                var i = z * (cellsX + 1) + x;
                var j = i + cellsX + 1;
                b.AddTriangle(i, j, i + 1);
                b.AddTriangle(i + 1, j, j + 1);
            }
        return b.Build("plane");
    }

    /// <summary>Merges placed, tinted parts into one mesh (one draw for a whole machine or building).</summary>
    public static Mesh Merge(string name, params (Mesh Part, Matrix4x4 Transform, Color Tint)[] parts)
    {
        var b = new MeshBuilder();
        foreach (var (part, transform, tint) in parts) b.Add(part, transform, tint);
        return b.Build(name);
    }

    private static Vector3 Point(int a, float va, int b, float vb, int c, float vc)
    {
        var p = Vector3.Zero;
        p[a] = va;
        p[b] = vb;
        p[c] = vc;
        return p;
    }
}
