using System.Numerics;
using Raylib_cs;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using PColor = Tillvale.Platform.Rendering.Color;
using PMesh = Tillvale.Platform.Rendering.Mesh;
using Camera = Tillvale.Platform.Rendering.Camera;
using Material = Tillvale.Platform.Rendering.Material;
using Shader = Tillvale.Platform.Rendering.Shader;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// The shade fill lights the faces turned away from the sun, in every lit program, and leaves the
/// faces the sun reaches as they were: a wall seen against the sun once showed nearly black.
/// </summary>
[Collection(ProgramWarmUpTests.Collection)]
public sealed class ShadeFillTests
{
    public static TheoryData<string> Programs => new() { "Standard", "Blend", "Foliage" };

    [Theory]
    [MemberData(nameof(Programs))]
    public void TheFaceAwayFromTheSunIsFilledAndTheSunlitFaceIsNot(string program)
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -6f);
        var sky = host.Engine.Create("Atmosphere").AddComponent<Atmosphere>();
        sky.FogStart = 500f;
        sky.FogEnd = 600f;
        // The sun low behind the walls, shining towards the camera: the left wall faces the camera and
        // so turns away from the sun; the right wall is turned round to face the sun.
        var sun = host.Engine.Create("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0f, -0.3f, -1f)), Vector3.UnitY);
        sun.AddComponent<Light>();
        var shader = program switch { "Blend" => Shader.Blend, "Foliage" => Shader.Foliage, _ => Shader.Standard };
        var material = new Material(shader, "wall") { Color = new PColor(0.7f, 0.7f, 0.7f) };
        Wall(host.Engine, "Shaded", new Vector3(-1.2f, 0f, 0f), -Vector3.UnitZ, material);
        Wall(host.Engine, "Sunlit", new Vector3(1.2f, 0f, 0f), Vector3.UnitZ, material);

        var seen = new List<(PColor Shaded, PColor Sunlit)>();
        GameWindow.Run(host, "shade fill", _ => GameWindow.Frames(host, () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                seen.Add((At(image, GameWindow.Width / 2 - GameWindow.Width / 8), At(image, GameWindow.Width / 2 + GameWindow.Width / 8)));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            sky.ShadeFill = 0.45f;
            return seen.Count == 2;
        }, limit: 2));

        var (shadedBefore, sunlitBefore) = seen[0];
        var (shadedAfter, sunlitAfter) = seen[1];
        Assert.True(Brightness(shadedAfter) > Brightness(shadedBefore) + 0.1f, $"the shaded wall went from {shadedBefore} to {shadedAfter}");
        Assert.True(MathF.Abs(Brightness(sunlitAfter) - Brightness(sunlitBefore)) < 0.02f, $"the sunlit wall went from {sunlitBefore} to {sunlitAfter}");
    }

    private static PColor At(Image image, int x)
    {
        var c = Raylib.GetImageColor(image, x, GameWindow.Height / 2);
        return new PColor(c.R / 255f, c.G / 255f, c.B / 255f);
    }

    private static float Brightness(PColor c) => (c.R + c.G + c.B) / 3f;

    /// <summary>An upright square of side 2 facing <paramref name="normal"/>, drawn from that side only.</summary>
    private static void Wall(Engine engine, string name, Vector3 at, Vector3 normal, Material material)
    {
        var mesh = new PMesh(name)
        {
            Positions = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
            Normals = [normal, normal, normal, normal],
            Colors = [PColor.White, PColor.White, PColor.White, PColor.White],
            Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
            Triangles = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2],
        };
        var o = engine.Create(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
