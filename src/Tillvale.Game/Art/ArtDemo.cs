/*
 * Builds a showcase scene from generated meshes, textures and sounds. Register gives the engine
 * Build under the scene's name; Build sets up light and camera, then calls the helpers in groups
 * and yields a rising fraction after each. The helpers share the public positions and sizes, so
 * moving the drum, the tractor or a crate also moves its shadow, and the wheel marks start from
 * the tractor. Nearly everything is finished when Build ends; the exception is TrackPainter, which
 * goes on drawing into the field's splat map frame by frame.
 */
using System.Numerics;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>
/// A scene that shows the art toolkit and the renderer at work, until the game's own scenes exist:
/// textured ground, lit models, the two-layer paint at three coverages, an outlined drum, a ribbon
/// trail, a strip of wheel marks and a field whose tracks are painted into a splat map.
/// </summary>
public static class ArtDemo
{
    public const string SceneName = "Demo";

    public static readonly Vector3 CameraPosition = new(0f, 5.2f, -11f);
    public static readonly Vector3 CameraTarget = new(0.5f, 1.2f, 4f);

    /// <summary>The painted crates, left to right, with their paint coverage ("_BlendWeight").</summary>
    public static readonly (Vector3 Position, float Weight)[] Crates =
    [
        (new Vector3(-4.2f, 0.8f, 0f), 0f),
        (new Vector3(-2.2f, 0.8f, 0f), 0.5f),
        (new Vector3(-0.2f, 0.8f, 0f), 1f),
    ];

    public const float CrateSize = 1.6f;
    /// <summary>
    /// Used for the light and again in BuildShadows, so the painted shadows follow when the sun is
    /// turned.
    /// </summary>
    public static readonly Quaternion SunRotation = Rotations.FromEuler(28f, 70f, 0f);
    public static readonly Vector3 DrumPosition = new(1.9f, 0f, -0.5f);
    public static readonly Vector3 TractorPosition = new(4.6f, 0f, 3.2f);
    public static readonly Vector3 BarnPosition = new(-8f, 0f, 16f);
    /// <summary>
    /// Raised 0.02 above the height the models stand on, and so above the blob shadows at 0.015.
    /// </summary>
    public static readonly Vector3 FieldCentre = new(3f, 0.02f, 14f);
    public static readonly Vector2 FieldSize = new(14f, 9f);

    /// <summary>The field's cells along each side: ground is lit at its corners, so its faces stay small.</summary>
    private static readonly (int X, int Y) FieldCells = (9, 6);

    /// <summary>The worn base of the crates and the fresh paint over it.</summary>
    public static readonly Color CrateBase = Palette.Weathered;
    public static readonly Color CratePaint = Palette.PaintBlue;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>
    /// An iterator: nothing here runs until the caller enumerates it, and each yield hands control
    /// back between groups of work. The values must keep rising to 1: 0.1, 0.3, 0.6, 1.
    /// </summary>
    private static IEnumerable<float> Build(Engine engine)
    {
        // The sun low on the left and a little behind the viewer: long warm light across the scene.
        Props.Daylight(engine, 30f, 200f, SunRotation).AmbientIntensity = 0.42f;

        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        // Aims from where the camera stands, so the position has to be set first.
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>().FieldOfView = 50f;
        yield return 0.1f;

        Props.Ground(engine);
        BuildField(engine);
        yield return 0.3f;

        BuildCrates(engine);
        var drum = Props.Place(engine, "Drum", Models.Drum(Palette.BarnRed), Props.VertexColour(), DrumPosition);
        drum.AddComponent<Outline>();
        // The yaw of -28 is written again for the tractor's shadow in BuildShadows; change both
        // together.
        Props.Place(engine, "Tractor", Models.Tractor(Palette.TractorGreen, Palette.HubYellow), Props.VertexColour(), TractorPosition, -28f);
        Props.Barn(engine, BarnPosition, 90f);
        yield return 0.6f;

        BuildScenery(engine);
        BuildShadows(engine);
        BuildMarks(engine);
        BuildTrail(engine);

        var idle = engine.Create("Engine Sound").AddComponent<AudioSource>();
        idle.Clip = SoundSynth.EngineIdle();
        idle.Loop = true;
        idle.Volume = 0.25f;
        idle.PlayOnAwake = true;
        yield return 1f;
    }

    /// <summary>
    /// The crates share one mesh and one pair of textures and differ in "_BlendWeight" alone: 0
    /// leaves the worn base, 0.5 is half covered and 1 is fully painted.
    /// </summary>
    private static void BuildCrates(Engine engine)
    {
        var shared = new Material(Shader.Blend, "crate paint");
        shared.SetTexture("_MainTex", ProceduralTextures.Rust(CrateBase, 0.55f, 128));
        shared.SetTexture("_BlendTex", ProceduralTextures.Planks(Color.White, 4, 128));
        shared.SetColor("_BlendColour", CratePaint);
        var mesh = ProceduralMeshes.BevelledBox(new Vector3(CrateSize), 0.12f, 1f / CrateSize);
        foreach (var (position, weight) in Crates)
        {
            var crate = Props.Place(engine, $"Crate {weight:0.0}", mesh, shared, position, 0f);
            // Each crate paints its own copy; the shared material stays as it is.
            crate.GetComponent<MeshRenderer>()!.Material!.SetFloat("_BlendWeight", weight);
        }
    }

    private static void BuildField(Engine engine)
    {
        // The soil material reads this texture while TrackPainter writes to it, so new tracks show
        // without touching the material again.
        var splat = new RenderTexture(256, 256, RenderTextureFormat.RgbaFloat, hasDepth: false, "field tracks");
        var soil = new Material(Shader.SplatGround, "field");
        soil.SetTexture("_MainTex", ProceduralTextures.SoilFurrows(Palette.SoilBrown, 8, 128));
        soil.SetTexture("_SplatTex", ProceduralTextures.Noise(new Color(0.22f, 0.15f, 0.1f), new Color(0.32f, 0.22f, 0.14f), 64));
        soil.SetTexture("_Splat", splat);
        soil.SetFloat("_Tiling", 3f);
        var field = Props.Place(engine, "Field", ProceduralMeshes.Plane(FieldSize.X, FieldSize.Y, FieldCells.X, FieldCells.Y), soil, FieldCentre);
        field.AddComponent<TrackPainter>().SplatMap = splat;
    }

    private static void BuildScenery(Engine engine)
    {
        var lit = Props.VertexColour();
        var tree = Models.Tree(5f);
        // A fixed seed gives the same wood on each run. Every tree takes its draws in the order
        // angle, distance, yaw, scale; an added or moved draw changes the trees after it.
        var random = new Random(7);
        for (var i = 0; i < 28; i++)
        {
            // Between 0.05 and 0.95 of a half turn, about 9 to 171 degrees, so the sine stays
            // positive and the trees stand on the far side of the scene.
            var angle = (float)(random.NextDouble() * MathF.PI * 0.9 + MathF.PI * 0.05);
            var distance = 30f + (float)random.NextDouble() * 40f;
            // The ring is stretched 1.4 times in width. With distances from 30 to 70, z runs from
            // about 12.7 (30 * sin 9° + 8) to 78.
            var position = new Vector3(MathF.Cos(angle) * distance * 1.4f, 0f, MathF.Sin(angle) * distance + 8f);
            var o = Props.Place(engine, "Tree", tree, lit, position, (float)random.NextDouble() * 360f);
            o.Transform.LocalScale = new Vector3(0.8f + (float)random.NextDouble() * 0.6f);
        }
        var fence = Models.FenceSection();
        // Sections stand 2.5 apart, from x = -12 to -12 + 15 * 2.5 = 25.5.
        for (var i = 0; i < 16; i++)
            Props.Place(engine, "Fence", fence, lit, new Vector3(-12f + i * 2.5f, 0f, 24f));
        var bale = Models.HayBale();
        Vector3[] bales = [new(9f, 0f, 9f), new(10.4f, 0f, 9.6f), new(9.6f, 0f, 11f), new(-4.8f, 0f, 8f)];
        // Turning each bale by its x varies them without a random draw: x = 9 gives 180 degrees, x
        // = 10.4 gives 208.
        foreach (var p in bales) Props.Place(engine, "Hay Bale", bale, lit, p, 20f * p.X);
    }

    /// <summary>Soft dark spots under the models, so they sit on the ground.</summary>
    private static void BuildShadows(Engine engine)
    {
        var shadow = new Material(Shader.Marks, "blob shadow") { MainTexture = ProceduralTextures.SoftSpot(Color.White) };
        shadow.Color = new Color(0.04f, 0.05f, 0.02f, 0.85f);
        // One unit square serves all the spots; each object's scale gives it its size.
        var spot = ProceduralMeshes.Plane(1f, 1f);
        // Shadows lean away from the sun.
        var away = Vector3.Transform(Vector3.UnitZ, SunRotation) with { Y = 0f };
        (Vector3 Position, Vector2 Size, float Yaw)[] spots =
        [
            .. Crates.Select(c => (c.Position with { Y = 0f }, new Vector2(CrateSize * 2.6f), 0f)),
            (DrumPosition, new Vector2(2.2f), 0f),
            (TractorPosition, new Vector2(4.6f, 6f), -28f),
        ];
        foreach (var (position, size, yaw) in spots)
        {
            // The shift grows with the spot: a crate's is 1.6 * 2.6 = 4.16 wide and moves at most
            // 4.16 * 0.3, about 1.25. It is less in practice, as 'away' loses length when its Y is
            // dropped. The lift of 0.015 keeps the spot off the ground.
            var o = Props.Place(engine, "Shadow", spot, shadow, position + away * size.X * 0.3f + new Vector3(0f, 0.015f, 0f), yaw);
            o.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        }
    }

    /// <summary>A strip of wheel marks curving across the grass behind the tractor, fading at both ends.</summary>
    private static void BuildMarks(Engine engine)
    {
        // 24 sections need 25 rows of two vertices, hence the '<=' in the loop: 50 vertices and 48
        // triangles for each wheel.
        const int sections = 24;
        const float width = 0.5f;
        var b = new MeshBuilder();
        foreach (var wheel in (ReadOnlySpan<float>)[-0.95f, 0.95f])
            for (var s = 0; s <= sections; s++)
            {
                var t = (float)s / sections;
                // The strip runs back from z - 0.85 to z - 9.85, while x drifts by -4.8 * t²,
                // slowly at first and then faster. The wheels lie 0.95 * 0.88, about 0.84, to
                // either side.
                var centre = TractorPosition + new Vector3(-1.6f * t * t * 3f + wheel * 0.88f, 0.02f, -0.85f - t * 9f);
                // Zero at both ends and 0.8 in the middle, at section 12.
                var alpha = MathF.Sin(MathF.PI * t) * 0.8f;
                b.AddVertex(centre - new Vector3(width / 2f, 0, 0), Vector3.UnitY, new Vector2(0, t), new Color(0, 0, 0, alpha));
                b.AddVertex(centre + new Vector3(width / 2f, 0, 0), Vector3.UnitY, new Vector2(1, t), new Color(0, 0, 0, alpha));
                // The first row of a wheel has no row before it; skipping it also keeps the second
                // wheel's strip from joining the first's.
                if (s == 0) continue;
                // Counted back from the end, so it holds for both wheels: i and i + 1 are the
                // previous row, i + 2 and i + 3 this one. Both triangles wind the same way.
                var i = b.VertexCount - 4;
                b.AddTriangle(i, i + 1, i + 2);
                b.AddTriangle(i + 1, i + 3, i + 2);
            }
        var mesh = b.Build("marks");
        mesh.Dynamic = true;
        // The vertices are already in world coordinates, so the object stays at the origin.
        Props.Place(engine, "Marks", mesh, new Material(Shader.Marks, "marks"), Vector3.Zero);
    }

    /// <summary>A ribbon swirling up over the field, its colour fading out towards the tail.</summary>
    private static void BuildTrail(Engine engine)
    {
        const int points = 40;
        var b = new MeshBuilder();
        for (var j = 0; j < points; j++)
        {
            // Divided by points - 1 so that the last point lands on t = 1, where the colour is
            // fully transparent.
            var t = (float)j / (points - 1);
            // x goes from -2 to 8 and z from 11 to 7; the height climbs from 2.5 to 3.7 at a third
            // of the way, then falls to 1.3.
            var centre = new Vector3(-2f + t * 10f, 2.5f + MathF.Sin(t * MathF.PI * 1.5f) * 1.2f, 9f + MathF.Cos(t * MathF.PI) * 2f);
            // The ribbon narrows from 0.7 to 0.28 across.
            var half = 0.35f * (1f - t * 0.6f);
            var colour = Color.Lerp(new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.6f, 0.3f, 0f), t);
            b.AddVertex(centre + new Vector3(0, half, 0), Vector3.UnitY, new Vector2(t, 0), colour);
            b.AddVertex(centre - new Vector3(0, half, 0), Vector3.UnitY, new Vector2(t, 1), colour);
            if (j == 0) continue;
            // Two vertices per point, so this pair starts at 2 * j and the previous one at i - 2.
            var i = 2 * j;
            b.AddTriangle(i - 2, i - 1, i);
            b.AddTriangle(i + 1, i, i - 1);
        }
        var material = new Material(Shader.Trail, "trail");
        material.SetColor("_TintColor", new Color(1f, 1f, 1f, 0.9f));
        Props.Place(engine, "Trail", b.Build("trail"), material, Vector3.Zero);
    }

    /// <summary>Stamps a pair of wheel tracks into the field's splat map, a little more each frame until they cross the field.</summary>
    private sealed class TrackPainter : Component
    {
        private const int Stamps = 60;
        private const float BrushSize = 0.035f;
        private const float Intensity = 0.9f;
        private Material? brush;
        private int stamped;

        public RenderTexture? SplatMap { get; set; }

        protected override void Start() => brush = new Material(Shader.SplatBrush, "track brush");

        protected override void LateUpdate()
        {
            // SplatMap is assigned after the component is added and the brush is made in Start, so
            // either may still be missing. After 60 frames of stamping there is nothing left to
            // do.
            if (SplatMap is null || brush is null || stamped >= Stamps) return;
            var t = (float)stamped / Stamps;
            foreach (var offset in (ReadOnlySpan<float>)[-0.06f, 0.06f])
            {
                // A place on the map from 0 to 1: the first value goes from 0.15 to about 0.84 at
                // the last stamp. Both tracks add the same sine, so they weave together and stay
                // 0.12 apart.
                brush.SetVector("_Coordinate", new Vector4(0.15f + t * 0.7f, 0.5f + offset + MathF.Sin(t * 5f) * 0.12f, 0, 0));
                brush.SetFloat("_Size", BrushSize);
                brush.SetFloat("_Intensity", Intensity);
                // A texture cannot be reliably read while it is drawn to, so the brush reads a
                // copy of the map and writes the result back. The second track copies the map
                // afresh and so keeps the first one's stamp.
                var temporary = RenderTexture.GetTemporary(SplatMap.Width, SplatMap.Height, SplatMap.Format);
                Graphics.Blit(Engine, SplatMap, temporary);
                Graphics.Blit(Engine, temporary, SplatMap, brush);
                RenderTexture.ReleaseTemporary(temporary);
            }
            // Counted once per frame, after both tracks, so the pair advances together.
            stamped++;
        }
    }
}
