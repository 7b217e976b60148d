using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>
/// Whole models built from the procedural parts, each merged into one mesh coloured by vertex so it
/// draws in one call: chunky toy-like machines with bevelled edges and big tyres, and farm scenery.
/// </summary>
public static class Models
{
    /// <summary>A small tractor facing +Z, wheels on y = 0, about 2 wide, 2.6 high and 3.6 long.</summary>
    public static Mesh Tractor(Color body, Color accent)
    {
        var b = new MeshBuilder();
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.1f, 0.8f, 2.4f), 0.14f), new Vector3(0, 1.05f, 0.35f), body);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.2f, 0.18f, 0.9f), 0.06f), new Vector3(0, 1.5f, 1.05f), body * 0.9f);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.0f, 0.22f, 0.12f), 0.04f), new Vector3(0, 0.95f, 1.57f), Palette.Steel);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.5f, 0.35f, 1.3f), 0.1f), new Vector3(0, 1.25f, -0.85f), body);
        // The cab: dark glass between four posts under a roof in the accent colour.
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.3f, 0.95f, 1.1f), 0.05f), new Vector3(0, 1.9f, -0.85f), Palette.Glass);
        foreach (var x in (ReadOnlySpan<float>)[-0.66f, 0.66f])
            foreach (var z in (ReadOnlySpan<float>)[-1.42f, -0.28f])
                b.Add(ProceduralMeshes.BevelledBox(new Vector3(0.1f, 1.0f, 0.1f), 0.03f), new Vector3(x, 1.9f, z), accent * 0.9f);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.55f, 0.14f, 1.35f), 0.06f), new Vector3(0, 2.45f, -0.85f), accent);
        b.Add(ProceduralMeshes.Cylinder(0.06f, 0.9f, 10), new Vector3(0.35f, 1.85f, 1.2f), Palette.Tyre);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(1.9f, 0.12f, 0.9f), 0.04f), new Vector3(0, 1.5f, -0.85f), body * 0.8f);
        var rear = ProceduralMeshes.Wheel(0.78f, 0.5f, Palette.Tyre, accent, lugs: 14, treadDepth: 0.1f);
        var front = ProceduralMeshes.Wheel(0.45f, 0.32f, Palette.Tyre, accent, lugs: 10, treadDepth: 0.06f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Add(rear, new Vector3(side * 0.95f, 0.78f, -0.85f));
            b.Add(front, new Vector3(side * 0.7f, 0.45f, 1.1f));
        }
        return b.Build("tractor");
    }

    /// <summary>A barn's walls and gables, footprint <paramref name="width"/> × <paramref name="depth"/>; the roof is apart so it can take its own material.</summary>
    public static Mesh BarnWalls(float width, float depth, float wallHeight, float gableHeight)
    {
        var b = new MeshBuilder();
        b.Add(ProceduralMeshes.Box(new Vector3(width, wallHeight, depth), 0.25f), new Vector3(0, wallHeight / 2f, 0));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            b.Add(ProceduralMeshes.Gable(depth, gableHeight, 0.1f, 0.25f),
                Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * (width / 2f - 0.05f), wallHeight, 0));
        // Doors with white trim on the front gable end.
        b.Add(ProceduralMeshes.Box(new Vector3(0.12f, wallHeight * 0.75f, depth * 0.42f), 0.25f), new Vector3(width / 2f + 0.03f, wallHeight * 0.375f, 0), Palette.BarnRed * 0.8f);
        b.Add(ProceduralMeshes.Box(new Vector3(0.16f, 0.16f, depth * 0.46f), 0.25f), new Vector3(width / 2f + 0.05f, wallHeight * 0.75f, 0), Palette.Trim);
        foreach (var z in (ReadOnlySpan<float>)[-1f, 1f])
            b.Add(ProceduralMeshes.Box(new Vector3(0.16f, wallHeight * 0.75f, 0.16f), 0.25f), new Vector3(width / 2f + 0.05f, wallHeight * 0.375f, z * depth * 0.22f), Palette.Trim);
        return b.Build("barn walls");
    }

    /// <summary>A simple tree: a trunk and two stacked, bevelled leafy blocks.</summary>
    public static Mesh Tree(float height)
    {
        var b = new MeshBuilder();
        b.Add(ProceduralMeshes.Cylinder(0.18f * height / 5f + 0.1f, height * 0.45f, 8, smooth: false), new Vector3(0, height * 0.225f, 0), Palette.BarkBrown);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(height * 0.5f, height * 0.4f, height * 0.5f), height * 0.1f), new Vector3(0, height * 0.55f, 0), Palette.LeafGreen);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(height * 0.32f, height * 0.3f, height * 0.32f), height * 0.07f),
            Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(0, height * 0.85f, 0), Palette.LeafGreen * 1.12f);
        return b.Build("tree");
    }

    /// <summary>One fence section along X: two posts and two rails, 2.5 long.</summary>
    public static Mesh FenceSection()
    {
        var b = new MeshBuilder();
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(0.16f, 1.1f, 0.16f), 0.03f), new Vector3(-1.25f, 0.55f, 0), Palette.Fence);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(2.5f, 0.12f, 0.06f), 0.02f), new Vector3(0, 0.8f, 0), Palette.Fence * 1.08f);
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(2.5f, 0.12f, 0.06f), 0.02f), new Vector3(0, 0.45f, 0), Palette.Fence * 1.08f);
        return b.Build("fence");
    }

    /// <summary>A round hay bale lying on its side, along X.</summary>
    public static Mesh HayBale(float radius = 0.6f, float length = 1.1f)
    {
        var b = new MeshBuilder();
        b.Add(ProceduralMeshes.Cylinder(radius, length, 16), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, radius, 0), Palette.WheatGold);
        return b.Build("hay bale");
    }

    /// <summary>An oil drum standing up, with two rolled hoops.</summary>
    public static Mesh Drum(Color colour)
    {
        var b = new MeshBuilder();
        b.Add(ProceduralMeshes.Cylinder(0.4f, 1.2f, 16), new Vector3(0, 0.6f, 0), colour);
        foreach (var y in (ReadOnlySpan<float>)[0.35f, 0.85f])
            b.Add(ProceduralMeshes.Cylinder(0.42f, 0.06f, 16), new Vector3(0, y, 0), colour * 0.8f);
        return b.Build("drum");
    }
}
