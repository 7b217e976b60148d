/*
 * Builds the meshes of four farm implements from simple solids measured in metres. Each public
 * method starts its own MeshBuilder, adds coloured pieces at places given by At, and returns them
 * merged under a fixed name, so the methods share only constants and helpers and need no call
 * order. Ground level is y = 0, which is why the wheels sit at a height equal to their radius.
 * Transforms combine from left to right: a piece is turned about its own origin first and moved
 * afterwards.
 */
using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>
/// The implements a machine pulls or pushes, each one mesh in vertex colours, built around its
/// hitch at the origin: plough, seeder and sprayer trail behind it (towards −z), the harvester head
/// sits in front of its machine (towards +z).
/// </summary>
public static class ImplementModels
{
    /// <summary>Working width of the trailed implements, metres.</summary>
    public const float WorkingWidth = 3f;

    /// <summary>Width of the harvester head, metres.</summary>
    public const float HeadWidth = 4.2f;

    private static readonly Color Frame = new(0.85f, 0.3f, 0.12f);
    private static readonly Color Share = new(0.7f, 0.72f, 0.74f);
    private static readonly Color Hopper = new(0.2f, 0.45f, 0.75f);
    private static readonly Color Tank = new(0.92f, 0.92f, 0.86f);
    private static readonly Color Nozzle = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Reel = new(0.95f, 0.75f, 0.15f);

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Caps the bevel at a quarter of the shortest side so that thin bars keep flat faces: a nozzle
    /// 0.05 wide gets 0.0125 instead of 0.04.
    /// </summary>
    private static Mesh Box(float x, float y, float z) => ProceduralMeshes.BevelledBox(new Vector3(x, y, z), Math.Min(0.04f, Math.Min(x, Math.Min(y, z)) / 4f));

    public static Mesh Plough()
    {
        var b = new MeshBuilder();
        b.Add(Box(0.2f, 0.2f, 1.2f), At(0f, 0.6f, -0.6f), Frame);
        b.Add(Box(WorkingWidth, 0.18f, 0.2f), At(0f, 0.6f, -1.2f), Frame);
        for (var i = 0; i < 5; i++)
        {
            // Spreads five tines evenly, starting 0.3 in from each end: at a width of 3, x runs
            // −1.2, −0.6, 0, 0.6, 1.2. The divisor is the tine count less one, so it must change
            // with the loop limit.
            var x = -WorkingWidth / 2f + 0.3f + i * (WorkingWidth - 0.6f) / 4f;
            var z = -1.2f - (i % 2) * 0.35f;
            b.Add(Box(0.1f, 0.5f, 0.12f), At(x, 0.35f, z), Frame);
            b.Add(ProceduralMeshes.Wedge(new Vector3(0.26f, 0.16f, 0.5f)), Matrix4x4.CreateRotationY(0.5f) * At(x, 0.08f, z - 0.1f), Share);
        }
        // The quarter turn about Y carries the wheel's Z axis onto X. Its colours go to the wheel
        // builder, so Add gets none.
        b.Add(ProceduralMeshes.Wheel(0.3f, 0.16f, Palette.Tyre, Frame), Matrix4x4.CreateRotationY(MathF.PI / 2f) * At(WorkingWidth / 2f + 0.1f, 0.3f, -1.6f));
        return b.Build("plough");
    }

    public static Mesh Seeder()
    {
        var b = new MeshBuilder();
        b.Add(Box(0.2f, 0.2f, 1f), At(0f, 0.55f, -0.5f), Frame);
        b.Add(Box(WorkingWidth, 0.16f, 0.2f), At(0f, 0.5f, -1.1f), Frame);
        b.Add(Box(WorkingWidth * 0.85f, 0.7f, 0.7f), At(0f, 1.05f, -1.35f), Hopper);
        // The lid rests on the hopper: hopper top 1.05 + 0.35 = 1.40, plus half the lid's 0.08
        // gives 1.44. Moving or resizing the hopper means moving this too.
        b.Add(Box(WorkingWidth * 0.88f, 0.08f, 0.78f), At(0f, 1.44f, -1.35f), Palette.Trim);
        for (var i = 0; i < 6; i++)
        {
            var x = -WorkingWidth / 2f + 0.25f + i * (WorkingWidth - 0.5f) / 5f;
            b.Add(ProceduralMeshes.Cylinder(0.04f, 0.5f, 6), At(x, 0.2f, -1.1f), Nozzle);
            b.Add(ProceduralMeshes.Wheel(0.15f, 0.05f, Palette.Tyre, Share, lugs: 6), Matrix4x4.CreateRotationY(MathF.PI / 2f) * At(x, 0.15f, -1.75f));
        }
        return b.Build("seeder");
    }

    public static Mesh Sprayer()
    {
        var b = new MeshBuilder();
        b.Add(Box(0.2f, 0.2f, 1f), At(0f, 0.55f, -0.5f), Frame);
        b.Add(ProceduralMeshes.Cylinder(0.45f, 1.2f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f) * At(0f, 1f, -1.2f), Tank);
        b.Add(ProceduralMeshes.Cylinder(0.15f, 0.12f, 10), At(0f, 1.45f, -1.2f), Frame);
        b.Add(Box(WorkingWidth, 0.08f, 0.08f), At(0f, 0.55f, -1.9f), Frame);
        for (var i = 0; i < 9; i++)
            b.Add(Box(0.05f, 0.2f, 0.05f), At(-WorkingWidth / 2f + 0.1f + i * (WorkingWidth - 0.2f) / 8f, 0.42f, -1.9f), Nozzle);
        foreach (var side in new[] { -1f, 1f })
            b.Add(ProceduralMeshes.Wheel(0.35f, 0.18f, Palette.Tyre, Frame), Matrix4x4.CreateRotationY(MathF.PI / 2f) * At(side * 0.62f, 0.35f, -1.2f));
        return b.Build("sprayer");
    }

    public static Mesh HarvesterHead()
    {
        var b = new MeshBuilder();
        b.Add(Box(HeadWidth, 0.12f, 1.4f), At(0f, 0.12f, 0.7f), Frame);
        b.Add(Box(HeadWidth, 0.6f, 0.1f), At(0f, 0.45f, 0f), Frame);
        foreach (var side in new[] { -1f, 1f })
            b.Add(ProceduralMeshes.Wedge(new Vector3(0.12f, 0.6f, 1.4f)), At(side * HeadWidth / 2f, 0.45f, 0.7f), Frame);
        b.Add(ProceduralMeshes.Cylinder(0.18f, HeadWidth - 0.3f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(0f, 0.35f, 0.4f), Share);
        b.Add(ProceduralMeshes.Cylinder(0.3f, HeadWidth - 0.4f, 8, smooth: false), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(0f, 0.9f, 0.9f), Reel);
        // Ten points with nine gaps between them: x runs from −1.9 to 1.9 in steps of 3.8 / 9,
        // about 0.42.
        for (var i = 0; i < 10; i++)
            b.Add(ProceduralMeshes.Wedge(new Vector3(0.1f, 0.06f, 0.3f)), At(-HeadWidth / 2f + 0.2f + i * (HeadWidth - 0.4f) / 9f, 0.1f, 1.5f), Share);
        return b.Build("harvester head");
    }
}
