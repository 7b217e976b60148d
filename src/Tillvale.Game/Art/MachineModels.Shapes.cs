using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>The shapes of the machines' parts, each part its own mesh around its own centre.</summary>
public static partial class MachineModels
{
    private static readonly Color Dark = new(0.24f, 0.23f, 0.22f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.7f);
    private static readonly Color TailLamp = new(0.85f, 0.12f, 0.08f);
    private static readonly Color Beacon = new(1f, 0.55f, 0.05f);
    private static readonly Color Mud = new(0.36f, 0.26f, 0.16f);
    private static readonly Color RustPatch = new(0.55f, 0.3f, 0.14f);
    private static readonly Color Hay = new(0.86f, 0.74f, 0.4f);

    /// <summary>
    /// Pieces of one part or dressing, merged into one mesh around its centre. The first piece's colour
    /// is the part's paint (its material's "_Colour"); the vertices carry only each piece's shade of it,
    /// so a diagnosis or wear tint on the material reads clearly over the whole part.
    /// </summary>
    private sealed class Shape(Vector3 centre)
    {
        private const float MinShade = 0.2f;
        private const float MaxShade = 1.6f;

        private readonly MeshBuilder builder = new();
        private Color? paint;

        public Vector3 Centre { get; } = centre;

        public Color Paint => paint ?? Color.White;

        public Shape Box(Vector3 size, Vector3 offset, Color colour, float bevel = 0.05f) =>
            Add(ProceduralMeshes.BevelledBox(size, bevel), Matrix4x4.CreateTranslation(offset), colour);

        /// <summary>A cylinder lying along X.</summary>
        public Shape AlongX(float radius, float length, Vector3 offset, Color colour, int segments = 14) =>
            Add(ProceduralMeshes.Cylinder(radius, length, segments), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(offset), colour);

        public Shape Upright(float radius, float height, Vector3 offset, Color colour, int segments = 14) =>
            Add(ProceduralMeshes.Cylinder(radius, height, segments), Matrix4x4.CreateTranslation(offset), colour);

        /// <summary>A cylinder lying along Z.</summary>
        public Shape AlongZ(float radius, float length, Vector3 offset, Color colour, int segments = 14) =>
            Add(ProceduralMeshes.Cylinder(radius, length, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(offset), colour);

        public Shape Tilted(Mesh mesh, Matrix4x4 place, Color colour) => Add(mesh, place, colour);

        /// <summary>A wheel keeps its own tyre and hub colours; its paint is the hub's.</summary>
        public Shape Wheel(float radius, float width, Color hub)
        {
            paint ??= Color.White;
            builder.Add(ProceduralMeshes.Wheel(radius, width, Palette.Tyre, hub, lugs: radius > 0.7f ? 14 : 10, treadDepth: radius * 0.12f), Vector3.Zero);
            return this;
        }

        /// <summary>The mesh at the machine's scale, and where its object sits.</summary>
        public (Mesh Mesh, Vector3 Position) Build(string name, float scale) =>
            (new MeshBuilder().Add(builder.Build(name), Matrix4x4.CreateScale(scale)).Build(name), Centre * scale);

        private Shape Add(Mesh mesh, Matrix4x4 place, Color colour)
        {
            paint ??= colour;
            builder.Add(mesh, place, Shade(colour));
            return this;
        }

        /// <summary>The piece's brightness against the paint, as a grey.</summary>
        private Color Shade(Color colour)
        {
            static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            var shade = Math.Clamp(Luma(colour) / MathF.Max(0.01f, Luma(Paint)), MinShade, MaxShade);
            return new Color(shade, shade, shade);
        }
    }

    /// <summary>The shape of a named part of a tractor, or null for a name the tractor does not know.</summary>
    private static Shape? TractorPart(string name, MachineLook look)
    {
        var body = look.Body;
        var r = look.RearWheel;
        var f = look.FrontWheel;
        var rearX = 0.72f + r * 0.32f;
        return name switch
        {
            "Engine" => new Shape(new(0f, 1.0f, 0.6f)).Box(new(0.84f, 0.55f, 1.25f), Vector3.Zero, Palette.Steel * 0.8f, 0.08f)
                .AlongX(0.08f, 0.9f, new(0f, 0.12f, 0.3f), Dark).AlongX(0.08f, 0.9f, new(0f, 0.12f, -0.2f), Dark),
            "Radiator" => new Shape(new(0f, 1.05f, 1.42f)).Box(new(0.95f, 0.62f, 0.16f), Vector3.Zero, Dark, 0.04f)
                .Box(new(0.8f, 0.06f, 0.04f), new(0f, 0.15f, 0.09f), Palette.Steel).Box(new(0.8f, 0.06f, 0.04f), new(0f, -0.05f, 0.09f), Palette.Steel),
            "Battery" => new Shape(new(0.6f, 1.05f, 0.05f)).Box(new(0.3f, 0.26f, 0.36f), Vector3.Zero, Dark, 0.03f)
                .Upright(0.04f, 0.08f, new(0f, 0.16f, 0.1f), TailLamp, 8).Upright(0.04f, 0.08f, new(0f, 0.16f, -0.1f), Palette.Steel, 8),
            "Hood" => new Shape(new(0f, 1.38f, 0.62f)).Box(new(1.08f, 0.2f, 1.55f), Vector3.Zero, body, 0.08f)
                .Box(new(0.1f, 0.04f, 1.4f), new(0f, 0.11f, 0f), look.Trim, 0.02f),
            "Cabin" => Cabin(look, new(0f, 1.95f, -0.85f), new(1.45f, 1.1f, 1.25f)),
            "Seat" => new Shape(new(0f, 1.55f, -1.0f)).Box(new(0.5f, 0.12f, 0.5f), Vector3.Zero, Dark, 0.05f)
                .Box(new(0.5f, 0.5f, 0.1f), new(0f, 0.3f, -0.25f), Dark, 0.05f),
            "Steering Wheel" => new Shape(new(0f, 1.8f, -0.45f))
                .Tilted(ProceduralMeshes.Cylinder(0.22f, 0.05f, 18), Matrix4x4.CreateRotationX(-0.6f), Dark)
                .Tilted(ProceduralMeshes.Cylinder(0.035f, 0.5f, 8), Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0f, -0.22f, 0.14f), Palette.Steel),
            "Front Left Wheel" => new Shape(new(-0.72f, f, 1.05f)).Wheel(f, 0.32f, look.Accent),
            "Front Right Wheel" => new Shape(new(0.72f, f, 1.05f)).Wheel(f, 0.32f, look.Accent),
            "Rear Left Wheel" => new Shape(new(-rearX, r, -0.85f)).Wheel(r, 0.5f, look.Accent),
            "Rear Right Wheel" => new Shape(new(rearX, r, -0.85f)).Wheel(r, 0.5f, look.Accent),
            "Front Axle" => new Shape(new(0f, f, 1.05f)).AlongX(0.08f, 1.25f, Vector3.Zero, Dark).Box(new(0.3f, 0.25f, 0.3f), Vector3.Zero, body * 0.8f),
            "Rear Axle" => new Shape(new(0f, r, -0.85f)).AlongX(0.1f, rearX * 2f - 0.4f, Vector3.Zero, Dark),
            "Exhaust" => new Shape(new(0.33f, 1.95f, 0.95f)).Upright(0.06f, 0.95f, Vector3.Zero, Dark, 10).Upright(0.085f, 0.12f, new(0f, 0.45f, 0f), Palette.Steel, 10),
            "Fuel Tank" => new Shape(new(0f, 1.38f, -0.18f)).Box(new(0.95f, 0.36f, 0.42f), Vector3.Zero, body * 0.85f, 0.1f)
                .Upright(0.06f, 0.08f, new(0.3f, 0.2f, 0f), Palette.Steel, 8),
            "Headlights" => new Shape(new(0f, 1.3f, 1.45f)).AlongZ(0.09f, 0.1f, new(-0.38f, 0f, 0f), Lamp).AlongZ(0.09f, 0.1f, new(0.38f, 0f, 0f), Lamp)
                .Box(new(0.9f, 0.05f, 0.06f), new(0f, -0.1f, -0.02f), Dark),
            "Hitch" => new Shape(new(0f, 0.55f, -1.7f)).Box(new(0.26f, 0.12f, 0.55f), Vector3.Zero, Dark, 0.03f).Upright(0.05f, 0.3f, new(0f, 0.05f, -0.18f), Palette.Steel, 8),
            "Gearbox" => new Shape(new(0f, 0.85f, -0.45f)).Box(new(0.72f, 0.5f, 0.75f), Vector3.Zero, Palette.Steel * 0.7f, 0.08f),
            "Air Filter" => new Shape(new(-0.33f, 1.78f, 0.95f)).Upright(0.11f, 0.5f, Vector3.Zero, Dark, 12).Upright(0.13f, 0.1f, new(0f, 0.28f, 0f), body, 12),
            "Mudguards" => new Shape(new(0f, r * 2f + 0.08f, -0.85f)).Box(new(0.58f, 0.08f, 1.25f), new(-rearX, 0f, 0f), look.Accent * 0.9f, 0.03f)
                .Box(new(0.58f, 0.08f, 1.25f), new(rearX, 0f, 0f), look.Accent * 0.9f, 0.03f),
            "Front Ballast" => new Shape(new(0f, 0.8f, 1.78f)).Box(new(1.0f, 0.36f, 0.3f), Vector3.Zero, Dark, 0.06f)
                .Box(new(0.9f, 0.05f, 0.05f), new(0f, 0.1f, 0.16f), look.Trim, 0.01f),
            "Rear Lights" => new Shape(new(0f, 1.62f, -1.68f)).Box(new(0.14f, 0.1f, 0.06f), new(-0.62f, 0f, 0f), TailLamp, 0.02f)
                .Box(new(0.14f, 0.1f, 0.06f), new(0.62f, 0f, 0f), TailLamp, 0.02f).Box(new(1.38f, 0.04f, 0.04f), new(0f, -0.07f, 0.02f), Dark),
            "Oil Filter" => new Shape(new(-0.52f, 0.88f, 0.55f)).Upright(0.09f, 0.22f, Vector3.Zero, Palette.TractorOrange, 12),
            "Cab Roof Beacon" => new Shape(new(0.42f, 2.68f, -0.85f)).Upright(0.09f, 0.14f, Vector3.Zero, Beacon, 12).Upright(0.11f, 0.04f, new(0f, -0.08f, 0f), Dark, 12),
            "Tool Box" => new Shape(new(0f, 1.08f, -1.52f)).Box(new(0.46f, 0.28f, 0.3f), Vector3.Zero, Palette.BarnRed, 0.04f)
                .Box(new(0.2f, 0.04f, 0.04f), new(0f, 0.16f, 0f), Dark, 0.01f),
            "Ladder" => Ladder(new(0.62f, 0.72f, -0.12f), 0.9f),
            _ => null,
        };
    }

    /// <summary>The shape of a named part of a harvester, or null for a name the harvester does not know.</summary>
    private static Shape? HarvesterPart(string name, MachineLook look)
    {
        var body = look.Body;
        var f = look.FrontWheel;
        var r = look.RearWheel;
        return name switch
        {
            "Thresher Drum" => new Shape(new(0f, 2.05f, -0.55f)).Box(new(2.3f, 1.9f, 3.4f), Vector3.Zero, body, 0.16f)
                .Box(new(2.34f, 0.12f, 3.0f), new(0f, -0.45f, 0f), look.Trim, 0.03f),
            "Grain Tank" => new Shape(new(0f, 3.48f, -0.35f)).Box(new(2.1f, 0.95f, 1.7f), Vector3.Zero, body * 0.92f, 0.12f)
                .Box(new(2.2f, 0.1f, 1.8f), new(0f, 0.5f, 0f), look.Accent, 0.03f),
            "Cabin" => Cabin(look, new(0f, 3.3f, 1.3f), new(1.6f, 1.25f, 1.35f)),
            "Seat" => new Shape(new(0f, 2.85f, 1.15f)).Box(new(0.5f, 0.12f, 0.5f), Vector3.Zero, Dark, 0.05f).Box(new(0.5f, 0.5f, 0.1f), new(0f, 0.3f, -0.25f), Dark, 0.05f),
            "Steering Wheel" => new Shape(new(0f, 3.1f, 1.6f))
                .Tilted(ProceduralMeshes.Cylinder(0.22f, 0.05f, 18), Matrix4x4.CreateRotationX(-0.6f), Dark)
                .Tilted(ProceduralMeshes.Cylinder(0.035f, 0.5f, 8), Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0f, -0.22f, 0.14f), Palette.Steel),
            "Engine" => new Shape(new(0f, 3.35f, -1.85f)).Box(new(1.4f, 0.75f, 1.0f), Vector3.Zero, Palette.Steel * 0.8f, 0.08f)
                .AlongX(0.09f, 1.2f, new(0f, 0.2f, 0.2f), Dark),
            "Hood" => new Shape(new(0f, 3.8f, -1.85f)).Box(new(1.55f, 0.14f, 1.15f), Vector3.Zero, body, 0.06f),
            "Radiator" => new Shape(new(0f, 3.35f, -2.42f)).Box(new(1.25f, 0.75f, 0.12f), Vector3.Zero, Dark, 0.03f)
                .Box(new(1.1f, 0.05f, 0.04f), new(0f, 0.15f, -0.07f), Palette.Steel).Box(new(1.1f, 0.05f, 0.04f), new(0f, -0.1f, -0.07f), Palette.Steel),
            "Battery" => new Shape(new(1.3f, 1.5f, 0.7f)).Box(new(0.3f, 0.3f, 0.42f), Vector3.Zero, Dark, 0.03f).Upright(0.04f, 0.08f, new(0f, 0.18f, 0.1f), TailLamp, 8),
            "Fuel Tank" => new Shape(new(-1.32f, 1.65f, -0.5f)).Box(new(0.36f, 0.7f, 1.1f), Vector3.Zero, body * 0.8f, 0.1f).Upright(0.06f, 0.1f, new(0f, 0.38f, 0.3f), Palette.Steel, 8),
            "Exhaust" => new Shape(new(0.55f, 4.2f, -2.0f)).Upright(0.07f, 0.8f, Vector3.Zero, Dark, 10).Upright(0.095f, 0.1f, new(0f, 0.4f, 0f), Palette.Steel, 10),
            "Headlights" => new Shape(new(0f, 4.0f, 1.95f)).AlongZ(0.1f, 0.1f, new(-0.55f, 0f, 0f), Lamp).AlongZ(0.1f, 0.1f, new(0.55f, 0f, 0f), Lamp)
                .Box(new(1.3f, 0.06f, 0.08f), new(0f, -0.12f, -0.03f), Dark),
            "Hitch" => new Shape(new(0f, 0.75f, -2.55f)).Box(new(0.3f, 0.14f, 0.5f), Vector3.Zero, Dark, 0.03f).Upright(0.05f, 0.3f, new(0f, 0.05f, -0.16f), Palette.Steel, 8),
            "Header" => new Shape(new(0f, 0.55f, 2.95f)).Box(new(4.6f, 0.32f, 1.3f), Vector3.Zero, look.Accent, 0.06f)
                .Box(new(4.6f, 0.8f, 0.12f), new(0f, 0.4f, -0.6f), look.Accent * 0.85f, 0.04f)
                .Box(new(0.12f, 0.7f, 1.3f), new(-2.3f, 0.3f, 0f), look.Accent * 0.9f, 0.03f).Box(new(0.12f, 0.7f, 1.3f), new(2.3f, 0.3f, 0f), look.Accent * 0.9f, 0.03f)
                .Box(new(4.5f, 0.06f, 0.1f), new(0f, -0.12f, 0.66f), Palette.Steel, 0.01f),
            "Reel" => Reel(new(0f, 1.35f, 3.05f), look),
            "Unloading Auger" => new Shape(new(-1.3f, 3.55f, -0.7f)).AlongZ(0.14f, 3.2f, Vector3.Zero, body * 0.85f).AlongZ(0.17f, 0.2f, new(0f, 0f, 1.5f), Dark),
            "Straw Chopper" => new Shape(new(0f, 1.25f, -2.45f)).Box(new(1.7f, 0.62f, 0.55f), Vector3.Zero, Palette.Steel * 0.75f, 0.08f)
                .Box(new(1.5f, 0.08f, 0.3f), new(0f, -0.32f, -0.2f), Dark, 0.02f),
            "Front Axle" => new Shape(new(0f, f, 0.95f)).AlongX(0.12f, 2.5f, Vector3.Zero, Dark),
            "Rear Axle" => new Shape(new(0f, r, -1.95f)).AlongX(0.09f, 2.0f, Vector3.Zero, Dark),
            "Front Left Wheel" => new Shape(new(-1.45f, f, 0.95f)).Wheel(f, 0.62f, look.Accent),
            "Front Right Wheel" => new Shape(new(1.45f, f, 0.95f)).Wheel(f, 0.62f, look.Accent),
            "Rear Left Wheel" => new Shape(new(-1.15f, r, -1.95f)).Wheel(r, 0.4f, look.Accent),
            "Rear Right Wheel" => new Shape(new(1.15f, r, -1.95f)).Wheel(r, 0.4f, look.Accent),
            _ => null,
        };
    }

    /// <summary>A cab: four posts under a roof, open at the sides, or with tinted panes, or a roll bar only.</summary>
    private static Shape Cabin(MachineLook look, Vector3 centre, Vector3 size)
    {
        var shape = new Shape(centre);
        var h = size / 2f;
        var post = new Vector3(0.09f, size.Y, 0.09f);
        if (look.OpenCab)
        {
            foreach (var x in (ReadOnlySpan<float>)[-h.X, h.X]) shape.Box(post, new(x, 0f, -h.Z), look.Accent * 0.9f, 0.03f);
            return shape.Box(new(size.X + 0.09f, 0.1f, 0.12f), new(0f, h.Y, -h.Z), look.Accent, 0.03f)
                .Box(new(size.X * 0.9f, 0.08f, size.Z * 0.5f), new(0f, h.Y + 0.05f, -h.Z * 0.5f), look.Accent * 0.8f, 0.03f);
        }
        foreach (var x in (ReadOnlySpan<float>)[-h.X, h.X])
            foreach (var z in (ReadOnlySpan<float>)[-h.Z, h.Z])
                shape.Box(post, new(x, 0f, z), look.Accent * 0.9f, 0.03f);
        shape.Box(new(size.X + 0.2f, 0.14f, size.Z + 0.2f), new(0f, h.Y + 0.05f, 0f), look.Accent, 0.06f)
            .Box(new(size.X, size.Y * 0.45f, 0.06f), new(0f, -h.Y * 0.5f, -h.Z), look.Body * 0.8f, 0.02f);
        if (look.GlassCab)
            shape.Box(new(size.X * 0.96f, size.Y * 0.5f, 0.04f), new(0f, h.Y * 0.35f, h.Z), Palette.Glass, 0.01f)
                .Box(new(size.X * 0.96f, size.Y * 0.5f, 0.04f), new(0f, h.Y * 0.35f, -h.Z), Palette.Glass, 0.01f);
        return shape;
    }

    private static Shape Reel(Vector3 centre, MachineLook look)
    {
        var shape = new Shape(centre).AlongX(0.09f, 4.4f, Vector3.Zero, Palette.Steel);
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.Tau * i / 6f;
            var at = new Vector3(0f, MathF.Cos(angle) * 0.45f, MathF.Sin(angle) * 0.45f);
            shape.AlongX(0.035f, 4.3f, at, look.Trim, 6);
        }
        foreach (var x in (ReadOnlySpan<float>)[-2.0f, 0f, 2.0f])
            shape.Tilted(ProceduralMeshes.Cylinder(0.47f, 0.05f, 12, smooth: false), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0f, 0f), look.Accent * 0.8f);
        return shape;
    }

    private static Shape Ladder(Vector3 centre, float height)
    {
        var shape = new Shape(centre).Box(new(0.04f, height, 0.04f), new(0f, 0f, -0.14f), Dark, 0.01f).Box(new(0.04f, height, 0.04f), new(0f, 0f, 0.14f), Dark, 0.01f);
        for (var i = 0; i < 4; i++) shape.Box(new(0.04f, 0.03f, 0.28f), new(0f, -height / 2f + 0.15f + i * 0.22f, 0f), Palette.Steel, 0.005f);
        return shape;
    }

    /// <summary>A crate for a part this builder has no shape for, set apart by its index so each stays pickable.</summary>
    private static Shape FallbackPart(int index, bool harvester)
    {
        var z = -1.2f + (index % 6) * 0.45f;
        var side = index % 2 == 0 ? -1f : 1f;
        return new Shape(new(side * (harvester ? 1.5f : 1.1f), 0.3f + index / 6 * 0.35f, z)).Box(new(0.3f, 0.3f, 0.3f), Vector3.Zero, Palette.Fence, 0.04f);
    }

    /// <summary>The frame the machine stands on: the orbit pivot, seen in the machine view.</summary>
    private static Shape Chassis(MachineLook look) => look.Harvester
        ? new Shape(new(0f, 1.0f, -0.3f)).Box(new(0.22f, 0.3f, 4.8f), new(-0.75f, 0f, 0f), Dark, 0.04f).Box(new(0.22f, 0.3f, 4.8f), new(0.75f, 0f, 0f), Dark, 0.04f)
            .Box(new(1.7f, 0.2f, 0.25f), new(0f, 0f, 1.2f), Dark, 0.03f)
        : new Shape(new(0f, 0.72f, 0f)).Box(new(0.14f, 0.2f, 3.1f), new(-0.3f, 0f, 0f), Dark, 0.03f).Box(new(0.14f, 0.2f, 3.1f), new(0.3f, 0f, 0f), Dark, 0.03f)
            .Box(new(0.74f, 0.14f, 0.2f), new(0f, 0f, 1.35f), Dark, 0.03f);

    /// <summary>The dressing of a machine in good shape: bright stripes and polished trim.</summary>
    private static Shape GoodDressing(MachineLook look) => look.Harvester
        ? new Shape(new(0f, 2.3f, -0.55f)).Box(new(2.36f, 0.14f, 2.6f), Vector3.Zero, look.Accent, 0.02f).Box(new(2.36f, 0.06f, 2.6f), new(0f, -0.16f, 0f), look.Trim, 0.01f)
        : new Shape(new(0f, 1.2f, 0.62f)).Box(new(1.1f, 0.08f, 1.3f), Vector3.Zero, look.Accent, 0.02f).Box(new(1.0f, 0.1f, 0.08f), new(0f, -0.45f, 0.95f), Palette.Steel * 1.2f, 0.03f);

    /// <summary>The dressing of a worn machine: rust patches, caked mud and old hay.</summary>
    private static Shape WornDressing(MachineLook look)
    {
        var shape = look.Harvester ? new Shape(new(0f, 0.3f, -0.4f)) : new Shape(new(0f, 0.2f, 0f));
        var width = look.Harvester ? 1.45f : 0.95f;
        var up = look.Harvester ? 2.2f : 1.1f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            shape.Box(new(0.5f, 0.1f, 0.7f), new(side * width, -0.15f, 0.9f), Mud, 0.04f)
                .Box(new(0.6f, 0.12f, 0.9f), new(side * width, -0.14f, -0.9f), Mud, 0.05f)
                .Box(new(0.05f, 0.3f, 0.45f), new(side * (look.Harvester ? 1.17f : 0.56f), up, 0.5f), RustPatch, 0.02f)
                .Box(new(0.05f, 0.22f, 0.3f), new(side * (look.Harvester ? 1.17f : 0.56f), up + 0.25f, -0.3f), RustPatch, 0.02f);
        }
        var roof = look.Harvester ? 3.95f : 2.55f;
        var roofZ = look.Harvester ? 1.7f : -0.45f;
        shape.Tilted(ProceduralMeshes.Wedge(new(0.6f, 0.18f, 0.5f)), Matrix4x4.CreateTranslation(0.2f, roof, roofZ), Hay)
            .Tilted(ProceduralMeshes.Wedge(new(0.4f, 0.12f, 0.4f)), Matrix4x4.CreateRotationY(1.2f) * Matrix4x4.CreateTranslation(-0.3f, roof, roofZ - 0.5f), Hay);
        return shape;
    }
}
