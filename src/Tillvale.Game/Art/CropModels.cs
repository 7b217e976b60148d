using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>
/// The looks of a crop plot: five grounds (untouched, worked, sown, sown and wet, wet) and, for corn
/// and for wheat, six plant looks (none, tillering dry and wet, stem extension, heading, ripe), each
/// a shared mesh and a shared material so every plot of a stage is drawn in one batch.
/// </summary>
public sealed class CropModels
{
    /// <summary>The ground materials' world rectangle of their track map.</summary>
    public const string SplatRect = "_SplatRect";

    /// <summary>Side of a plot, metres.</summary>
    public const float PlotSize = 1.5f;

    /// <summary>Plant tufts along each side of a plot: few, broad ones, as a field holds a thousand plots.</summary>
    public const int TuftsPerSide = 2;

    public static readonly Color Stubble = new(0.62f, 0.6f, 0.36f);
    public static readonly Color DrySoil = new(0.5f, 0.35f, 0.22f);
    public static readonly Color WetSoil = new(0.27f, 0.18f, 0.12f);
    public static readonly Color YoungGreen = new(0.36f, 0.66f, 0.22f);
    public static readonly Color WetGreen = new(0.2f, 0.46f, 0.2f);
    public static readonly Color StemGreen = new(0.3f, 0.58f, 0.2f);
    public static readonly Color HeadingGreen = new(0.55f, 0.64f, 0.24f);
    public static readonly Color RipeWheat = new(0.93f, 0.76f, 0.36f);
    public static readonly Color RipeCorn = new(0.82f, 0.68f, 0.4f);

    /// <summary>Soil pressed by a tyre: darker and smoother than the ground around it.</summary>
    public static readonly Color TrackSoil = new(0.3f, 0.21f, 0.14f);
    public static readonly Color TrackSoilLight = new(0.4f, 0.29f, 0.19f);

    private static readonly string[] GroundNames = ["untouched ground", "worked ground", "sown ground", "sown wet ground", "wet ground"];

    public Mesh GroundMesh { get; }
    public Material[] Ground { get; }
    public Material[] CornMaterials { get; }
    public Material[] WheatMaterials { get; }
    public Mesh[] CornMeshes { get; }
    public Mesh[] WheatMeshes { get; }

    public CropModels(int seed)
    {
        GroundMesh = ProceduralMeshes.Plane(PlotSize, PlotSize);
        var painted = Painted[seed].Value;
        Ground = GroundNames.Select((name, i) => GroundMaterial(name, painted.Grounds[i], painted.Track, painted.NoTracks)).ToArray();
        WheatMaterials = PlantMaterials("wheat", RipeWheat);
        CornMaterials = PlantMaterials("corn", RipeCorn);
        var none = new Mesh("no plant");
        WheatMeshes =
        [
            none,
            Plants("wheat tillering", 0.22f, 0.05f, 4, head: 0f, seed),
            Plants("wheat tillering", 0.22f, 0.05f, 4, head: 0f, seed),
            Plants("wheat stem extension", 0.5f, 0.04f, 4, head: 0f, seed),
            Plants("wheat heading", 0.75f, 0.04f, 4, head: 0.14f, seed),
            Plants("wheat ripe", 0.85f, 0.04f, 4, head: 0.16f, seed),
        ];
        CornMeshes =
        [
            none,
            Plants("corn tillering", 0.3f, 0.1f, 3, head: 0f, seed + 1),
            Plants("corn tillering", 0.3f, 0.1f, 3, head: 0f, seed + 1),
            Plants("corn stem extension", 0.9f, 0.08f, 3, head: 0f, seed + 1),
            Plants("corn heading", 1.5f, 0.08f, 3, head: 0.2f, seed + 1),
            Plants("corn ripe", 1.7f, 0.08f, 3, head: 0.24f, seed + 1),
        ];
    }

    /// <summary>Starts painting the grounds' textures of <paramref name="seed"/> on a worker thread, ahead of the fields that need them.</summary>
    public static void Prepare(int seed) => Painted[seed].Start();

    /// <summary>The grounds' textures by seed: every visit to a farm (and the materials of each) shares them.</summary>
    private static readonly MadeOnce<int, PaintedGrounds> Painted = new(PaintedGrounds.Paint);

    /// <summary>The five grounds' textures (in the order of <see cref="Ground"/>), the tracks' soil, and the map of no tracks.</summary>
    private sealed record PaintedGrounds(Texture[] Grounds, Texture Track, Texture NoTracks)
    {
        public static PaintedGrounds Paint(int seed) => new(
        [
            Untouched(seed),
            Furrows(DrySoil, seed, seeds: false),
            Furrows(DrySoil * 0.9f, seed, seeds: true),
            Furrows(WetSoil, seed, seeds: true),
            Furrows(WetSoil, seed, seeds: false),
        ],
            ProceduralTextures.Noise(TrackSoil, TrackSoilLight, 64, 6, seed + 5),
            // Until a track map is laid over them the grounds show no tracks (a missing map reads as white: all track).
            ProceduralTextures.Paint("no tracks", 4, (_, _) => Color.Black));
    }

    /// <summary>Lays the grounds' track map over a world rectangle (x, z at its low corner; width and depth).</summary>
    public void LayTracks(Vector2 corner, Vector2 size)
    {
        foreach (var ground in Ground) ground.SetVector(SplatRect, new Vector4(corner.X, corner.Y, 1f / size.X, 1f / size.Y));
    }

    private static Material GroundMaterial(string name, Texture texture, Texture track, Texture noTracks)
    {
        var material = new Material(Shader.SplatGround, name) { MainTexture = texture };
        material.SetTexture("_SplatTex", track);
        material.SetTexture(WheelTracks.SplatProperty, noTracks);
        return material;
    }

    /// <summary>By crop index: none, tillering dry, tillering wet, stem extension, heading, ripe. The colour is in the material, the shape in the mesh.</summary>
    private static Material[] PlantMaterials(string crop, Color ripe) =>
    [
        new(Shader.Foliage, crop + " none"),
        Plant(crop + " tillering", YoungGreen),
        Plant(crop + " tillering wet", WetGreen),
        Plant(crop + " stem extension", StemGreen),
        Plant(crop + " heading", HeadingGreen),
        Plant(crop + " ripe", ripe),
    ];

    private static Material Plant(string name, Color colour) => new(Shader.Foliage, name) { Color = colour };

    private static Texture Untouched(int seed) =>
        ProceduralTextures.Paint("untouched ground", ProceduralTextures.DefaultSize, (u, v) =>
        {
            var patches = ProceduralTextures.Fractal(u, v, 4, 3, seed);
            var straw = ProceduralTextures.Fractal(u * 3f, v, 24, 2, seed + 3);
            return Color.Lerp(Stubble * (0.8f + 0.3f * patches), DrySoil, Math.Clamp((straw - 0.55f) * 2.5f, 0f, 0.6f));
        });

    /// <summary>Furrows across the plot; sown ground shows pale seed dots along the troughs.</summary>
    private static Texture Furrows(Color soil, int seed, bool seeds) =>
        ProceduralTextures.Paint(seeds ? "sown furrows" : "furrows", ProceduralTextures.DefaultSize, (u, v) =>
        {
            var ridge = 0.5f + 0.5f * MathF.Cos(u * 6 * MathF.Tau);
            var clods = ProceduralTextures.Fractal(u, v, 16, 3, seed);
            var c = soil * (0.66f + 0.3f * ridge + 0.2f * (clods - 0.5f));
            if (seeds && ridge < 0.2f && ProceduralTextures.Fractal(u, v, 32, 1, seed + 9) > 0.62f) c = new Color(0.86f, 0.78f, 0.52f);
            return c with { A = 1f };
        });

    /// <summary>
    /// A plot's plants: tufts of crossed blades (one triangle each, drawn from both sides), a
    /// little jitter so rows do not look stamped, and optional ears or cobs at the top.
    /// </summary>
    private static Mesh Plants(string name, float height, float width, int blades, float head, int seed)
    {
        var b = new MeshBuilder();
        var random = new Random(seed);
        var cell = PlotSize / TuftsPerSide;
        for (var i = 0; i < TuftsPerSide; i++)
            for (var j = 0; j < TuftsPerSide; j++)
            {
                var at = new Vector3((i + 0.5f) * cell - PlotSize / 2f + (float)(random.NextDouble() - 0.5) * cell * 0.4f, 0f,
                    (j + 0.5f) * cell - PlotSize / 2f + (float)(random.NextDouble() - 0.5) * cell * 0.4f);
                var h = height * (0.85f + 0.3f * (float)random.NextDouble());
                for (var k = 0; k < blades; k++)
                {
                    var angle = k * MathF.PI / blades + (float)random.NextDouble() * 0.4f;
                    var side = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (cell * 0.35f);
                    var lean = new Vector3(MathF.Sin(angle * 3f), 0f, MathF.Cos(angle * 3f)) * (h * 0.12f);
                    Blade(b, at - side * (0.6f + width * 4f), at + side * (0.6f + width * 4f), at + lean + Vector3.UnitY * h, k % 2 == 0 ? Color.White : new Color(0.85f, 0.85f, 0.85f));
                }
                if (head > 0f)
                {
                    var top = at + Vector3.UnitY * h;
                    var across = new Vector3(head * 0.3f, 0f, 0f);
                    var deep = new Vector3(0f, 0f, head * 0.3f);
                    Blade(b, top - across, top + across, top + Vector3.UnitY * head, new Color(1.1f, 1.05f, 0.8f));
                    Blade(b, top - deep, top + deep, top + Vector3.UnitY * head, new Color(1.1f, 1.05f, 0.8f));
                }
            }
        return b.Build(name);
    }

    /// <summary>
    /// A triangle seen from both sides (its material draws both), lit as if facing up a little so it
    /// never goes black; from behind the shader lights its other side the same way.
    /// </summary>
    private static void Blade(MeshBuilder b, Vector3 left, Vector3 right, Vector3 tip, Color tint)
    {
        var normal = Vector3.Normalize(Vector3.Cross(right - left, tip - left));
        var lit = Vector3.Normalize(normal + Vector3.UnitY);
        var bottom = (tint * 0.7f) with { A = 1f };
        var i0 = b.AddVertex(left, lit, Vector2.Zero, bottom);
        var i1 = b.AddVertex(right, lit, Vector2.UnitX, bottom);
        var i2 = b.AddVertex(tip, lit, Vector2.One, tint);
        b.AddTriangle(i0, i2, i1);
    }
}
