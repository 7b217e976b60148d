using System.Collections.Concurrent;
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>The farmstead itself: ground, tracks, fields, buildings, scenery and the recovery volumes.</summary>
public static partial class FarmScenes
{
    public const string CheckPositionTag = "CheckPosition";

    /// <summary>Ground cells are this many metres across.</summary>
    public const float GroundCell = 4f;
    /// <summary>
    /// Tracks also divides the distance walked by this width for the texture's V, so the dirt keeps
    /// its proportions when the width changes.
    /// </summary>
    public const float TrackWidth = 3.2f;
    /// <summary>
    /// The greatest distance between two cross-sections of a track; smaller steps follow bumps in
    /// the ground more closely but add vertices.
    /// </summary>
    public const float TrackStep = 2f;

    /// <summary>Tracks and fields lie this far above the ground so they never flicker into it.</summary>
    public const float Overlay = 0.04f;

    private const float WallThickness = 0.22f;
    private const float RoofOverhang = 0.45f;
    private const float RoofThickness = 0.14f;
    /// <summary>
    /// The part of the plinth that shows above the ground; its box also reaches a metre below, to
    /// cover the gap where the land falls away under a building.
    /// </summary>
    private const float PlinthHeight = 0.35f;

    /// <summary>The bare boards under a building's paint: lighter than new timber, as old wood bleaches.</summary>
    private static readonly Color WeatheredWood = new(0.78f, 0.75f, 0.69f);

    // ---- ground ----

    private const int GrassTextureSize = 128;
    private const int TrackFurrows = 3;
    private const int TrackTextureSize = 64;
    private static readonly Color TrackDirtColour = new(0.55f, 0.43f, 0.3f);

    /// <summary>The ground's grass, and the dirt of the tracks by the farm's seed.</summary>
    private static readonly MadeOnce<Texture> Grass = new(() => ProceduralTextures.Grass(Color.White, GrassTextureSize));
    private static readonly MadeOnce<int, Texture> TrackDirt = new(seed => ProceduralTextures.SoilFurrows(TrackDirtColour, TrackFurrows, TrackTextureSize, seed));

    /// <summary>Starts painting the textures of a farm's ground, tracks and fields on worker threads, ahead of the build steps that need them.</summary>
    private static void PrepareGroundLooks(FarmLayout layout)
    {
        Grass.Start();
        TrackDirt[layout.seed].Start();
        CropModels.Prepare(layout.seed);
    }

    private static void Ground(Engine engine, FarmLayout layout, FarmTerrain terrain)
    {
        var cells = Math.Max(1, (int)MathF.Round(layout.groundSize / GroundCell));
        var size = layout.groundSize;
        var grass = FarmLayout.ColourOf(layout.grass, Palette.GrassGreen);
        var random = new Random(layout.seed + 1);
        var b = new MeshBuilder();
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
            {
                var px = (x / (float)cells - 0.5f) * size;
                var pz = (z / (float)cells - 0.5f) * size;
                var h = terrain.Height(px, pz);
                // Low ground reads lusher, hilltops a little drier.
                var shade = 0.92f + (float)random.NextDouble() * 0.14f - Math.Clamp(h * 0.02f, -0.06f, 0.08f);
                b.AddVertex(new Vector3(px, h, pz), terrain.Normal(px, pz), new Vector2(px, pz) / 6f, (grass * shade).WithAlpha(1f));
            }
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * (cells + 1) + x;
                var j = i + cells + 1;
                b.AddTriangle(i, j, i + 1);
                b.AddTriangle(i + 1, j, j + 1);
            }
        var mesh = b.Build("farm ground");
        var material = new Material(Shader.Standard, "farm grass") { MainTexture = Grass.Value };
        var ground = engine.Create("Ground");
        ground.AddComponent<MeshFilter>().Mesh = mesh;
        ground.AddComponent<MeshRenderer>().SharedMaterial = material;
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        FarGround(engine, terrain, material, grass);
    }

    /// <summary>Metres the land's look goes on past its edge, and the cells it is drawn with there.</summary>
    public const float FarGroundReach = 100f;
    public const float FarGroundCell = 20f;

    /// <summary>A little below the ground's edge, so the two never flicker into each other.</summary>
    private const float FarGroundDrop = 0.05f;

    /// <summary>How far the strip under the ground's edge hangs, over the gaps between its fine cells and the coarse ones beyond.</summary>
    private const float SkirtDepth = 1f;

    /// <summary>
    /// The hills beyond the edge, in coarse cells and without a collider: a camera trailing a machine
    /// stopped at the edge looks down on land, not into the empty space under the world.
    /// </summary>
    private static void FarGround(Engine engine, FarmTerrain terrain, Material material, Color grass)
    {
        var half = terrain.HalfSize;
        // Cells that divide the land exactly, so the grid's lines fall on its edges and its inner border meets the ground's.
        var across = Math.Max(1, (int)MathF.Round(2f * half / FarGroundCell));
        var cell = 2f * half / across;
        var ring = (int)MathF.Ceiling(FarGroundReach / cell);
        var start = -half - ring * cell;
        var count = across + 2 * ring;
        var b = new MeshBuilder();
        for (var z = 0; z <= count; z++)
            for (var x = 0; x <= count; x++)
            {
                var px = start + x * cell;
                var pz = start + z * cell;
                b.AddVertex(new Vector3(px, terrain.Height(px, pz) - FarGroundDrop, pz), terrain.Normal(px, pz), new Vector2(px, pz) / 6f, grass);
            }
        for (var z = 0; z < count; z++)
            for (var x = 0; x < count; x++)
            {
                var cx = start + (x + 0.5f) * cell;
                var cz = start + (z + 0.5f) * cell;
                if (MathF.Abs(cx) < half && MathF.Abs(cz) < half) continue;
                var i = z * (count + 1) + x;
                var j = i + count + 1;
                b.AddTriangle(i, j, i + 1);
                b.AddTriangle(i + 1, j, j + 1);
            }
        Skirt(b, terrain, grass);
        var far = engine.Create("Far Ground");
        far.AddComponent<MeshFilter>().Mesh = b.Build("far ground");
        far.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A strip hanging from the ground's edge, through the ground's own border points, seen from either side.</summary>
    private static void Skirt(MeshBuilder b, FarmTerrain terrain, Color grass)
    {
        var half = terrain.HalfSize;
        var steps = Math.Max(1, (int)MathF.Round(2f * half / GroundCell));
        foreach (var (from, along) in new (Vector2, Vector2)[] { (new(-half, -half), Vector2.UnitX), (new(half, -half), Vector2.UnitY), (new(half, half), -Vector2.UnitX), (new(-half, half), -Vector2.UnitY) })
            for (var i = 0; i < steps; i++)
            {
                var a = from + along * (2f * half * i / steps);
                var c = from + along * (2f * half * (i + 1) / steps);
                var top = new[] { terrain.On(a), terrain.On(c) };
                var first = b.VertexCount;
                foreach (var point in top)
                {
                    b.AddVertex(point, Vector3.UnitY, new Vector2(point.X, point.Z) / 6f, grass);
                    b.AddVertex(point - new Vector3(0f, SkirtDepth, 0f), Vector3.UnitY, new Vector2(point.X, point.Z + SkirtDepth) / 6f, grass);
                }
                b.AddTriangle(first, first + 1, first + 2);
                b.AddTriangle(first + 2, first + 1, first + 3);
                b.AddTriangle(first, first + 2, first + 1);
                b.AddTriangle(first + 2, first + 3, first + 1);
            }
    }

    /// <summary>Dirt tracks: strips that follow the ground along each track's points, merged into one mesh.</summary>
    private static void Tracks(Engine engine, FarmLayout layout, FarmTerrain terrain)
    {
        var b = new MeshBuilder();
        foreach (var track in layout.tracks)
        {
            var points = track.Select(FarmLayout.At).ToList();
            // Distance covered since the track's first point, carried from segment to segment so
            // the texture runs on through a bend and does not restart there.
            var walked = 0f;
            for (var p = 0; p + 1 < points.Count; p++)
            {
                var from = points[p];
                var to = points[p + 1];
                var length = Vector2.Distance(from, to);
                // Points this close together give no usable direction, and dividing by their
                // distance could yield NaN positions.
                if (length < 1e-3f) continue;
                var along = (to - from) / length;
                // The direction turned a quarter and scaled to half the width: heading (1, 0)
                // gives (0, 1.6), so the two sides lie 3.2 m apart.
                var across = new Vector2(-along.Y, along.X) * (TrackWidth / 2f);
                // Rounding up keeps each step at or under TrackStep: a 5 m segment gets 3 steps of
                // about 1.67 m.
                var steps = Math.Max(1, (int)MathF.Ceiling(length / TrackStep));
                for (var s = 0; s <= steps; s++)
                {
                    var c = Vector2.Lerp(from, to, s / (float)steps);
                    var v = (walked + length * s / steps) / TrackWidth;
                    foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        // Each side takes its own height and normal, so the strip tilts with
                        // ground that slopes across the track.
                        var at = c + across * side;
                        b.AddVertex(terrain.On(at) + new Vector3(0f, Overlay, 0f), terrain.Normal(at.X, at.Y), new Vector2(side < 0 ? 0f : 1f, v), Color.White);
                    }
                    // The first cross-section of a segment has no earlier pair in that segment to
                    // join to.
                    if (s == 0) continue;
                    // The last four vertices are the previous cross-section (i, i + 1) and this
                    // one (i + 2, i + 3), which holds only while each pass adds exactly two.
                    var i = b.VertexCount - 4;
                    b.AddTriangle(i, i + 2, i + 1);
                    b.AddTriangle(i + 1, i + 2, i + 3);
                }
                walked += length;
            }
        }
        // With no tracks, or none longer than a millimetre, no object is made and the dirt texture
        // is not asked for.
        if (b.VertexCount == 0) return;
        var material = new Material(Shader.Standard, "dirt track") { MainTexture = TrackDirt[layout.seed].Value };
        // Placed at zero because the vertices are already in world coordinates.
        Props.Place(engine, "Tracks", b.Build("tracks"), material, Vector3.Zero);
    }

    // ---- buildings ----

    /// <summary>
    /// A building whose walls, wall edges, gate, roof top and the two roof sides are separate
    /// objects under one parent, each with the farm's wear: the worn base shows through the paint.
    /// </summary>
    private static SceneObject Building(Engine engine, FarmBuilding plan, BuildingLooks looks, FarmTerrain terrain, float condition, Transform parent)
    {
        var at = FarmLayout.At(plan.at);
        var o = engine.Create(plan.name, parent);
        // The origin is the centre of the footprint at ground level there. The pieces are modelled
        // round it with the gate towards +Z, so yaw turns the front.
        o.Transform.Position = terrain.On(at);
        o.Transform.Rotation = Rotations.FromEuler(0f, plan.yaw, 0f);
        var wallColour = FarmLayout.ColourOf(plan.walls, Palette.BarnRed);
        var roofColour = FarmLayout.ColourOf(plan.roof, Palette.Steel);
        var trimColour = FarmLayout.ColourOf(plan.trim, Palette.Trim);
        // Condition is a percentage and becomes the weight of the paint layer: 75 gives 0.75.
        var paint = condition / 100f;

        var walls = Worn("walls", looks.Weathered, wallColour, looks.Fresh, paint);
        var edges = Worn("wall edges", looks.EdgesWorn, trimColour, looks.EdgesFresh, paint);
        var roof = Worn("roof", looks.RoofWorn, roofColour, looks.RoofFresh, paint);
        var gateMaterial = Worn("gate", looks.GateWorn, wallColour * 0.85f, looks.GateFresh, paint);

        // Wall and roof colours are left out of the shape because the materials carry them. Trim
        // is included since the gate's braces hold it in their vertex colours. The name counts
        // too, so two equal buildings with different names get separate meshes.
        var pieces = BuildingPieces.Of(new BuildingShape(plan.name, plan.kind, plan.width, plan.depth, plan.wallHeight, plan.roofHeight, trimColour));
        Piece(engine, "Walls", o.Transform, pieces.Walls, walls);
        Piece(engine, "Wall Edges", o.Transform, pieces.Edges, edges);
        Piece(engine, "Gate", o.Transform, pieces.Gate, gateMaterial);
        Piece(engine, "Roof Side Left", o.Transform, pieces.RoofLeft, roof);
        Piece(engine, "Roof Side Right", o.Transform, pieces.RoofRight, roof);
        Piece(engine, "Roof Top", o.Transform, pieces.RoofTop, roof);

        // One solid box over the footprint up to the top of the walls: the gate cannot be walked
        // through and the roof has no collider.
        var body = o.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, plan.wallHeight / 2f, 0f);
        body.Size = new Vector3(plan.width, plan.wallHeight, plan.depth);
        return o;
    }

    /// <summary>The shape of a building: all that its pieces' meshes are made from.</summary>
    private sealed record BuildingShape(string Name, string Kind, float Width, float Depth, float WallHeight, float RoofHeight, Color Trim);

    /// <summary>
    /// A building's piece meshes, made once for the run for each shape: nothing changes them (a worn
    /// piece shows another mesh), so every visit to a farm shares them, and their worn variations with them.
    /// </summary>
    private sealed record BuildingPieces(Mesh Walls, Mesh Edges, Mesh Gate, Mesh RoofLeft, Mesh RoofRight, Mesh RoofTop)
    {
        private static readonly ConcurrentDictionary<BuildingShape, Lazy<BuildingPieces>> Made = new();

        /// <summary>
        /// Two threads may each create a Lazy for one shape, but only the stored one is returned,
        /// so Make runs once per shape. A failure in Make is kept by the Lazy and thrown again on
        /// later calls for that shape.
        /// </summary>
        public static BuildingPieces Of(BuildingShape shape) => Made.GetOrAdd(shape, s => new Lazy<BuildingPieces>(() => Make(s))).Value;

        /// <summary>
        /// Works in the building's own space: origin on the ground at the middle of the footprint,
        /// width along X, depth along Z, front at +Z. The gate's size is settled first because
        /// walls, frame and leaves are all fitted to it.
        /// </summary>
        private static BuildingPieces Make(BuildingShape plan)
        {
            var w = plan.Width;
            var d = plan.Depth;
            var h = plan.WallHeight;
            var r = plan.RoofHeight;
            var house = plan.Kind == "house";
            var barn = plan.Kind == "barn";
            var trimColour = plan.Trim;

            // Walls with the gables, a plinth and a gap in the front for the gate.
            var gateWidth = house ? 1.2f : barn ? w * 0.42f : w * 0.6f;
            // A barn 10 m wide with 4 m walls gets a gate 4.2 m wide and 3.4 m high. A house door
            // is fixed at 1.2 by 2.1 m, so a house must be wider and taller than that for the wall
            // pieces round it to have a positive size.
            var gateHeight = house ? 2.1f : h * (barn ? 0.85f : 0.8f);
            var t = WallThickness;
            var wb = new MeshBuilder();
            // Walls are moved inwards by half their thickness, so their outer faces lie exactly on
            // the footprint that the collider uses.
            wb.Add(ProceduralMeshes.Box(new Vector3(w, h, t), 0.25f), new Vector3(0f, h / 2f, -d / 2f + t / 2f));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                wb.Add(ProceduralMeshes.Box(new Vector3(t, h, d), 0.25f), new Vector3(side * (w / 2f - t / 2f), h / 2f, 0f));
                // The front wall left over on each side of the gate. In a 10 m barn with a 4.2 m
                // gate it is 2.9 m wide and centred at 3.55 m, filling 2.1 to 5 m.
                var segment = (w - gateWidth) / 2f;
                wb.Add(ProceduralMeshes.Box(new Vector3(segment, h, t), 0.25f), new Vector3(side * (gateWidth / 2f + segment / 2f), h / 2f, d / 2f - t / 2f));
                wb.Add(ProceduralMeshes.Gable(w, r, t, 0.25f), new Vector3(0f, h, side * (d / 2f - t / 2f)));
            }
            // Closes the front above the gate, from gateHeight to the wall top; the average of the
            // two is its centre.
            wb.Add(ProceduralMeshes.Box(new Vector3(gateWidth, h - gateHeight, t), 0.25f), new Vector3(0f, (h + gateHeight) / 2f, d / 2f - t / 2f));
            // Spans from 1 m below the origin to PlinthHeight above it, and stands out 0.1 m
            // beyond the walls on each side.
            wb.Add(ProceduralMeshes.Box(new Vector3(w + 0.2f, PlinthHeight + 1f, d + 0.2f), 0.25f), new Vector3(0f, PlinthHeight / 2f - 0.5f, 0f), new Color(0.55f, 0.53f, 0.5f));
            // Windows: two in front, one in each side and one at the back. Each is centred on the
            // wall's outer face, so it stands 0.14 m proud and is not buried; the side ones are
            // turned 90 degrees before being moved, to lie flat against their walls.
            if (house)
                foreach (var (x, z, facing) in new (float, float, float)[] { (-w * 0.3f, d / 2f, 0f), (w * 0.3f, d / 2f, 0f), (-w / 2f, 0f, 90f), (w / 2f, 0f, 90f), (0f, -d / 2f, 0f) })
                    wb.Add(ProceduralMeshes.Box(new Vector3(1.1f, 1.1f, t + 0.06f)),
                        Matrix4x4.CreateRotationY(facing * Rotations.DegToRad) * Matrix4x4.CreateTranslation(x, h * 0.6f, z), Palette.Glass);
            var wallMesh = wb.Build(plan.Name + " walls");

            // Corner posts, the gate's frame and the eaves' boards.
            var eb = new MeshBuilder();
            var post = ProceduralMeshes.BevelledBox(new Vector3(0.3f, h + 0.05f, 0.3f), 0.04f);
            foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
            {
                foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f]) eb.Add(post, new Vector3(sx * w / 2f, h / 2f, sz * d / 2f));
                // Centred 0.1 m outside the opening, half its own width, so the frame's inner face
                // meets the gate's edge.
                eb.Add(ProceduralMeshes.BevelledBox(new Vector3(0.2f, gateHeight, 0.3f), 0.03f), new Vector3(sx * (gateWidth / 2f + 0.1f), gateHeight / 2f, d / 2f));
                eb.Add(ProceduralMeshes.BevelledBox(new Vector3(0.16f, 0.3f, d + 0.1f), 0.03f), new Vector3(sx * (w / 2f + 0.04f), h - 0.15f, 0f));
            }
            // Rests on top of the gate posts and passes 0.1 m beyond them at each end.
            eb.Add(ProceduralMeshes.BevelledBox(new Vector3(gateWidth + 0.6f, 0.24f, 0.32f), 0.03f), new Vector3(0f, gateHeight + 0.12f, d / 2f));
            var edgeMesh = eb.Build(plan.Name + " wall edges");

            // The gate: a door on the house, two braced doors on the barn, a wide door on a shed.
            var gb = new MeshBuilder();
            var leaves = barn ? 2 : 1;
            var leaf = gateWidth / leaves;
            for (var i = 0; i < leaves; i++)
            {
                // Centre of each leaf across the opening: a 4.2 m barn gate has leaves at -1.05
                // and 1.05. Each is cut 0.06 m narrower than its share, which leaves a visible gap
                // between the doors.
                var x = -gateWidth / 2f + leaf * (i + 0.5f);
                gb.Add(ProceduralMeshes.Box(new Vector3(leaf - 0.06f, gateHeight, 0.12f), 0.5f), new Vector3(x, gateHeight / 2f, d / 2f - t / 2f));
                if (house) continue;
                // Two braces cross along the leaf's diagonals. A leaf of 2.1 by 3.4 m gives about
                // 58 degrees and a 4 m diagonal, shortened to 3.68 m to stay within the corners.
                var diagonal = MathF.Atan2(gateHeight, leaf);
                var brace = MathF.Sqrt(leaf * leaf + gateHeight * gateHeight) * 0.92f;
                foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
                    gb.Add(ProceduralMeshes.Box(new Vector3(brace, 0.16f, 0.06f)),
                        Matrix4x4.CreateRotationZ(s * diagonal) * Matrix4x4.CreateTranslation(x, gateHeight / 2f, d / 2f + 0.03f), trimColour * 1.4f);
            }
            var gateMesh = gb.Build(plan.Name + " gate");

            // The roof: two sloping sides and the ridge cap along the building.
            var run = w / 2f + RoofOverhang;
            // Extends the gable's pitch out over the overhang, so the slab still lies along the
            // gable. With w = 10 and r = 3, run is 5.45 and rise 3.27, which puts the eaves 0.27 m
            // below the wall top.
            var rise = r * run / (w / 2f);
            var slope = MathF.Atan2(rise, run);
            var length = MathF.Sqrt(run * run + rise * rise);
            Mesh RoofSide(float side, string name)
            {
                var slab = ProceduralMeshes.BevelledBox(new Vector3(length, RoofThickness, d + 2f * RoofOverhang), 0.03f, 0.5f);
                // The flat slab is tilted first, outer end down, then moved to halfway between
                // ridge and eaves and up by half its thickness to lie on the gables. Swapping the
                // two matrices would swing it about the building's origin instead.
                var placement = Matrix4x4.CreateRotationZ(-side * slope) * Matrix4x4.CreateTranslation(side * run / 2f, h + r - rise / 2f + RoofThickness / 2f, 0f);
                return ProceduralMeshes.Merge(plan.Name + " " + name, (slab, placement, Color.White));
            }
            var left = RoofSide(-1f, "Roof Side Left");
            var right = RoofSide(1f, "Roof Side Right");
            var top = new MeshBuilder();
            // Covers the seam where the two slabs meet at the ridge.
            top.Add(ProceduralMeshes.BevelledBox(new Vector3(0.55f, 0.26f, d + 2f * RoofOverhang + 0.05f), 0.06f), new Vector3(0f, h + r + RoofThickness, 0f));
            if (house) top.Add(ProceduralMeshes.BevelledBox(new Vector3(0.7f, 1.6f, 0.7f), 0.05f), new Vector3(w * 0.2f, h + r * 0.8f, -d * 0.2f), new Color(0.6f, 0.36f, 0.28f));
            return new BuildingPieces(wallMesh, edgeMesh, gateMesh, left, right, top.Build(plan.Name + " roof top"));
        }
    }

    /// <summary>
    /// A building's textures: worn and fresh for its walls, edges, roof and gate. They are made on worker
    /// threads from the start of the first farm's build that needs them, so they are ready when the
    /// buildings are; buildings that look alike, on every farm and every visit, share them (nothing draws into them).
    /// </summary>
    private sealed class BuildingLooks(MadeOnce<Texture>[] made)
    {
        /// <summary>
        /// These positions must follow the order of the array built in Start; a texture inserted
        /// there in the middle would shift every look after it.
        /// </summary>
        public Texture Fresh => made[0].Value;
        public Texture Weathered => made[1].Value;
        public Texture EdgesWorn => made[2].Value;
        public Texture EdgesFresh => made[3].Value;
        public Texture RoofWorn => made[4].Value;
        public Texture RoofFresh => made[5].Value;
        public Texture GateWorn => made[6].Value;
        public Texture GateFresh => made[7].Value;

        /// <summary>
        /// The fresh textures are white or nearly so and take their colour from the paint colour
        /// given to Worn, which lets buildings of different colours share them.
        /// </summary>
        private static readonly MadeOnce<Texture> HousePaint = new(() => ProceduralTextures.Noise(new Color(0.9f, 0.9f, 0.88f), Color.White, 64, 6, 12));
        private static readonly MadeOnce<Texture> BoardPaint = new(() => ProceduralTextures.Planks(Color.White, 6, 128));
        // Under the paint of house and barn alike are old boards, grey, split and rotting where the paint has gone.
        private static readonly MadeOnce<Texture> HouseBoards = new(() => ProceduralTextures.WeatheredPlanks(WeatheredWood, 8, 128, 23));
        private static readonly MadeOnce<Texture> Boards = new(() => ProceduralTextures.WeatheredPlanks(WeatheredWood, 6, 128, 21));
        private static readonly MadeOnce<Texture> WornEdges = new(() => ProceduralTextures.Noise(Palette.Weathered * 0.8f, Palette.Weathered, 32, 4, 15));
        private static readonly MadeOnce<Texture> PaintedEdges = new(() => ProceduralTextures.Noise(new Color(0.92f, 0.92f, 0.9f), Color.White, 32, 4, 13));
        private static readonly MadeOnce<Texture> RustyRoof = new(() => ProceduralTextures.Rust(Palette.Steel * 0.8f, 0.55f, 128));
        private static readonly MadeOnce<Texture> PaintedRoof = new(() => ProceduralTextures.CorrugatedMetal(Color.White, 8, 64));
        private static readonly MadeOnce<Texture> WornGate = new(() => ProceduralTextures.Planks(Palette.Weathered * 0.9f, 4, 64, 9));
        private static readonly MadeOnce<Texture> PaintedGate = new(() => ProceduralTextures.Planks(Color.White, 4, 64, 9));

        /// <summary>Starts making the looks of every building of a farm, in the order of <paramref name="plans"/>.</summary>
        public static List<BuildingLooks> Start(IEnumerable<FarmBuilding> plans) => plans.Select(plan =>
        {
            // Only a house has its own wall textures; every other kind uses the board ones.
            var house = plan.kind == "house";
            MadeOnce<Texture>[] looks =
                [house ? HousePaint : BoardPaint, house ? HouseBoards : Boards, WornEdges, PaintedEdges, RustyRoof, PaintedRoof, WornGate, PaintedGate];
            // ToList below makes this run at once. Left as a lazy query, nothing would start until
            // the list was read, and BuildScene needs the looks by the same index as the
            // buildings.
            foreach (var look in looks) look.Start();
            return new BuildingLooks(looks);
        }).ToList();
    }

    /// <summary>The two-layer look of a farm building: the worn base under the paint, which covers it by the farm's condition.</summary>
    private static Material Worn(string name, Texture worn, Color paintColour, Texture fresh, float paint)
    {
        var material = new Material(Shader.Blend, name);
        material.SetTexture("_MainTex", worn);
        // White leaves the worn texture in its own colours; only the paint layer above is tinted.
        material.SetColor("_Colour", Color.White);
        material.SetTexture("_BlendTex", fresh);
        material.SetColor("_BlendColour", paintColour);
        material.SetFloat("_BlendWeight", paint);
        return material;
    }

    /// <summary>
    /// Adds a child at the parent's origin with no offset, since the meshes are already modelled in
    /// the building's space.
    /// </summary>
    private static void Piece(Engine engine, string name, Transform parent, Mesh mesh, Material material)
    {
        var o = engine.Create(name, parent);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    // ---- scenery ----

    /// <summary>Trees, fences, props, stands and clouds, merged per material; their colliders are plain boxes and capsules.</summary>
    private static void Scenery(Engine engine, FarmLayout layout, FarmTerrain terrain)
    {
        // All scenery shares one vertex-coloured material so it can be merged. Merged meshes have
        // no object per tree or prop, which is why solid things get their own collider objects
        // under a separate root.
        var batch = new StaticBatch("Scenery", Props.VertexColour());
        var colliders = engine.Create("Scenery Colliders");
        // One stream serves woodland, tree turns and clouds in that order, so another tree in the
        // layout changes the turns and clouds that come after it.
        var random = new Random(layout.seed + 3);

        var tree = Models.Tree(5f);
        var trees = layout.trees.Select(t => (At: FarmLayout.At(t.at), Size: t.size)).ToList();
        var edge = terrain.HalfSize - 8f;
        for (var i = 0; i < layout.woodland; i++)
        {
            // On the hills between the yard and the rim, never on a field or a track's start.
            var angle = (float)random.NextDouble() * MathF.Tau;
            // Between 12 m outside the yard and the margin inside the land's edge: a yard radius
            // of 40 and an edge of 92 give 52 to 92 m.
            var distance = layout.yardRadius + 12f + (float)random.NextDouble() * (edge - layout.yardRadius - 12f);
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            // A rejected spot is not tried again, so layout.woodland is the number of attempts and
            // the upper limit on trees added here. Trees listed in the layout skip this test.
            if (MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)) > edge || OnField(layout, at)) continue;
            trees.Add((at, 0.8f + (float)random.NextDouble() * 0.6f));
        }
        foreach (var (at, size) in trees)
        {
            batch.Add(tree, terrain.On(at), (float)random.NextDouble() * 360f, size);
            var trunk = engine.Create("Tree", colliders.Transform);
            // Half the capsule's height, so it starts at the ground. Only the trunk is solid; the
            // crown can be passed through.
            trunk.Transform.Position = terrain.On(at) + new Vector3(0f, 1.2f * size, 0f);
            var capsule = trunk.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f * size;
            capsule.Height = 2.4f * size;
        }

        var fence = Models.FenceSection();
        foreach (var run in layout.fences)
        {
            var from = FarmLayout.At(run.from);
            var to = FarmLayout.At(run.to);
            var length = Vector2.Distance(from, to);
            if (length < 0.5f) continue;
            // Negated because a positive turn about Y carries +X towards -Z. A run from (0, 0) to
            // (0, 5) has an angle of 90 degrees and needs a yaw of -90.
            var yaw = -MathF.Atan2(to.Y - from.Y, to.X - from.X) / Rotations.DegToRad;
            // Whole sections are stretched or squeezed to fill the run exactly: 11 m takes 4
            // sections of 2.75 m, each scaled by 1.1.
            var sections = Math.Max(1, (int)MathF.Round(length / FenceSectionLength));
            for (var s = 0; s < sections; s++)
            {
                var at = Vector2.Lerp(from, to, (s + 0.5f) / sections);
                // Scaling comes first, while the section still lies along X; after the turn it
                // would stretch the fence in the wrong direction.
                batch.Add(fence, Matrix4x4.CreateScale(length / sections / FenceSectionLength, 1f, 1f)
                    * Matrix4x4.CreateRotationY(yaw * Rotations.DegToRad) * Matrix4x4.CreateTranslation(terrain.On(at)));
            }
            var wall = engine.Create("Fence", colliders.Transform);
            var middle = (from + to) / 2f;
            wall.Transform.Position = terrain.On(middle) + new Vector3(0f, 0.6f, 0f);
            wall.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            // One level box serves the whole run, made taller by the drop between its ends. With a
            // 1 m drop on an even slope it reaches from the ground at the low end to 1.2 m above
            // the ground at the high end.
            wall.AddComponent<BoxCollider>().Size = new Vector3(length, 1.2f + MathF.Abs(terrain.Height(from) - terrain.Height(to)), 0.25f);
        }

        foreach (var prop in layout.props) Prop(engine, batch, colliders.Transform, terrain, prop);
        // A concrete pad where each machine is parked, as big as its stand says.
        foreach (var (place, stand) in new[] { (layout.tractorPlace, layout.tractorStand), (layout.harvesterPlace, layout.harvesterStand) })
        {
            // The pad lies where the machine is parked but takes its size from the stand. Its top
            // is 0.05 m above the ground and the rest is sunk, to hide uneven land.
            var area = FarmLayout.At(stand.area);
            batch.Add(ProceduralMeshes.BevelledBox(new Vector3(area.X, 0.3f, area.Y), 0.05f), terrain.On(FarmLayout.At(place.at)) + new Vector3(0f, -0.1f, 0f), place.yaw, 1f, new Color(0.64f, 0.62f, 0.58f));
        }
        batch.Build(engine);

        // Clouds need their own batch: they are unlit, use larger squares and hang under an object
        // that turns.
        var clouds = new StaticBatch("Clouds", new Material(Shader.Unlit, "clouds") { Color = new Color(1f, 1f, 1f, 1f) }, CloudCell);
        var puff = ProceduralMeshes.BevelledBox(new Vector3(1f, 0.35f, 0.7f), 0.15f);
        for (var i = 0; i < CloudCount; i++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            // A ring 160 to 320 m out and 70 to 100 m up.
            var centre = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (160f + (float)random.NextDouble() * 160f) + new Vector3(0f, 70f + (float)random.NextDouble() * 30f, 0f);
            // Four puffs, 9 m apart and 14 to 22 m wide, overlap into one cloud; every second one
            // is raised 3 m.
            for (var p = 0; p < 4; p++)
                clouds.Add(puff, centre + new Vector3(p * 9f - 13f, (p % 2) * 3f, (float)random.NextDouble() * 6f), angle / Rotations.DegToRad, 14f + (float)random.NextDouble() * 8f, new Color(0.96f, 0.97f, 1f));
        }
        // Stays at the origin, so turning it carries the clouds round the farm.
        var sky = engine.Create("Sky");
        clouds.Build(engine, sky.Transform);
        var rotator = sky.AddComponent<Visuals.SkyboxRotator>();
        rotator.y = CloudDrift;
    }

    /// <summary>
    /// Scenery works out each section's stretch from this, so it must agree with the length of the
    /// mesh from Models.FenceSection.
    /// </summary>
    public const float FenceSectionLength = 2.5f;
    public const int CloudCount = 14;

    /// <summary>Metres across each square of merged clouds: they are far and cheap, so a few big squares.</summary>
    public const float CloudCell = 240f;

    /// <summary>Degrees the clouds drift round the farm per rotation step.</summary>
    public const float CloudDrift = 0.0015f;

    /// <summary>
    /// Tests a circle round each field, half its diagonal plus 6 m, which covers the field at any
    /// yaw: a 30 by 40 m field keeps trees 31 m from its centre.
    /// </summary>
    private static bool OnField(FarmLayout layout, Vector2 at) =>
        layout.fields.Any(f => Vector2.Distance(FarmLayout.At(f.at), at) < FarmLayout.At(f.area).Length() / 2f + 6f);

    private static void Prop(Engine engine, StaticBatch batch, Transform colliders, FarmTerrain terrain, FarmSpot prop)
    {
        var at = FarmLayout.At(prop.at);
        var ground = terrain.On(at);
        // Pairs each kind's mesh with the size of its collider box at scale 1, so a change to a
        // mesh below needs its size here checked too. An unknown kind becomes a crate.
        var (mesh, size) = prop.kind switch
        {
            "hay" => (Models.HayBale(), new Vector3(1.1f, 1.2f, 1.2f)),
            "drum" => (Models.Drum(Palette.PaintBlue), new Vector3(0.8f, 1.2f, 0.8f)),
            "red drum" => (Models.Drum(Palette.BarnRed), new Vector3(0.8f, 1.2f, 0.8f)),
            "crate" => (Crate(), new Vector3(1f, 1f, 1f)),
            "trough" => (Trough(), new Vector3(2.4f, 0.6f, 0.8f)),
            "woodpile" => (Woodpile(), new Vector3(2.2f, 1f, 1f)),
            "tank" => (Tank(), new Vector3(2.2f, 3.4f, 2.2f)),
            _ => (Crate(), new Vector3(1f, 1f, 1f)),
        };
        batch.Add(mesh, ground, prop.yaw, prop.size);
        var block = engine.Create(prop.name.Length > 0 ? prop.name : prop.kind, colliders);
        // The prop meshes stand on their origin while a box collider is centred on its own, hence
        // the lift by half the scaled height.
        block.Transform.Position = ground + new Vector3(0f, size.Y * prop.size / 2f, 0f);
        block.Transform.Rotation = Rotations.FromEuler(0f, prop.yaw, 0f);
        block.AddComponent<BoxCollider>().Size = size * prop.size;
    }

    private static Mesh Crate() => new MeshBuilder()
        .Add(ProceduralMeshes.BevelledBox(new Vector3(1f, 1f, 1f), 0.06f), new Vector3(0f, 0.5f, 0f), Palette.Fence)
        .Add(ProceduralMeshes.BevelledBox(new Vector3(1.04f, 0.12f, 1.04f), 0.02f), new Vector3(0f, 0.5f, 0f), Palette.BarkBrown)
        .Build("crate");

    /// <summary>
    /// The inner slab's top is at 0.605 m, just above the body's 0.6 m; any lower and the solid
    /// body would hide it.
    /// </summary>
    private static Mesh Trough() => new MeshBuilder()
        .Add(ProceduralMeshes.BevelledBox(new Vector3(2.4f, 0.5f, 0.8f), 0.06f), new Vector3(0f, 0.35f, 0f), Palette.Steel * 0.8f)
        .Add(ProceduralMeshes.Box(new Vector3(2.2f, 0.05f, 0.6f)), new Vector3(0f, 0.58f, 0f), new Color(0.3f, 0.5f, 0.7f))
        .Build("trough");

    private static Mesh Woodpile()
    {
        var b = new MeshBuilder();
        var log = ProceduralMeshes.Cylinder(0.16f, 2.2f, 8, smooth: false);
        // Rows of 4, 3 and 2 logs, each centred, so a log lies over the gap between two below. The
        // rows rise 0.28 m, less than a log's 0.32 m thickness, to nest them.
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < 4 - row; i++)
                b.Add(log, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.16f + row * 0.28f, (i - (3 - row) / 2f) * 0.33f), i % 2 == 0 ? Palette.BarkBrown : Palette.Fence);
        return b.Build("woodpile");
    }

    /// <summary>
    /// The body spans 0.9 to 3.3 m and the legs end at 1 m, so they run slightly into it and leave
    /// no gap.
    /// </summary>
    private static Mesh Tank() => new MeshBuilder()
        .Add(ProceduralMeshes.Cylinder(1.1f, 2.4f, 16), new Vector3(0f, 2.1f, 0f), Palette.Steel)
        .Add(ProceduralMeshes.Cylinder(1.15f, 0.1f, 16), new Vector3(0f, 3.3f, 0f), Palette.Steel * 0.8f)
        .Add(ProceduralMeshes.BevelledBox(new Vector3(0.12f, 1f, 0.12f), 0.02f), new Vector3(-0.8f, 0.5f, -0.8f), Palette.Steel * 0.6f)
        .Add(ProceduralMeshes.BevelledBox(new Vector3(0.12f, 1f, 0.12f), 0.02f), new Vector3(0.8f, 0.5f, -0.8f), Palette.Steel * 0.6f)
        .Add(ProceduralMeshes.BevelledBox(new Vector3(0.12f, 1f, 0.12f), 0.02f), new Vector3(-0.8f, 0.5f, 0.8f), Palette.Steel * 0.6f)
        .Add(ProceduralMeshes.BevelledBox(new Vector3(0.12f, 1f, 0.12f), 0.02f), new Vector3(0.8f, 0.5f, 0.8f), Palette.Steel * 0.6f)
        .Build("tank");

    /// <summary>
    /// Trigger volumes tagged "CheckPosition" along the four edges of the land and under the ground:
    /// a player who strays there is put back by the machine stands.
    /// </summary>
    private static void RecoveryVolumes(Engine engine, FarmTerrain terrain)
    {
        var root = engine.Create("Recovery");
        var half = terrain.HalfSize;
        // The inset places the middle of each edge volume. With a half size of 100 m it is centred
        // at 88 m and covers 85 to 91 m, well before the land ends.
        var inner = half - RecoveryInset;
        // Edge volumes run the full width of the land so they cross at the corners and leave no
        // way between them. The one below is twice as wide, to catch a fall from beyond the edge
        // as well.
        var span = 2f * half;
        (string Name, Vector3 Centre, Vector3 Size)[] volumes =
        [
            ("North Edge", new Vector3(0f, 0f, inner), new Vector3(span, RecoveryHeight, RecoveryDepth)),
            ("South Edge", new Vector3(0f, 0f, -inner), new Vector3(span, RecoveryHeight, RecoveryDepth)),
            ("East Edge", new Vector3(inner, 0f, 0f), new Vector3(RecoveryDepth, RecoveryHeight, span)),
            ("West Edge", new Vector3(-inner, 0f, 0f), new Vector3(RecoveryDepth, RecoveryHeight, span)),
            ("Below", new Vector3(0f, -RecoveryHeight, 0f), new Vector3(span * 2f, 10f, span * 2f)),
        ];
        foreach (var (name, centre, size) in volumes)
        {
            var o = engine.Create(name, root.Transform);
            o.Tag = CheckPositionTag;
            o.Transform.Position = centre;
            var box = o.AddComponent<BoxCollider>();
            // A trigger reports contact without blocking, so these boxes are not walls.
            box.IsTrigger = true;
            box.Size = size;
        }
    }

    /// <summary>The volumes start this far inside the land's edge, on the rim's slope.</summary>
    public const float RecoveryInset = 12f;
    public const float RecoveryDepth = 6f;
    /// <summary>
    /// Used twice: the edge volumes reach half of it above and below zero, and the volume
    /// underneath is centred this far down. Changing it moves both.
    /// </summary>
    public const float RecoveryHeight = 40f;
}
