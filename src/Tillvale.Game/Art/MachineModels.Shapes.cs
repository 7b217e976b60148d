/*
 * Turns a machine's look into the geometry of its tractor or harvester parts, its chassis and its
 * dressings. A part name goes to TractorPart or HarvesterPart, which derives the main positions in
 * a TractorFrame or HarvesterFrame and returns a Shape, either assembled in place or by a helper
 * method. A Shape gathers pieces placed around its centre, and nothing becomes a finished mesh
 * until Build is called on it with a name and a scale. Lengths stay unscaled up to that point; y
 * is up from the ground and +z points to the machine's front. The frames are what keep separately
 * built parts fitting together, so a shared position should be changed there.
 */
using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>The shapes of the machines' parts, each part its own mesh around its own centre.</summary>
public static partial class MachineModels
{
    private static readonly Color Lamp = new(1f, 0.95f, 0.75f);
    private static readonly Color TailLamp = new(0.85f, 0.12f, 0.08f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f);
    private static readonly Color Black = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Chrome = new(0.78f, 0.79f, 0.8f);
    private static readonly Color Hay = new(0.82f, 0.7f, 0.38f);
    private static readonly Color Oil = new(0.05f, 0.05f, 0.06f);

    /// <summary>The alpha a surface kind is written with into the vertex colour, for the machine shader.</summary>
    public static float SurfaceCode(MachineSurface surface) => surface switch
    {
        MachineSurface.Paint => 1f,
        MachineSurface.Metal => 0.8f,
        MachineSurface.Rubber => 0.6f,
        MachineSurface.Glass => 0.4f,
        MachineSurface.Cover => 0.2f,
        _ => 0f,
    };

    /// <summary>
    /// Pieces of one part or dressing, merged into one mesh around its centre. Each piece keeps its
    /// own colour and names its surface in the vertex alpha, so one material ages every surface its
    /// own way and tints only paintwork.
    /// </summary>
    private sealed class Shape(Vector3 centre)
    {
        /// <summary>
        /// Collects the coloured pieces in unscaled lengths around the centre; Build merges and
        /// scales them.
        /// </summary>
        private readonly MeshBuilder builder = new();
        /// <summary>
        /// Boxes in unscaled lengths around the centre. As soon as there is one, Build returns
        /// these and leaves the mesh bounds out of picking.
        /// </summary>
        private readonly List<(Vector3 Min, Vector3 Max)> picks = new();
        /// <summary>
        /// Null means that the full height of the mesh can be picked. The value is unscaled, and
        /// Build ignores it when explicit pick boxes exist.
        /// </summary>
        private float? pickAbove;

        /// <summary>
        /// In machine coordinates before scaling. Positions passed to the piece methods are offsets
        /// from here, so moving the centre moves the whole part along with its pick boxes.
        /// </summary>
        public Vector3 Centre { get; } = centre;

        /// <summary>Picks only above this height (from the centre): a cab lets taps through its lower glass to the seat and wheel inside.</summary>
        public Shape PickAbove(float y)
        {
            // Only the last call counts, since the value is replaced and not combined.
            pickAbove = y;
            return this;
        }

        /// <summary>
        /// The bevel is capped at 0.45 of the shortest side, so the bevels from two opposite faces
        /// take at most 0.9 of it and cannot meet. A lamp backing 0.04 thick with the default bevel
        /// gets 0.018 instead of 0.04.
        /// </summary>
        public Shape Box(Vector3 size, Vector3 at, Color colour, MachineSurface surface = MachineSurface.Paint, float bevel = 0.04f) =>
            Add(ProceduralMeshes.BevelledBox(size, MathF.Min(bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.45f)), Matrix4x4.CreateTranslation(at), colour, surface);

        /// <summary>A box turned about X by <paramref name="pitch"/> (radians, front up) and about Y by <paramref name="yaw"/>.</summary>
        public Shape Turned(Vector3 size, Vector3 at, float pitch, float yaw, Color colour, MachineSurface surface = MachineSurface.Paint, float bevel = 0.03f) =>
            Add(ProceduralMeshes.BevelledBox(size, MathF.Min(bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.45f)),
                Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), colour, surface);

        /// <summary>A cylinder lying along X.</summary>
        public Shape AlongX(float radius, float length, Vector3 at, Color colour, MachineSurface surface = MachineSurface.Metal, int segments = 14) =>
            Add(ProceduralMeshes.Cylinder(radius, length, segments), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at), colour, surface);

        /// <summary>
        /// The cylinder mesh already stands along Y, so it only has to be moved; AlongX and AlongZ
        /// add a quarter turn for the same reason. The position is the middle of the height, not
        /// the foot.
        /// </summary>
        public Shape Upright(float radius, float height, Vector3 at, Color colour, MachineSurface surface = MachineSurface.Metal, int segments = 14) =>
            Add(ProceduralMeshes.Cylinder(radius, height, segments), Matrix4x4.CreateTranslation(at), colour, surface);

        /// <summary>A cylinder lying along Z, squashed to <paramref name="squash"/> of its height.</summary>
        public Shape AlongZ(float radius, float length, Vector3 at, Color colour, MachineSurface surface = MachineSurface.Metal, int segments = 14, float squash = 1f) =>
            Add(ProceduralMeshes.Cylinder(radius, length, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, squash, 1f) * Matrix4x4.CreateTranslation(at), colour, surface);

        /// <summary>
        /// For meshes and transforms that the other helpers do not cover. Write the rotation to the
        /// left of the translation: the left factor applies first, and the other way round the
        /// piece would swing about the part's centre instead of turning on the spot.
        /// </summary>
        public Shape Piece(Mesh mesh, Matrix4x4 place, Color colour, MachineSurface surface = MachineSurface.Paint) => Add(mesh, place, colour, surface);

        /// <summary>
        /// A curved strip around the X axis through <paramref name="at"/>: angles in radians from straight
        /// up, positive towards the front. Mudguards and round cab roofs.
        /// </summary>
        public Shape Arc(float radius, float width, float thickness, float from, float to, Vector3 at, Color colour, int segments = 7)
        {
            // Signed, so an arc may also run from the larger angle to the smaller; the length
            // below takes the absolute value for that reason.
            var step = (to - from) / segments;
            // The chord across one step plus a little overlap, which closes the gaps that straight
            // boxes leave on the outside of the bend. With radius 1, thickness 0.05 and ten
            // segments from −1.5 to 1.2, the step is 0.27, the chord about 0.269 and the box about
            // 0.299 long.
            var length = 2f * radius * MathF.Sin(MathF.Abs(step) / 2f) + thickness * 0.6f;
            for (var i = 0; i < segments; i++)
            {
                // The half puts each box at the middle of its step, so the strip ends close to the
                // two angles asked for and does not overshoot by half a segment.
                var a = from + step * (i + 0.5f);
                // Rotating about X by this angle turns the box's Y side towards (0, cos a, sin a),
                // the same direction as the offset. The thickness therefore points outwards all
                // along the arc, and the two must keep using the same angle.
                var place = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(at + new Vector3(0f, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
                Add(ProceduralMeshes.BevelledBox(new Vector3(width, thickness, length), thickness * 0.3f), place, colour, MachineSurface.Paint);
            }
            return this;
        }

        /// <summary>
        /// A wheel on the X axis: a rubber tyre with chevron lugs, a painted rim and a bare-metal hub with
        /// its nuts. <paramref name="dish"/> sets the rim's share of the radius.
        /// </summary>
        public Shape Wheel(float radius, float width, Color rim, int lugs, float dish = 0.62f)
        {
            // Lays a cylinder's axis from Y onto X, the axle. It is reused for the tyre, rim, hub
            // and nuts so that they share one axis.
            var onAxle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            // The outer 11 % of the radius is left to the lugs and the smooth tyre body takes the
            // rest: a radius of 0.8 gives a tread of 0.088 and a core of 0.712.
            var tread = radius * 0.11f;
            var core = radius - tread;
            var tyre = new Color(0.12f, 0.115f, 0.11f);
            // Two segments to a lug keep the tyre round when there are many, with 24 as the floor:
            // 16 lugs give 32 segments, 8 lugs still 24.
            Add(ProceduralMeshes.Cylinder(core, width, Math.Max(24, lugs * 2)), onAxle, tyre, MachineSurface.Rubber);
            // Each disc further in is a little wider than the one around it, so it shows on both
            // faces of the wheel and no two end faces share a plane and flicker. At a width of 0.5
            // the rim stands out 0.005 on each side, the inner disc 0.01, the nuts 0.03 and the
            // hub 0.04. Keep that order when changing a factor.
            Add(ProceduralMeshes.Cylinder(core * dish, width * 1.02f, 18), onAxle, rim, MachineSurface.Paint);
            Add(ProceduralMeshes.Cylinder(core * dish * 0.82f, width * 1.04f, 18, smooth: false), onAxle, rim * 0.8f, MachineSurface.Paint);
            Add(ProceduralMeshes.Cylinder(core * 0.2f, width * 1.16f, 10, smooth: false), onAxle, Chrome, MachineSurface.Metal);
            for (var n = 0; n < 6; n++)
            {
                var a = MathF.Tau * n / 6f;
                // The nuts circle at 0.3 of the core radius, just outside the hub's 0.2. Their x
                // stays 0 because each is a rod through the whole wheel, so that one cylinder
                // makes a nut on both faces.
                var at = new Vector3(0f, MathF.Cos(a) * core * 0.3f, MathF.Sin(a) * core * 0.3f);
                Add(ProceduralMeshes.Cylinder(core * 0.035f, width * 1.12f, 6, smooth: false), onAxle * Matrix4x4.CreateTranslation(at), Chrome, MachineSurface.Metal);
            }
            // Plain boxes (a wheel has dozens of lugs, too small for bevels to show), a little short so their corners stay inside the radius.
            var lug = ProceduralMeshes.Box(new Vector3(width * 0.5f, tread * 1.8f, MathF.Tau * radius / lugs * 0.42f));
            // One box mesh serves all the lugs and is added twice for each, so 16 lugs cost 32
            // boxes. The count also divides the lug length and the angles; the calls here pass 8
            // to 18.
            for (var l = 0; l < lugs; l++)
            {
                // The place of a half lug is built in a fixed order: lean it about its own centre,
                // push it out to the tyre's surface and to its side, then swing it round the axle
                // by this angle. The half on the +x side is turned half a pitch further: with 16
                // lugs the pitch is 22.5° and the stagger 11.25°.
                var angle = MathF.Tau * l / lugs;
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The two halves of each lug lean against each other: the chevron of a tractor tyre.
                    var place = Matrix4x4.CreateRotationY(side * 0.45f)
                        * Matrix4x4.CreateTranslation(side * width * 0.24f, core, 0f)
                        * Matrix4x4.CreateRotationX(angle + (side > 0 ? MathF.Tau / lugs / 2f : 0f));
                    Add(lug, place, tyre, MachineSurface.Rubber);
                }
            }
            return this;
        }

        /// <summary>Picks with this box (from the centre) instead of the whole mesh's: one per piece of a part in two places.</summary>
        public Shape Pick(Vector3 at, Vector3 size)
        {
            // Stored as two corners. The size must be positive on each axis, or the smaller corner
            // would end up above the larger. Repeated calls add further boxes.
            picks.Add((at - size / 2f, at + size / 2f));
            return this;
        }

        /// <summary>The mesh at the machine's scale, where its object sits, and the boxes that pick it (around the object).</summary>
        public (Mesh Mesh, Vector3 Position, IReadOnlyList<(Vector3 Min, Vector3 Max)> Picks) Build(string name, float scale)
        {
            // The scale is baked into the vertices by a second pass about the part's centre. The
            // centre is multiplied by the same scale below, so neighbouring parts still meet at
            // any size.
            var mesh = new MeshBuilder().Add(builder.Build(name), Matrix4x4.CreateScale(scale)).Build(name);
            // Explicit boxes win over both the mesh bounds and the height limit. They were
            // recorded in unscaled lengths, so they are scaled here.
            if (picks.Count > 0) return (mesh, Centre * scale, picks.Select(p => (p.Min * scale, p.Max * scale)).ToList());
            // These bounds come from the scaled mesh, which is why the height limit has to be
            // multiplied by the scale before the two are compared.
            var (min, max) = mesh.Bounds;
            // Raises the bottom of the pick box to the limit, but never below the mesh's own
            // bottom by the limit itself, and stops 0.05 short of the top so that a high limit
            // cannot empty the box. A cab 1.55 high at scale 1 passes 0.31, so its box starts 0.31
            // above the centre. The 0.05 margin is not scaled.
            if (pickAbove is { } y) min.Y = MathF.Min(max.Y - 0.05f, MathF.Max(min.Y, y * scale));
            return (mesh, Centre * scale, [(min, max)]);
        }

        /// <summary>
        /// The one way into the builder for all the piece methods, so the surface code cannot be
        /// left out. Returning the shape is what allows the chained calls.
        /// </summary>
        private Shape Add(Mesh mesh, Matrix4x4 place, Color colour, MachineSurface surface)
        {
            // The alpha is set last, after any brightening or darkening of the colour such as rim
            // * 0.8f, so it carries only the surface code. Lamp has no case of its own in
            // SurfaceCode and gets the default, 0.
            builder.Add(mesh, place, colour.WithAlpha(SurfaceCode(surface)));
            return this;
        }
    }

    /// <summary>Where a tractor's main pieces sit, worked out from its look (lengths before scaling).</summary>
    private sealed class TractorFrame(MachineLook look)
    {
        /// <summary>
        /// Serves both as wheel radius and as axle height, which puts the bottom of the tyre at y =
        /// 0.
        /// </summary>
        public float Rear { get; } = look.RearWheel;
        public float Front { get; } = look.FrontWheel;
        /// <summary>
        /// The origin lies between the axles, 42 % of the wheelbase ahead of the rear one and 58 %
        /// behind the front one. A wheelbase of 2.4 gives −1.008 and 1.392.
        /// </summary>
        public float RearZ { get; } = -look.Wheelbase * 0.42f;
        public float FrontZ { get; } = look.Wheelbase * 0.58f;
        /// <summary>
        /// Keeps the tyre's inner face at 0.52 from the middle whatever its width, so wider tyres
        /// grow outwards: a tyre of 0.5 is centred at 0.77 and reaches from 0.52 to 1.02.
        /// </summary>
        public float RearX { get; } = 0.52f + look.RearTyre * 0.5f;
        /// <summary>
        /// The distance from the middle to one front wheel, so the wheels stand twice this far
        /// apart.
        /// </summary>
        public float FrontX { get; } = look.FrontTrack;

        /// <summary>The floor of the driver's platform.</summary>
        public float Deck { get; } = MathF.Max(look.RearWheel + 0.16f, 0.95f);
        public float Top { get; } = look.Top;
        public float Width { get; } = look.Width;
        /// <summary>
        /// The dash marks where the bonnet ends and the cab begins, so moving it shifts the hood,
        /// engine, cab, exhaust and fuel tank together.
        /// </summary>
        public float DashZ => RearZ + 0.5f;
        public float NoseZ => FrontZ + 0.42f;
        /// <summary>
        /// Works out as the wheelbase less 0.08, since the nose is 0.42 ahead of the front axle and
        /// the dash 0.5 ahead of the rear one. A wheelbase of 2.4 gives a bonnet of 2.32.
        /// </summary>
        public float HoodLength => NoseZ - DashZ;
        public float HoodZ => (NoseZ + DashZ) / 2f;
        /// <summary>
        /// Fixed, whatever the wheels. The engine's height is Top − 0.82 and most grilles' is Top −
        /// 0.86, so a look needs a Top clearly above 0.86 for these boxes to keep a positive
        /// height.
        /// </summary>
        public float EngineBottom => 0.6f;
        public float CabWidth { get; } = look.Cab == MachineCab.Glass ? 1.5f : 1.36f;
        /// <summary>
        /// The dash term cancels against the rear axle: the cab reaches 0.62 to either side of it,
        /// so the depth is 1.24 for any look and CabZ comes out equal to RearZ.
        /// </summary>
        public float CabDepth => DashZ + 0.12f - (RearZ - 0.62f);
        public float CabZ => (DashZ + 0.12f + RearZ - 0.62f) / 2f;
        /// <summary>
        /// The cab's height is thus 1.55 with a glass cab and 1.45 with the others, measured from
        /// the deck.
        /// </summary>
        public float RoofY => Deck + (look.Cab == MachineCab.Glass ? 1.55f : 1.45f);
    }

    /// <summary>The shape of a named part of a tractor, or null for a name the tractor does not know.</summary>
    private static Shape? TractorPart(string name, MachineLook look)
    {
        var t = new TractorFrame(look);
        var body = look.Body;
        var frame = look.Frame;
        // Fewer and larger lugs for the narrow bonnet. The front wheels take four fewer again, so
        // they get 8 or 12.
        var lugs = look.Hood == MachineHood.Narrow ? 12 : 16;
        // Names are matched exactly, case included, and an unknown one gives null for the caller
        // to handle. Left parts lie at negative x. Several arms also depend on the look: the fuel
        // tank hangs beside the deck with a glass or panorama cab, and otherwise lies across the
        // top of the bonnet.
        return name switch
        {
            "Engine" => TractorEngine(t, look),
            "Hood" => TractorHood(t, look),
            "Radiator" => TractorGrille(t, look),
            "Battery" => new Shape(new(0.55f, t.Deck - 0.3f, t.RearZ + t.Rear + 0.32f)).Box(new(0.26f, 0.24f, 0.34f), Vector3.Zero, Black, bevel: 0.02f)
                .Box(new(0.4f, 0.03f, 0.3f), new(-0.08f, -0.135f, 0f), look.Frame, bevel: 0.01f)
                .Box(new(0.27f, 0.06f, 0.35f), new(0f, 0.06f, 0f), look.Panel).Upright(0.03f, 0.06f, new(0.06f, 0.14f, 0.1f), TailLamp, MachineSurface.Paint, 8)
                .Upright(0.03f, 0.06f, new(0.06f, 0.14f, -0.1f), Chrome, MachineSurface.Metal, 8),
            "Cabin" => TractorCab(t, look),
            "Seat" => new Shape(new(0f, t.Deck + 0.3f, t.RearZ - 0.12f)).Upright(0.05f, 0.3f, new(0f, -0.15f, 0f), Chrome)
                .Box(new(0.52f, 0.06f, 0.5f), new(0f, 0.02f, 0f), frame)
                .Box(new(0.5f, 0.12f, 0.46f), new(0f, 0.1f, 0.02f), look.Seat, MachineSurface.Cover, 0.05f)
                .Turned(new(0.5f, 0.55f, 0.12f), new(0f, 0.42f, -0.24f), -0.12f, 0f, look.Seat, MachineSurface.Cover, 0.05f)
                .Box(new(0.06f, 0.04f, 0.36f), new(-0.28f, 0.22f, 0.02f), frame).Box(new(0.06f, 0.04f, 0.36f), new(0.28f, 0.22f, 0.02f), frame),
            "Steering Wheel" => new Shape(new(0f, t.Deck + 0.82f, t.RearZ + 0.36f))
                .Piece(ProceduralMeshes.Cylinder(0.21f, 0.045f, 20), Matrix4x4.CreateRotationX(-0.55f), Black, MachineSurface.Cover)
                .Piece(ProceduralMeshes.Cylinder(0.06f, 0.07f, 10), Matrix4x4.CreateRotationX(-0.55f), body)
                .Piece(ProceduralMeshes.Cylinder(0.035f, 0.62f, 8), Matrix4x4.CreateRotationX(-0.55f) * Matrix4x4.CreateTranslation(0f, -0.28f, 0.16f), Chrome, MachineSurface.Metal),
            "Front Left Wheel" => new Shape(new(-t.FrontX, t.Front, t.FrontZ)).Wheel(t.Front, look.FrontTyre, look.Accent, lugs - 4, 0.55f),
            "Front Right Wheel" => new Shape(new(t.FrontX, t.Front, t.FrontZ)).Wheel(t.Front, look.FrontTyre, look.Accent, lugs - 4, 0.55f),
            "Rear Left Wheel" => new Shape(new(-t.RearX, t.Rear, t.RearZ)).Wheel(t.Rear, look.RearTyre, look.Accent, lugs, 0.66f),
            "Rear Right Wheel" => new Shape(new(t.RearX, t.Rear, t.RearZ)).Wheel(t.Rear, look.RearTyre, look.Accent, lugs, 0.66f),
            "Front Axle" => FrontAxle(t, look),
            "Rear Axle" => new Shape(new(0f, t.Rear, t.RearZ)).AlongX(0.11f, t.RearX * 2f - look.RearTyre * 0.9f, Vector3.Zero, frame, MachineSurface.Paint)
                .Box(new(0.5f, 0.5f, 0.46f), Vector3.Zero, frame, bevel: 0.12f)
                .AlongX(0.16f, 0.14f, new(-t.RearX + look.RearTyre * 0.5f + 0.1f, 0f, 0f), frame, MachineSurface.Paint)
                .AlongX(0.16f, 0.14f, new(t.RearX - look.RearTyre * 0.5f - 0.1f, 0f, 0f), frame, MachineSurface.Paint),
            "Exhaust" => TractorExhaust(t, look),
            "Fuel Tank" => look.Cab is MachineCab.Glass or MachineCab.Panorama
                ? new Shape(new(-0.62f, t.Deck - 0.3f, t.RearZ + t.Rear + 0.42f)).Box(new(0.3f, 0.42f, 0.62f), Vector3.Zero, body, bevel: 0.1f)
                    .Box(new(0.32f, 0.05f, 0.64f), new(0f, 0.23f, 0f), Chrome, MachineSurface.Metal, 0.01f).Upright(0.05f, 0.06f, new(0f, 0.26f, 0.2f), Black, MachineSurface.Cover, 10)
                    .Box(new(0.36f, 0.04f, 0.5f), new(0.2f, -0.22f, 0f), look.Frame, bevel: 0.01f)
                : new Shape(new(0f, t.Top - 0.02f, t.DashZ + 0.5f)).AlongX(0.2f, t.Width * 0.92f, Vector3.Zero, body, MachineSurface.Paint, 16)
                    .Upright(0.05f, 0.1f, new(t.Width * 0.25f, 0.21f, 0f), Chrome, MachineSurface.Metal, 10),
            "Headlights" => TractorLamps(t, look),
            "Hitch" => new Shape(new(0f, 0.55f, t.RearZ - 0.62f)).Box(new(0.22f, 0.1f, 0.6f), new(0f, -0.05f, 0.1f), frame, bevel: 0.02f)
                .Turned(new(0.08f, 0.08f, 0.75f), new(-0.34f, 0f, 0.08f), -0.1f, 0.15f, frame).Turned(new(0.08f, 0.08f, 0.75f), new(0.34f, 0f, 0.08f), -0.1f, -0.15f, frame)
                .Upright(0.05f, 0.28f, new(0f, 0.02f, -0.16f), Chrome, MachineSurface.Metal, 8),
            "Gearbox" => new Shape(new(0f, 0.78f, t.RearZ + 0.5f)).Box(new(0.62f, 0.5f, 0.78f), Vector3.Zero, frame * 1.35f, bevel: 0.1f)
                .Box(new(0.3f, 0.1f, 0.3f), new(0f, 0.28f, -0.1f), Chrome, MachineSurface.Metal, 0.03f)
                .Turned(new(0.04f, 0.5f, 0.04f), new(0.12f, 0.5f, -0.1f), 0.3f, 0f, Black, MachineSurface.Cover),
            "Air Filter" => TractorAirFilter(t, look),
            "Mudguards" => TractorMudguards(t, look),
            "Front Ballast" => FrontBallast(t, look),
            "Rear Lights" => new Shape(new(0f, t.RoofY - 0.12f, t.CabZ - t.CabDepth / 2f - 0.1f))
                .Box(new(t.CabWidth * 0.9f, 0.08f, 0.08f), Vector3.Zero, look.Frame, bevel: 0.02f)
                .Box(new(0.2f, 0.13f, 0.07f), new(-t.CabWidth * 0.36f, -0.02f, -0.05f), TailLamp, MachineSurface.Lamp, 0.02f)
                .Box(new(0.2f, 0.13f, 0.07f), new(t.CabWidth * 0.36f, -0.02f, -0.05f), TailLamp, MachineSurface.Lamp, 0.02f)
                .Box(new(0.22f, 0.1f, 0.07f), new(0f, -0.01f, -0.05f), Lamp, MachineSurface.Lamp, 0.02f)
                .Box(new(0.12f, 0.07f, 0.07f), new(-t.CabWidth * 0.2f, -0.01f, -0.05f), Amber, MachineSurface.Lamp, 0.02f)
                .Box(new(0.12f, 0.07f, 0.07f), new(t.CabWidth * 0.2f, -0.01f, -0.05f), Amber, MachineSurface.Lamp, 0.02f),
            "Oil Filter" => new Shape(new(-t.Width * 0.42f, t.EngineBottom + 0.22f, t.HoodZ + 0.2f)).Upright(0.08f, 0.22f, Vector3.Zero, new Color(0.9f, 0.5f, 0.1f), MachineSurface.Paint, 12)
                .Upright(0.085f, 0.03f, new(0f, 0.12f, 0f), Chrome, MachineSurface.Metal, 12),
            "Cab Roof Beacon" => new Shape(new(0.42f, t.RoofY + 0.16f, t.CabZ - 0.2f)).Upright(0.08f, 0.14f, new(0f, 0.06f, 0f), Amber, MachineSurface.Lamp, 14)
                .Upright(0.1f, 0.05f, new(0f, -0.04f, 0f), Black),
            "Tool Box" => new Shape(new(-t.RearX * 0.72f, t.Deck - 0.12f, t.RearZ - t.Rear - 0.2f)).Box(new(0.42f, 0.26f, 0.26f), Vector3.Zero, look.Panel, bevel: 0.03f)
                .Box(new(0.2f, 0.03f, 0.03f), new(0f, 0.15f, 0f), Chrome, MachineSurface.Metal, 0.01f).Box(new(0.43f, 0.02f, 0.27f), new(0f, 0.06f, 0f), Black, bevel: 0.005f)
                .Box(new(0.5f, 0.04f, 0.04f), new(0.4f, -0.1f, 0.08f), look.Frame, bevel: 0.01f).Box(new(0.5f, 0.04f, 0.04f), new(0.4f, -0.1f, -0.08f), look.Frame, bevel: 0.01f),
            "Ladder" => Ladder(new(-t.RearX + 0.1f, t.Deck / 2f + 0.05f, t.RearZ + t.Rear + 0.14f), t.Deck - 0.1f, look.Frame),
            _ => null,
        };
    }

    /// <summary>
    /// Fills the space under the bonnet, from the engine's bottom to 0.22 below the top line. The
    /// four cylinders of an open engine lie at −0.24, −0.08, 0.08 and 0.24 of the bonnet's length,
    /// so they stay centred; changing their number means changing the start and the step.
    /// </summary>
    private static Shape TractorEngine(TractorFrame t, MachineLook look)
    {
        // With a Top of 1.5 this is 1.5 − 0.22 − 0.6 = 0.68.
        var height = t.Top - 0.22f - t.EngineBottom;
        var shape = new Shape(new(0f, t.EngineBottom + height / 2f, t.HoodZ - 0.05f))
            .Box(new(t.Width * 0.72f, height, t.HoodLength * 0.72f), Vector3.Zero, look.Hood == MachineHood.Narrow ? look.Panel : look.Frame * 1.5f, bevel: 0.06f)
            .Box(new(t.Width * 0.6f, 0.1f, t.HoodLength * 0.6f), new(0f, height / 2f + 0.03f, 0f), Chrome, MachineSurface.Metal, 0.03f);
        // An open engine shows its cylinders and manifold down the side.
        if (look.Hood == MachineHood.Narrow)
            for (var i = 0; i < 4; i++)
                shape.AlongX(0.07f, t.Width * 0.82f, new(0f, height * 0.15f, -t.HoodLength * 0.24f + i * t.HoodLength * 0.16f), Chrome, MachineSurface.Metal, 10);
        // The pipe's axis is at 0.38 of the width, just beyond the block's side at 0.36, so it
        // stays visible on the +x side.
        return shape.AlongZ(0.05f, t.HoodLength * 0.6f, new(t.Width * 0.38f, height * 0.2f, 0f), look.Frame, MachineSurface.Metal, 8);
    }

    /// <summary>
    /// Chooses the bonnet by hood kind. In all of them local y = 0.2 is the machine's top line and
    /// z runs from −length / 2 at the dash to length / 2 at the nose.
    /// </summary>
    private static Shape TractorHood(TractorFrame t, MachineLook look)
    {
        var body = look.Body;
        var w = t.Width;
        var length = t.HoodLength;
        var shape = new Shape(new(0f, t.Top - 0.2f, t.HoodZ));
        switch (look.Hood)
        {
            // The crown is a cylinder of half the bonnet's width, flattened to 0.22. The squash is
            // applied after the cylinder is laid down, so it lowers the height and not the length:
            // a width of 0.5 gives a rise of 0.055 above the crown's axis.
            case MachineHood.Narrow:
                // A slim top over an open engine, louvred, with a rounded crown.
                shape.Box(new(w, 0.16f, length), new(0f, 0.08f, 0f), body, bevel: 0.06f)
                    .AlongZ(w * 0.5f, length * 0.98f, new(0f, 0.15f, 0f), body, MachineSurface.Paint, 18, 0.22f);
                // Both sides are added in one chained statement, so each turn of the loop makes a
                // pair. The plates are centred 0.005 outside the bonnet's side: 0.015 shows and
                // 0.005 is sunk in, which leaves no gap behind them.
                for (var i = 0; i < 5; i++) shape.Box(new(0.02f, 0.1f, 0.22f), new(-w / 2f - 0.005f, 0.06f, -length * 0.3f + i * 0.14f), look.Frame, bevel: 0.005f)
                    .Box(new(0.02f, 0.1f, 0.22f), new(w / 2f + 0.005f, 0.06f, -length * 0.3f + i * 0.14f), look.Frame, bevel: 0.005f);
                break;
            // The rear box ends at 0.16 of the length and the front one starts at 0.14, an overlap
            // that hides the joint. The wedge is placed at −0.06, the top of the front box, and is
            // 0.22 high, which brings it to 0.16, the top of the rear box. These heights have to
            // change together.
            case MachineHood.Sloped:
                // Full side panels, a long flat top that dips to the nose, a stripe down the side.
                shape.Box(new(w, 0.62f, length * 0.66f), new(0f, -0.15f, -length * 0.17f), body, bevel: 0.08f)
                    .Box(new(w, 0.4f, length * 0.36f), new(0f, -0.26f, length * 0.32f), body, bevel: 0.08f)
                    .Piece(ProceduralMeshes.Wedge(new(w * 0.98f, 0.22f, length * 0.36f)), Matrix4x4.CreateTranslation(0f, -0.06f, length * 0.32f), body)
                    .Box(new(w + 0.01f, 0.06f, length * 0.9f), new(0f, -0.12f, 0f), look.Panel, bevel: 0.01f);
                break;
            // The wedge is placed at −0.375, the underside of the main box (−0.1 − 0.275), and has
            // the same height of 0.55, so the cut-back front continues the box's lines.
            case MachineHood.Square:
                // A boxy bonnet over a graphite skirt, its front cut back over the grille.
                shape.Box(new(w, 0.55f, length * 0.82f), new(0f, -0.1f, -length * 0.09f), body, bevel: 0.05f)
                    .Piece(ProceduralMeshes.Wedge(new(w, 0.55f, length * 0.2f)), Matrix4x4.CreateRotationY(0f) * Matrix4x4.CreateTranslation(0f, -0.375f, length * 0.4f), body)
                    .Box(new(w + 0.02f, 0.22f, length * 0.96f), new(0f, -0.46f, 0f), look.Panel, bevel: 0.03f)
                    .Box(new(w * 0.7f, 0.02f, length * 0.5f), new(0f, 0.18f, -length * 0.15f), look.Panel, bevel: 0.005f);
                break;
            // Takes the rounded hood and any kind without a case above. The louvres step down the
            // sides at −0.05, −0.13, −0.21 and −0.29, within the box, which ends at −0.33.
            default:
                // A rounded bonnet that covers the engine down to the frame, with louvres along the sides.
                shape.Box(new(w, 0.5f, length), new(0f, -0.08f, 0f), body, bevel: 0.1f)
                    .AlongZ(w * 0.5f, length * 0.99f, new(0f, 0.15f, 0f), body, MachineSurface.Paint, 20, 0.3f);
                for (var i = 0; i < 4; i++) shape.Box(new(0.02f, 0.05f, 0.4f), new(-w / 2f - 0.005f, -0.05f - i * 0.08f, length * 0.18f), look.Panel, bevel: 0.005f)
                    .Box(new(0.02f, 0.05f, 0.4f), new(w / 2f + 0.005f, -0.05f - i * 0.08f, length * 0.18f), look.Panel, bevel: 0.005f);
                break;
        }
        return shape;
    }

    /// <summary>
    /// Puts a dark block at the nose, a frame of four strips round it and bright bars in front.
    /// Upright bars go with the narrow hood, level ones with the rest.
    /// </summary>
    private static Shape TractorGrille(TractorFrame t, MachineLook look)
    {
        var w = t.Width;
        // The narrow hood has a fixed grille, as its bonnet is only a slim cover; the others
        // stretch from the engine's bottom nearly to the top line.
        var height = look.Hood == MachineHood.Narrow ? 0.6f : t.Top - 0.26f - t.EngineBottom;
        var shape = new Shape(new(0f, t.EngineBottom + height / 2f + 0.04f, t.NoseZ - 0.02f))
            .Box(new(w * 0.9f, height, 0.1f), Vector3.Zero, Black, MachineSurface.Metal, 0.02f);
        var frameColour = look.Hood == MachineHood.Rounded ? look.Accent : look.Hood == MachineHood.Narrow ? look.Body : look.Panel;
        shape.Box(new(w * 0.96f, 0.06f, 0.12f), new(0f, height / 2f, 0.01f), frameColour, bevel: 0.02f)
            .Box(new(w * 0.96f, 0.06f, 0.12f), new(0f, -height / 2f, 0.01f), frameColour, bevel: 0.02f)
            .Box(new(0.06f, height, 0.12f), new(-w * 0.47f, 0f, 0.01f), frameColour, bevel: 0.02f)
            .Box(new(0.06f, height, 0.12f), new(w * 0.47f, 0f, 0.01f), frameColour, bevel: 0.02f);
        // The spacings below are tied to these counts: six upright bars run from −0.36 to 0.36 of
        // the width in steps of 0.144, four level ones from −0.35 to 0.34 of the height in steps
        // of 0.23.
        var bars = look.Hood == MachineHood.Narrow ? 6 : 4;
        // The bars sit at z = 0.06 with a depth of 0.04, so they cut into the dark block, whose
        // face is at 0.05, and stand out 0.03 in front of it.
        for (var i = 0; i < bars; i++)
            if (look.Hood == MachineHood.Narrow) shape.Box(new(0.025f, height * 0.9f, 0.04f), new(-w * 0.36f + i * w * 0.144f, 0f, 0.06f), Chrome, MachineSurface.Metal, 0.005f);
            else shape.Box(new(w * 0.84f, 0.035f, 0.04f), new(0f, -height * 0.35f + i * height * 0.23f, 0.06f), Chrome, MachineSurface.Metal, 0.005f);
        return shape;
    }

    /// <summary>
    /// Follows the hood, since the lamps must meet whatever bonnet is there. Each lamp is a lens
    /// with a larger backing set deeper, so that the backing shows as a rim and the lens stays in
    /// front.
    /// </summary>
    private static Shape TractorLamps(TractorFrame t, MachineLook look)
    {
        var w = t.Width;
        switch (look.Hood)
        {
            // The lens reaches 0.05 forward and its housing only 0.03. The crossbar ends at w / 2
            // + 0.15, just beyond the lamps' axes at w / 2 + 0.14, so both lamps hang on it.
            case MachineHood.Narrow:
                // Round lamps on stalks either side of the bonnet.
                return new Shape(new(0f, t.Top - 0.2f, t.NoseZ - 0.2f))
                    .AlongZ(0.1f, 0.1f, new(-w / 2f - 0.14f, 0f, 0f), Lamp, MachineSurface.Lamp, 16).AlongZ(0.11f, 0.12f, new(-w / 2f - 0.14f, 0f, -0.03f), look.Body, MachineSurface.Paint, 16)
                    .AlongZ(0.1f, 0.1f, new(w / 2f + 0.14f, 0f, 0f), Lamp, MachineSurface.Lamp, 16).AlongZ(0.11f, 0.12f, new(w / 2f + 0.14f, 0f, -0.03f), look.Body, MachineSurface.Paint, 16)
                    .Box(new(w + 0.3f, 0.04f, 0.04f), new(0f, -0.05f, -0.08f), Chrome, MachineSurface.Metal, 0.01f);
            case MachineHood.Sloped or MachineHood.Square:
                // Oblong lamps set into the bonnet's front corners.
                var y = look.Hood == MachineHood.Sloped ? t.Top - 0.5f : t.Top - 0.35f;
                // The lamps face sideways from the corners: the lens reaches w / 2 + 0.065 and its
                // backing w / 2 + 0.035, leaving the lens 0.03 proud. The sloped hood has them
                // 0.15 lower than the square one because its nose drops.
                return new Shape(new(0f, y, t.NoseZ - 0.2f))
                    .Box(new(0.05f, 0.1f, 0.28f), new(-w / 2f - 0.04f, 0f, 0f), Lamp, MachineSurface.Lamp, 0.02f).Box(new(0.04f, 0.14f, 0.32f), new(-w / 2f - 0.015f, 0f, 0f), look.Panel)
                    .Box(new(0.05f, 0.1f, 0.28f), new(w / 2f + 0.04f, 0f, 0f), Lamp, MachineSurface.Lamp, 0.02f).Box(new(0.04f, 0.14f, 0.32f), new(w / 2f + 0.015f, 0f, 0f), look.Panel);
            default:
                // A pair of round lamps in the grille's corners.
                return new Shape(new(0f, t.Top - 0.45f, t.NoseZ + 0.02f))
                    .AlongZ(0.085f, 0.08f, new(-w * 0.32f, 0f, 0f), Lamp, MachineSurface.Lamp, 16).AlongZ(0.1f, 0.06f, new(-w * 0.32f, 0f, -0.03f), look.Accent, MachineSurface.Paint, 16)
                    .AlongZ(0.085f, 0.08f, new(w * 0.32f, 0f, 0f), Lamp, MachineSurface.Lamp, 16).AlongZ(0.1f, 0.06f, new(w * 0.32f, 0f, -0.03f), look.Accent, MachineSurface.Paint, 16);
        }
    }

    /// <summary>
    /// The cab decides the route first, since a closed cab leaves room at its corner; only the
    /// other cabs let the hood choose the pipe on the bonnet.
    /// </summary>
    private static Shape TractorExhaust(TractorFrame t, MachineLook look)
    {
        if (look.Cab is MachineCab.Glass or MachineCab.Panorama)
        {
            // Up the cab's front corner, beside the glass, past the roof.
            var height = t.RoofY - t.Top + 0.35f;
            // With this height and centre the pipe runs from 0.1 below the bonnet's top line to
            // 0.25 above the roof line, so it follows a change of either.
            return new Shape(new(t.CabWidth / 2f - 0.05f, t.Top + height / 2f - 0.1f, t.DashZ + 0.22f))
                .Upright(0.07f, height, Vector3.Zero, Black, MachineSurface.Metal, 12)
                .Upright(0.1f, height * 0.35f, new(0f, -height * 0.1f, 0f), Chrome, MachineSurface.Metal, 12)
                .Box(new(0.06f, 0.06f, 0.2f), new(0f, height * 0.2f, -0.1f), look.Frame);
        }
        var tall = look.Hood == MachineHood.Narrow ? 1.1f : 0.8f;
        // The narrow hood has the pipe at −x and its air filter at +x, the rounded one the other
        // way round. Moving one means checking the other.
        var x = look.Hood == MachineHood.Narrow ? -t.Width * 0.2f : t.Width * 0.28f;
        var shape = new Shape(new(x, t.Top + tall / 2f, t.FrontZ - 0.15f))
            .Upright(0.055f, tall, Vector3.Zero, Black, MachineSurface.Metal, 10)
            .Upright(0.085f, tall * 0.35f, new(0f, -tall * 0.15f, 0f), look.Frame, MachineSurface.Paint, 12);
        // The narrow hood's pipe ends in a tilted rain flap set just above its mouth, the others
        // in a bright collar around it.
        return look.Hood == MachineHood.Narrow
            ? shape.Turned(new(0.12f, 0.03f, 0.16f), new(0f, tall / 2f + 0.04f, -0.04f), 0.5f, 0f, Chrome, MachineSurface.Metal)
            : shape.Upright(0.07f, 0.06f, new(0f, tall / 2f, 0f), Chrome, MachineSurface.Metal, 10);
    }

    /// <summary>
    /// The narrow and rounded hoods carry the filter on the bonnet near the front axle. The
    /// remaining kinds put it at the cab's front corner on the −x side, across from the exhaust of
    /// a closed cab.
    /// </summary>
    private static Shape TractorAirFilter(TractorFrame t, MachineLook look) => look.Hood switch
    {
        MachineHood.Narrow => new Shape(new(t.Width * 0.2f, t.Top + 0.16f, t.FrontZ - 0.1f)).Upright(0.09f, 0.3f, Vector3.Zero, look.Frame, MachineSurface.Paint, 12)
            .Upright(0.11f, 0.06f, new(0f, 0.17f, 0f), Chrome, MachineSurface.Metal, 12),
        MachineHood.Rounded => new Shape(new(-t.Width * 0.28f, t.Top + 0.35f, t.FrontZ - 0.15f)).Upright(0.06f, 0.7f, Vector3.Zero, Black, MachineSurface.Metal, 10)
            .Upright(0.13f, 0.22f, new(0f, 0.42f, 0f), look.Panel, MachineSurface.Paint, 14).Upright(0.14f, 0.04f, new(0f, 0.54f, 0f), Chrome, MachineSurface.Metal, 14),
        _ => new Shape(new(-t.CabWidth / 2f + 0.05f, t.Top + 0.25f, t.DashZ + 0.22f)).Upright(0.09f, 0.5f, Vector3.Zero, look.Frame, MachineSurface.Paint, 12)
            .Upright(0.1f, 0.08f, new(0f, 0.29f, 0f), Black, MachineSurface.Cover, 12),
    };

    /// <summary>
    /// Makes the guards of both rear wheels as one part, centred on the axle, so that they come as
    /// a single mesh with one pick box to each side.
    /// </summary>
    private static Shape TractorMudguards(TractorFrame t, MachineLook look)
    {
        // The strip's middle runs 0.08 outside the tyre. Half the thickness comes off that, so
        // 0.05 or a little more is left as clearance.
        var r = t.Rear + 0.08f;
        var width = look.RearTyre + 0.12f;
        var shape = new Shape(new(0f, t.Rear, t.RearZ));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var at = new Vector3(side * t.RearX, 0f, 0f);
            // A single box around both guards would also cover the seat and cab between them and
            // take their taps. This one spans 0.45 to 1.05 of the guard's radius above the axle,
            // so the lower part of the wheel stays free too.
            shape.Pick(at + new Vector3(0f, r * 0.75f, 0f), new Vector3(width + 0.04f, r * 0.6f, r * 1.9f));
            switch (look.Hood)
            {
                // Angles below zero lie behind the axle, so the guard reaches further down at the
                // back (−1.5) than at the front (1.2). The flat panel closes the side that faces
                // the machine's middle, hence −side.
                case MachineHood.Narrow:
                    // Deep arched guards that wrap half the tall wheel.
                    shape.Arc(r, width, 0.05f, -1.5f, 1.2f, at, look.Body, 10)
                        .Box(new(0.04f, 0.5f, 0.9f), at + new Vector3(-side * width / 2f, r * 0.55f, -0.1f), look.Body, bevel: 0.01f);
                    break;
                case MachineHood.Sloped:
                    // Wide flat decks over the wheels, running into the cab.
                    shape.Arc(r, width, 0.06f, -0.9f, 0.9f, at, look.Body, 6)
                        .Box(new(width, 0.06f, 1.1f), at + new Vector3(0f, r * 0.86f + 0.05f, 0f), look.Body, bevel: 0.02f);
                    break;
                // Covers the rounded and square hoods with a plain arc, shorter at the front than
                // at the back.
                default:
                    shape.Arc(r, width, 0.05f, -1.05f, 0.8f, at, look.Body, 7);
                    break;
            }
        }
        return shape;
    }

    /// <summary>
    /// Builds the cab around the middle of its own box: the deck is at −height / 2 and the roof
    /// line at height / 2, so roofs and sills are placed from h.Y. Each cab kind returns its own
    /// set of pieces.
    /// </summary>
    private static Shape TractorCab(TractorFrame t, MachineLook look)
    {
        var w = t.CabWidth;
        var depth = t.CabDepth;
        var height = t.RoofY - t.Deck;
        // Lets taps through the lower 70 % of the cab's height: with 1.55 the limit is 0.31 above
        // the centre, or 1.085 above the deck.
        var shape = new Shape(new(0f, t.Deck + height / 2f, t.CabZ)).PickAbove(height * 0.2f);
        var h = new Vector3(w, height, depth) / 2f;
        var post = new Vector3(0.08f, height, 0.08f);
        switch (look.Cab)
        {
            // The posts end at 0.345 of the height and the crossbar lies at 0.34, 0.98 wide, which
            // covers the posts' outer faces at ±0.49. With the pick limit at 0.2 of the height,
            // only the upper end of the hoop takes taps.
            case MachineCab.RollBar:
                // A bare hoop behind the seat and a footplate.
                foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f]) shape.Box(new(0.08f, height * 0.85f, 0.08f), new(x, -height * 0.08f, -h.Z + 0.1f), look.Frame, bevel: 0.03f);
                return shape.Box(new(0.98f, 0.08f, 0.08f), new(0f, height * 0.34f, -h.Z + 0.1f), look.Frame, bevel: 0.03f);
            case MachineCab.Canopy:
                // Four posts under a flat sun roof, open all round.
                foreach (var x in (ReadOnlySpan<float>)[-h.X, h.X])
                    foreach (var z in (ReadOnlySpan<float>)[-h.Z + 0.05f, h.Z - 0.05f])
                        shape.Box(post, new(x, 0f, z), look.Frame, bevel: 0.03f);
                // The painted edge below is 0.04 wider and deeper than the roof, so it shows as a
                // border 0.02 wide all round.
                return shape.Box(new(w + 0.2f, 0.1f, depth + 0.25f), new(0f, h.Y + 0.05f, 0f), look.Panel, bevel: 0.04f)
                    .Box(new(w + 0.24f, 0.04f, depth + 0.29f), new(0f, h.Y, 0f), look.Body, bevel: 0.015f);
            default:
                // Glazed all round; a flat roof on the box cab, a curved one on the panorama cab.
                foreach (var x in (ReadOnlySpan<float>)[-h.X, h.X])
                    foreach (var z in (ReadOnlySpan<float>)[-h.Z, h.Z])
                        shape.Box(post, new(x, 0f, z), look.Cab == MachineCab.Glass ? look.Frame : look.Body, bevel: 0.03f);
                // The panes are 0.06 shorter than the distance between post centres, which puts
                // their edges 0.01 inside the posts and leaves no slit at the corners.
                var pane = height * 0.86f;
                shape.Box(new(w - 0.06f, pane, 0.03f), new(0f, 0.02f, h.Z), Palette.Glass, MachineSurface.Glass, 0.01f)
                    .Box(new(w - 0.06f, pane, 0.03f), new(0f, 0.02f, -h.Z), Palette.Glass, MachineSurface.Glass, 0.01f)
                    .Box(new(0.03f, pane, depth - 0.06f), new(-h.X, 0.02f, 0f), Palette.Glass, MachineSurface.Glass, 0.01f)
                    .Box(new(0.03f, pane, depth - 0.06f), new(h.X, 0.02f, 0f), Palette.Glass, MachineSurface.Glass, 0.01f)
                    .Box(new(w + 0.04f, 0.1f, depth + 0.04f), new(0f, -h.Y + 0.05f, 0f), look.Frame, bevel: 0.02f);
                // Work lamps along the roof's front edge.
                foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
                    shape.Box(new(0.2f, 0.08f, 0.06f), new(x, h.Y - 0.06f, h.Z + 0.14f), Lamp, MachineSurface.Lamp, 0.02f);
                // The box roof takes the panel colour unless that is the hub yellow, when it takes
                // the body's. For the curved roof the arc's centre is lowered by its radius, so
                // the crown peaks at h.Y + 0.12 at any depth. With a depth of 1.24 the radius is
                // 1.054 and the strip reaches about 0.65 to the front and back, just past the
                // cab's 0.62.
                if (look.Cab == MachineCab.Glass)
                    shape.Box(new(w + 0.22f, 0.16f, depth + 0.3f), new(0f, h.Y + 0.05f, 0.02f), look.Panel == Palette.HubYellow ? look.Body : look.Panel, bevel: 0.06f)
                        .Box(new(w + 0.24f, 0.04f, depth + 0.32f), new(0f, h.Y - 0.04f, 0.02f), Palette.Trim, bevel: 0.015f);
                else
                    shape.Box(new(w + 0.1f, 0.08f, depth + 0.12f), new(0f, h.Y, 0f), look.Body, bevel: 0.03f)
                        .Arc(depth * 0.85f, w + 0.14f, 0.08f, -0.66f, 0.66f, new(0f, h.Y + 0.12f - depth * 0.85f, 0f), look.Body, 8)
                        .Box(new(w * 0.5f, 0.05f, depth * 0.35f), new(0f, h.Y + 0.14f, -depth * 0.1f), Palette.Glass, MachineSurface.Glass, 0.01f);
                return shape;
        }
    }

    private static Shape FrontAxle(TractorFrame t, MachineLook look)
    {
        // The gap between the front tyres' inner faces, less 0.01 on each side so that the axle
        // does not touch them: a half track of 0.7 and a tyre of 0.3 give 1.08.
        var span = t.FrontX * 2f - look.FrontTyre - 0.02f;
        var shape = new Shape(new(0f, t.Front, t.FrontZ));
        // The wheel's radius alone tells the two axle kinds apart. Exactly 0.5 still gets the
        // beam, so the rise used for it is at least 0.12.
        if (t.Front > 0.5f)
            // A driven front axle: a tube with a differential in the middle and hub reductions.
            return shape.AlongX(0.1f, span, Vector3.Zero, look.Frame, MachineSurface.Paint)
                .Box(new(0.42f, 0.4f, 0.36f), Vector3.Zero, look.Frame, bevel: 0.1f)
                .AlongX(0.15f, 0.12f, new(-span / 2f + 0.06f, 0f, 0f), look.Frame, MachineSurface.Paint)
                .AlongX(0.15f, 0.12f, new(span / 2f - 0.06f, 0f, 0f), look.Frame, MachineSurface.Paint);
        // A beam axle on a pivot under the nose, with kingpins at its ends.
        var rise = 0.62f - t.Front;
        // The rise puts the beam at 0.62 above the ground whatever the wheel. The kingpins span
        // from 0.05 below the wheel's centre to 0.05 above the beam's: a radius of 0.4 gives a
        // rise of 0.22 and pins from −0.05 to 0.27.
        return shape.Box(new(span, 0.12f, 0.14f), new(0f, rise, 0f), look.Frame, bevel: 0.03f)
            .Box(new(0.22f, 0.2f, 0.3f), new(0f, rise + 0.08f, 0f), look.Frame, bevel: 0.04f)
            .Upright(0.05f, rise + 0.1f, new(-span / 2f, rise / 2f, 0f), Chrome)
            .Upright(0.05f, rise + 0.1f, new(span / 2f, rise / 2f, 0f), Chrome)
            .AlongX(0.04f, 0.16f, new(-span / 2f + 0.04f, 0f, 0f), Chrome).AlongX(0.04f, 0.16f, new(span / 2f - 0.04f, 0f, 0f), Chrome);
    }

    private static Shape FrontBallast(TractorFrame t, MachineLook look)
    {
        var shape = new Shape(new(0f, t.EngineBottom + 0.1f, t.NoseZ + 0.22f)).Box(new(0.3f, 0.3f, 0.2f), new(0f, 0f, -0.1f), look.Frame, bevel: 0.03f);
        // Six plates 0.12 wide at steps of 0.18 leave gaps of 0.06 and run from −0.45 to 0.45.
        for (var i = 0; i < 6; i++) shape.Box(new(0.12f, 0.34f, 0.26f), new(-0.45f + i * 0.18f, 0f, 0.06f), look.Frame * 1.2f, bevel: 0.04f);
        // The bar lies on the plates' tops at 0.17 and, at 1.1 wide, ends a little beyond the
        // outer plates, which reach ±0.51.
        return shape.Box(new(1.1f, 0.06f, 0.06f), new(0f, 0.2f, 0.06f), look.Body, bevel: 0.02f);
    }

    private static Shape Ladder(Vector3 centre, float height, Color frame)
    {
        var shape = new Shape(centre).Box(new(0.04f, height, 0.04f), new(0f, 0f, -0.16f), frame, bevel: 0.01f).Box(new(0.04f, height, 0.04f), new(0f, 0f, 0.16f), frame, bevel: 0.01f);
        // Spreads three rungs from 0.18 above the foot to 0.12 below the top: a height of 1 gives
        // −0.32, 0.03 and 0.38. The height must exceed 0.3 for them to climb; the tractor's ladder
        // is at least 0.85, as the deck is at least 0.95.
        for (var i = 0; i < 3; i++) shape.Box(new(0.12f, 0.03f, 0.32f), new(0.02f, -height / 2f + 0.18f + i * (height - 0.3f) / 2f, 0f), Chrome, MachineSurface.Metal, 0.005f);
        return shape;
    }

    /// <summary>Where a harvester's main pieces sit, worked out from its look (lengths before scaling).</summary>
    private sealed class HarvesterFrame(MachineLook look)
    {
        public float Front { get; } = look.FrontWheel;
        public float Rear { get; } = look.RearWheel;
        /// <summary>
        /// The front axle is a third of the wheelbase ahead of the origin and the rear axle is
        /// placed from it, so their distance stays equal to the wheelbase.
        /// </summary>
        public float FrontZ { get; } = look.Wheelbase * 0.33f;
        public float RearZ => FrontZ - look.Wheelbase;
        public float Width { get; } = look.Width;
        public float Top { get; } = look.Top;
        public float Bottom => 0.95f;
        public float BodyFront => FrontZ + 0.45f;
        public float BodyBack => RearZ - 0.7f;
        /// <summary>
        /// Comes to the wheelbase plus 1.15, from the overhangs of 0.45 in front and 0.7 behind.
        /// </summary>
        public float BodyLength => BodyFront - BodyBack;
        public float BodyZ => (BodyFront + BodyBack) / 2f;
        /// <summary>
        /// Leaves 0.06 between the body's side and the tyre's inner face, so a wider tyre grows
        /// outwards. The rear wheels go the other way and stand 0.35 inside the body's side.
        /// </summary>
        public float FrontX => Width / 2f + look.FrontTyre / 2f + 0.06f;
        public float RearX => Width / 2f - 0.35f;
        /// <summary>
        /// The cab is 1.3 deep, so it reaches from 0.3 behind the body's front face to 1.0 ahead of
        /// it.
        /// </summary>
        public float CabZ => BodyFront + 0.35f;
        public float CabFloor => Top - 0.55f;
        /// <summary>
        /// The header's floor is 1.4 deep around this point, which leaves 0.85 between it and the
        /// body for the feeder house made in Chassis.
        /// </summary>
        public float HeaderZ => BodyFront + 1.55f;
    }

    /// <summary>The shape of a named part of a harvester, or null for a name the harvester does not know.</summary>
    private static Shape? HarvesterPart(string name, MachineLook look)
    {
        var h = new HarvesterFrame(look);
        var body = look.Body;
        var frame = look.Frame;
        // Works as in TractorPart: exact names, null for an unknown one, left parts at negative x.
        // The rear tyres are built at 0.85 of the look's width, which matters when fitting
        // something beside them.
        return name switch
        {
            "Thresher Drum" => HarvesterBody(h, look),
            "Grain Tank" => GrainTank(h, look),
            "Cabin" => HarvesterCab(h, look),
            "Seat" => new Shape(new(0f, h.CabFloor + 0.35f, h.CabZ - 0.15f)).Upright(0.05f, 0.3f, new(0f, -0.15f, 0f), Chrome)
                .Box(new(0.5f, 0.06f, 0.5f), new(0f, 0.02f, 0f), frame)
                .Box(new(0.5f, 0.12f, 0.48f), new(0f, 0.1f, 0.02f), look.Seat, MachineSurface.Cover, 0.05f)
                .Turned(new(0.5f, 0.6f, 0.12f), new(0f, 0.44f, -0.24f), -0.12f, 0f, look.Seat, MachineSurface.Cover, 0.05f),
            "Steering Wheel" => new Shape(new(0f, h.CabFloor + 0.82f, h.CabZ + 0.32f))
                .Piece(ProceduralMeshes.Cylinder(0.21f, 0.045f, 20), Matrix4x4.CreateRotationX(-0.5f), Black, MachineSurface.Cover)
                .Piece(ProceduralMeshes.Cylinder(0.06f, 0.07f, 10), Matrix4x4.CreateRotationX(-0.5f), body)
                .Piece(ProceduralMeshes.Cylinder(0.035f, 0.7f, 8), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, -0.32f, 0.17f), Chrome, MachineSurface.Metal),
            "Engine" => new Shape(new(0f, h.Top + 0.32f, h.BodyBack + 0.75f)).Box(new(h.Width * 0.6f, 0.62f, 1.1f), Vector3.Zero, frame * 1.5f, bevel: 0.08f)
                .AlongX(0.08f, h.Width * 0.66f, new(0f, 0.18f, 0.25f), Chrome).AlongX(0.08f, h.Width * 0.66f, new(0f, 0.18f, -0.15f), Chrome),
            "Hood" => new Shape(new(0f, h.Top + 0.62f, h.BodyBack + 0.75f)).Box(new(h.Width * 0.72f, 0.1f, 1.3f), Vector3.Zero, body, bevel: 0.05f)
                .Box(new(0.06f, 0.22f, 1.3f), new(-h.Width * 0.36f, -0.12f, 0f), body, bevel: 0.02f).Box(new(0.06f, 0.22f, 1.3f), new(h.Width * 0.36f, -0.12f, 0f), body, bevel: 0.02f)
                .Box(new(h.Width * 0.73f, 0.05f, 1.31f), new(0f, -0.12f, 0f), look.Panel, bevel: 0.01f),
            "Radiator" => new Shape(new(h.Width * 0.36f + 0.06f, h.Top + 0.3f, h.BodyBack + 0.75f))
                .AlongX(0.34f, 0.12f, Vector3.Zero, Black, MachineSurface.Metal, 20).AlongX(0.37f, 0.08f, new(0.02f, 0f, 0f), look.Panel, MachineSurface.Paint, 20)
                .AlongX(0.08f, 0.16f, new(0.04f, 0f, 0f), Chrome, MachineSurface.Metal, 10),
            "Battery" => new Shape(new(h.Width / 2f + 0.18f, h.Bottom + 0.35f, h.FrontZ - 0.85f)).Box(new(0.3f, 0.3f, 0.42f), Vector3.Zero, Black, bevel: 0.03f)
                .Box(new(0.32f, 0.06f, 0.44f), new(0f, 0.12f, 0f), look.Panel).Upright(0.035f, 0.06f, new(0f, 0.17f, 0.12f), TailLamp, MachineSurface.Paint, 8),
            "Fuel Tank" => new Shape(new(-h.Width / 2f - 0.2f, h.Bottom + 0.55f, h.FrontZ - 1.1f)).Box(new(0.36f, 0.7f, 1.1f), Vector3.Zero, body, bevel: 0.12f)
                .Box(new(0.38f, 0.06f, 1.12f), new(0f, 0.2f, 0f), look.Panel, bevel: 0.01f).Upright(0.06f, 0.08f, new(0f, 0.38f, 0.3f), Black, MachineSurface.Cover, 10),
            "Exhaust" => new Shape(new(-h.Width * 0.22f, h.Top + 1.15f, h.BodyBack + 0.55f)).Upright(0.08f, 1.0f, Vector3.Zero, Black, MachineSurface.Metal, 12)
                .Upright(0.12f, 0.36f, new(0f, -0.2f, 0f), frame, MachineSurface.Paint, 12).Turned(new(0.14f, 0.03f, 0.18f), new(0f, 0.52f, -0.05f), 0.45f, 0f, Chrome, MachineSurface.Metal),
            "Headlights" => HarvesterLamps(h, look),
            "Hitch" => new Shape(new(0f, 0.72f, h.BodyBack - 0.1f)).Box(new(0.3f, 0.14f, 0.5f), Vector3.Zero, frame, bevel: 0.03f)
                .Upright(0.05f, 0.3f, new(0f, 0.05f, -0.16f), Chrome, MachineSurface.Metal, 8),
            "Header" => Header(h, look),
            "Reel" => Reel(h, look),
            "Unloading Auger" => Auger(h, look),
            "Straw Chopper" => new Shape(new(0f, h.Bottom + 0.35f, h.BodyBack - 0.2f)).Box(new(h.Width * 0.78f, 0.7f, 0.5f), Vector3.Zero, body, bevel: 0.08f)
                .Box(new(h.Width * 0.8f, 0.06f, 0.52f), new(0f, 0.2f, 0f), look.Panel, bevel: 0.01f)
                .Upright(0.32f, 0.05f, new(-h.Width * 0.2f, -0.42f, -0.15f), Chrome, MachineSurface.Metal, 14)
                .Upright(0.32f, 0.05f, new(h.Width * 0.2f, -0.42f, -0.15f), Chrome, MachineSurface.Metal, 14),
            "Front Axle" => new Shape(new(0f, h.Front, h.FrontZ)).AlongX(0.13f, h.FrontX * 2f - look.FrontTyre, Vector3.Zero, frame, MachineSurface.Paint)
                .Box(new(0.6f, 0.5f, 0.5f), Vector3.Zero, frame, bevel: 0.1f),
            "Rear Axle" => new Shape(new(0f, h.Rear, h.RearZ)).AlongX(0.09f, h.RearX * 2f - 0.3f, Vector3.Zero, frame, MachineSurface.Paint)
                .Box(new(0.24f, MathF.Max(0.2f, h.Bottom - h.Rear + 0.1f), 0.24f), new(0f, (h.Bottom - h.Rear) / 2f, 0f), frame, bevel: 0.04f),
            "Front Left Wheel" => new Shape(new(-h.FrontX, h.Front, h.FrontZ)).Wheel(h.Front, look.FrontTyre, look.Accent, 18, 0.6f),
            "Front Right Wheel" => new Shape(new(h.FrontX, h.Front, h.FrontZ)).Wheel(h.Front, look.FrontTyre, look.Accent, 18, 0.6f),
            "Rear Left Wheel" => new Shape(new(-h.RearX, h.Rear, h.RearZ)).Wheel(h.Rear, look.RearTyre * 0.85f, look.Accent, 12, 0.6f),
            "Rear Right Wheel" => new Shape(new(h.RearX, h.Rear, h.RearZ)).Wheel(h.Rear, look.RearTyre * 0.85f, look.Accent, 12, 0.6f),
            _ => null,
        };
    }

    /// <summary>
    /// Makes the whole body shell, which is what the name "Thresher Drum" maps to. Trim and doors
    /// are thin boxes set into its sides, each standing out by a different amount so that their
    /// faces do not coincide.
    /// </summary>
    private static Shape HarvesterBody(HarvesterFrame h, MachineLook look)
    {
        var height = h.Top - h.Bottom;
        var shape = new Shape(new(0f, h.Bottom + height / 2f, h.BodyZ))
            .Box(new(h.Width, height, h.BodyLength), Vector3.Zero, look.Body, bevel: 0.14f);
        // The second colour is a box 0.02 larger than the body, so it shows 0.01 on each side. It
        // covers the body from its bottom (−0.5 of the height) up to −0.12.
        if (look.TwoTone)
            shape.Box(new(h.Width + 0.02f, height * 0.38f, h.BodyLength + 0.02f), new(0f, -height * 0.31f, 0f), look.Panel, bevel: 0.12f);
        // A stripe down each side and access doors with their hinges.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            shape.Box(new(0.02f, 0.16f, h.BodyLength * 0.92f), new(side * (h.Width / 2f + 0.005f), height * 0.22f, 0f), look.Panel, bevel: 0.005f);
            // Three doors centred at −0.3, −0.03 and 0.24 of the body's length, each 0.22 long,
            // which leaves 0.05 between them. They stand out 0.014, enough to clear the two-tone
            // panel's 0.01.
            for (var i = 0; i < 3; i++)
                shape.Box(new(0.02f, height * 0.5f, h.BodyLength * 0.22f), new(side * (h.Width / 2f + 0.004f), -height * 0.16f, -h.BodyLength * 0.3f + i * h.BodyLength * 0.27f), look.Body * 0.85f, bevel: 0.005f)
                    .Box(new(0.03f, 0.04f, 0.1f), new(side * (h.Width / 2f + 0.012f), -height * 0.02f, -h.BodyLength * 0.3f + i * h.BodyLength * 0.27f + h.BodyLength * 0.08f), Chrome, MachineSurface.Metal, 0.005f);
        }
        return shape;
    }

    private static Shape GrainTank(HarvesterFrame h, MachineLook look)
    {
        var depth = h.BodyLength * 0.42f;
        // The square tank is 0.9 high, so a centre 0.45 above the body's top sets its underside
        // exactly on it.
        var shape = new Shape(new(0f, h.Top + 0.45f, h.BodyZ + 0.2f));
        if (look.RoundTank)
        {
            // A tall rounded tank with flared extensions folded open on top.
            shape.AlongZ(h.Width * 0.46f, depth, new(0f, 0.05f, 0f), look.Body, MachineSurface.Paint, 22, 0.95f)
                .Turned(new(0.06f, 0.5f, depth + 0.1f), new(-h.Width * 0.46f, 0.62f, 0f), 0f, 0f, look.Panel)
                .Turned(new(0.06f, 0.5f, depth + 0.1f), new(h.Width * 0.46f, 0.62f, 0f), 0f, 0f, look.Panel);
            return shape;
        }
        // Two-tone machines swap the colours: the tank takes the panel colour and its rim the
        // body's. Otherwise the tank is a slightly darkened body colour under a panel-coloured
        // rim.
        return shape.Box(new(h.Width * 0.9f, 0.9f, depth), Vector3.Zero, look.TwoTone ? look.Panel : look.Body * 0.95f, bevel: 0.1f)
            .Box(new(h.Width * 0.94f, 0.1f, depth + 0.06f), new(0f, 0.48f, 0f), look.TwoTone ? look.Body : look.Panel, bevel: 0.03f)
            .Box(new(h.Width * 0.6f, 0.03f, depth * 0.6f), new(0f, 0.54f, 0f), Palette.Glass, MachineSurface.Glass, 0.01f);
    }

    /// <summary>
    /// Has a fixed depth and height and takes only its width and fittings from the cab kind. The
    /// floor slab is added first because all kinds stand on it; the canopy then returns early,
    /// before the corner posts and glass.
    /// </summary>
    private static Shape HarvesterCab(HarvesterFrame h, MachineLook look)
    {
        var w = look.Cab == MachineCab.Canopy ? 1.3f : 1.6f;
        var depth = 1.3f;
        var height = 1.5f;
        // The limit is 0.33 above the centre, or 1.08 above the cab's floor, so taps lower down
        // can reach the seat and wheel.
        var shape = new Shape(new(0f, h.CabFloor + height / 2f, h.CabZ)).PickAbove(height * 0.22f);
        var half = new Vector3(w, height, depth) / 2f;
        var post = new Vector3(0.08f, height, 0.08f);
        shape.Box(new(w + 0.3f, 0.12f, depth + 0.3f), new(0f, -half.Y + 0.06f, 0f), look.Frame, bevel: 0.03f);
        if (look.Cab == MachineCab.Canopy)
        {
            // An open platform: a rail round it and a sun roof on two posts at the back.
            foreach (var x in (ReadOnlySpan<float>)[-half.X, half.X])
                shape.Box(post, new(x, 0f, -half.Z), look.Frame, bevel: 0.03f).Box(new(0.05f, 0.05f, depth), new(x, -half.Y + 0.7f, 0f), look.Frame, bevel: 0.02f);
            // The rails run 0.7 above the cab's lower edge, and this one closes them at the front.
            // The roof's negative pitch tips its front edge down.
            return shape.Box(new(w, 0.05f, 0.05f), new(0f, -half.Y + 0.7f, half.Z), look.Frame, bevel: 0.02f)
                .Turned(new(w + 0.5f, 0.08f, depth + 0.5f), new(0f, half.Y + 0.05f, 0f), -0.08f, 0f, look.Panel, bevel: 0.03f);
        }
        foreach (var x in (ReadOnlySpan<float>)[-half.X, half.X])
            foreach (var z in (ReadOnlySpan<float>)[-half.Z, half.Z])
                shape.Box(post, new(x, 0f, z), look.Frame, bevel: 0.03f);
        var pane = height * 0.9f;
        // Only the sides are glass here; the back is a solid panel in the body colour, and the
        // front depends on the cab kind below.
        shape.Box(new(0.03f, pane, depth - 0.06f), new(-half.X, 0f, 0f), Palette.Glass, MachineSurface.Glass, 0.01f)
            .Box(new(0.03f, pane, depth - 0.06f), new(half.X, 0f, 0f), Palette.Glass, MachineSurface.Glass, 0.01f)
            .Box(new(w - 0.06f, pane, 0.03f), new(0f, 0f, -half.Z), look.Body, bevel: 0.01f);
        // A positive pitch leans the upright pane's top back and its foot forward by about 0.12
        // each (half of 1.377 times sin 0.18). The pane is set 0.1 ahead of the posts to make room
        // for that.
        if (look.Cab == MachineCab.Panorama)
            // Curved glass sweeping down the front, under a rounded roof.
            return shape.Turned(new(w - 0.04f, pane * 1.02f, 0.03f), new(0f, 0f, half.Z + 0.1f), 0.18f, 0f, Palette.Glass, MachineSurface.Glass, 0.01f)
                .Box(new(w + 0.1f, 0.08f, depth + 0.12f), new(0f, half.Y, 0f), look.Body, bevel: 0.03f)
                .Arc(depth * 0.9f, w + 0.16f, 0.09f, -0.75f, 0.66f, new(0f, half.Y + 0.14f - depth * 0.9f, 0.05f), look.Body, 8)
                .Box(new(w + 0.18f, 0.05f, depth * 0.3f), new(0f, half.Y + 0.16f, -0.1f), look.Panel, bevel: 0.02f);
        // Left for cabs that are neither canopy nor panorama: an upright front pane and a flat
        // roof that overhangs the cab.
        return shape.Box(new(w - 0.06f, pane, 0.03f), new(0f, 0f, half.Z), Palette.Glass, MachineSurface.Glass, 0.01f)
            .Box(new(w + 0.3f, 0.16f, depth + 0.35f), new(0f, half.Y + 0.07f, 0.05f), look.Body, bevel: 0.05f)
            .Box(new(w + 0.32f, 0.05f, depth + 0.37f), new(0f, half.Y - 0.02f, 0.05f), look.Panel, bevel: 0.015f);
    }

    private static Shape HarvesterLamps(HarvesterFrame h, MachineLook look)
    {
        // Repeats the cab's measures: its height of 1.5 plus 0.12, as the 0.75 below is half its
        // depth of 1.3 plus 0.1. A change to the size in HarvesterCab must be carried over here.
        var roof = h.CabFloor + 1.62f;
        var front = h.CabZ + 0.75f;
        var count = look.Cab == MachineCab.Panorama ? 6 : look.Cab == MachineCab.Canopy ? 2 : 4;
        var shape = new Shape(new(0f, roof, front)).Box(new(1.5f, 0.05f, 0.08f), new(0f, -0.08f, -0.05f), look.Frame);
        for (var i = 0; i < count; i++)
        {
            // Spreads the lamps from −0.6 to 0.6 with one gap fewer than lamps: four give −0.6,
            // −0.2, 0.2 and 0.6. The Math.Max keeps a single lamp from dividing by zero.
            var x = -0.6f + 1.2f * i / Math.Max(1, count - 1);
            shape.Box(new(0.16f, 0.1f, 0.05f), new(x, 0f, 0.02f), Lamp, MachineSurface.Lamp, 0.02f).Box(new(0.2f, 0.14f, 0.06f), new(x, 0f, -0.02f), look.Frame);
        }
        return shape;
    }

    /// <summary>
    /// Builds the cutting table with its back wall, cutter bar, cross auger and end dividers around
    /// a point 0.42 above the ground. Its width comes from the look and is shared with Reel, which
    /// has to fit between the dividers.
    /// </summary>
    private static Shape Header(HarvesterFrame h, MachineLook look)
    {
        var w = look.HeaderWidth;
        var colour = look.Cab == MachineCab.Canopy ? look.Accent : look.Body;
        var shape = new Shape(new(0f, 0.42f, h.HeaderZ))
            .Box(new(w, 0.2f, 1.4f), Vector3.Zero, colour, bevel: 0.05f)
            .Box(new(w, 0.85f, 0.12f), new(0f, 0.42f, -0.64f), colour, bevel: 0.04f)
            .Box(new(w + 0.02f, 0.1f, 0.13f), new(0f, 0.7f, -0.64f), look.Panel, bevel: 0.02f)
            .Box(new(w - 0.1f, 0.05f, 0.1f), new(0f, -0.08f, 0.72f), Chrome, MachineSurface.Metal, 0.01f)
            .AlongX(0.14f, w - 0.4f, new(0f, 0.2f, -0.35f), Chrome, MachineSurface.Metal, 12);
        // Pointed crop dividers at both ends.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            shape.Box(new(0.1f, 0.75f, 1.3f), new(side * w / 2f, 0.3f, -0.05f), colour, bevel: 0.03f)
                .Piece(ProceduralMeshes.Wedge(new(0.14f, 0.5f, 0.7f)), Matrix4x4.CreateTranslation(side * w / 2f, -0.1f, 0.95f), colour);
        return shape;
    }

    private static Shape Reel(HarvesterFrame h, MachineLook look)
    {
        // Leaves 0.15 at either end between the reel and the header's edge, room enough for the
        // dividers.
        var w = look.HeaderWidth - 0.3f;
        var shape = new Shape(new(0f, 1.45f, h.HeaderZ + 0.25f)).AlongX(0.08f, w, Vector3.Zero, Chrome);
        // Used by the loop for the bats and by the one for the spokes; both must divide the circle
        // by the same number or the spokes would miss the bats.
        var bats = look.Cab == MachineCab.Canopy ? 4 : 6;
        for (var i = 0; i < bats; i++)
        {
            var angle = MathF.Tau * i / bats;
            // The bats circle at 0.5 around the shaft, which is 1.45 above the ground, so the
            // lowest passes at 0.95.
            var at = new Vector3(0f, MathF.Cos(angle) * 0.5f, MathF.Sin(angle) * 0.5f);
            shape.AlongX(0.035f, w - 0.1f, at, look.Trim, MachineSurface.Paint, 6);
        }
        // Spokes from the shaft to each bat, at both ends and in the middle.
        foreach (var x in (ReadOnlySpan<float>)[-1f, 0f, 1f])
            for (var i = 0; i < bats; i++)
            {
                var angle = MathF.Tau * i / bats;
                // The first move puts one end of the 0.5 long spoke on the shaft, so the rotation
                // swings it like a clock hand and its other end meets the bat. Only then is it
                // shifted along the shaft to −0.45, 0 or 0.45 of the width.
                shape.Piece(ProceduralMeshes.BevelledBox(new(0.04f, 0.5f, 0.04f), 0.01f),
                    Matrix4x4.CreateTranslation(0f, 0.25f, 0f) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(x * w * 0.45f, 0f, 0f), look.Frame);
            }
        // The arms that carry it back to the header.
        return shape.Turned(new(0.08f, 0.08f, 1.3f), new(-w / 2f - 0.05f, 0.1f, -0.6f), 0.15f, 0f, look.Frame)
            .Turned(new(0.08f, 0.08f, 1.3f), new(w / 2f + 0.05f, 0.1f, -0.6f), 0.15f, 0f, look.Frame);
    }

    /// <summary>
    /// Places the tube from a pivot beside the rear half of the body on the −x side, pointing
    /// forwards and up by the look's angle.
    /// </summary>
    private static Shape Auger(HarvesterFrame h, MachineLook look)
    {
        var length = h.BodyLength * 0.85f;
        // The look gives degrees; the trigonometry below needs radians.
        var lift = look.AugerLift * MathF.PI / 180f;
        var pivot = new Vector3(-h.Width / 2f - 0.1f, h.Top + 0.25f, h.BodyZ - h.BodyLength * 0.3f);
        // A unit vector along the tube: 0° points straight ahead, 90° straight up.
        var along = new Vector3(0f, MathF.Sin(lift), MathF.Cos(lift));
        // The cylinder stands along Y, so it is tipped by a right angle less the lift. This brings
        // its axis exactly onto the vector above; the two must use the same angle or the collar
        // and spout would leave the tube.
        var tube = Matrix4x4.CreateRotationX(MathF.PI / 2f - lift);
        // The centre is the tube's middle, half a length from the pivot. Offsets below are
        // measured from there, so the spout at +length / 2 sits on the far end.
        var shape = new Shape(pivot + along * length / 2f)
            .Piece(ProceduralMeshes.Cylinder(0.15f, length, 14), tube, look.Body)
            .Piece(ProceduralMeshes.Cylinder(0.18f, 0.12f, 14), tube * Matrix4x4.CreateTranslation(along * length * 0.2f), look.Panel)
            .Piece(ProceduralMeshes.Cylinder(0.17f, 0.3f, 14), tube * Matrix4x4.CreateTranslation(along * length / 2f), Black, MachineSurface.Metal);
        // The support that holds it on the body's side.
        return shape.Box(new(0.1f, 0.5f, 0.1f), new Vector3(0.18f, -0.3f, -length * 0.25f) - along * 0.3f, look.Frame, bevel: 0.02f);
    }

    /// <summary>A crate for a part this builder has no shape for, set apart by its index so each stays pickable.</summary>
    private static Shape FallbackPart(int index, bool harvester)
    {
        // Six crates make a layer, with z running from −1.2 to 1.05 and neighbours on alternate
        // sides. The integer division below lifts each further six by a crate's height of 0.3:
        // index 7 lies at z = −0.75, on the +x side, 0.45 up. Indices are expected from zero up.
        var z = -1.2f + (index % 6) * 0.45f;
        var side = index % 2 == 0 ? -1f : 1f;
        return new Shape(new(side * (harvester ? 1.5f : 1.1f), 0.15f + index / 6 * 0.3f, z)).Box(new(0.3f, 0.3f, 0.3f), Vector3.Zero, Palette.Fence, bevel: 0.04f);
    }

    /// <summary>The frame the machine stands on: the orbit pivot, seen in the machine view.</summary>
    private static Shape Chassis(MachineLook look)
    {
        if (look.Harvester)
        {
            var h = new HarvesterFrame(look);
            // The frame rails and the feeder house that climbs from the header into the body.
            var rise = h.Bottom + 0.6f - 0.55f;
            // Together with the rise this spans the feeder house. The frame's offsets make them
            // 0.95 and 1.0 for any look, so it slopes at about 0.81 radians and is √(0.95² + 1.0²)
            // + 0.4, about 1.78, long. The pitch is negated because the front end is the low one.
            var run = h.HeaderZ - 0.6f - h.BodyFront;
            return new Shape(new(0f, h.Bottom - 0.1f, h.BodyZ))
                .Box(new(0.2f, 0.28f, h.BodyLength * 0.9f), new(-h.Width * 0.32f, 0f, 0f), look.Frame, bevel: 0.04f)
                .Box(new(0.2f, 0.28f, h.BodyLength * 0.9f), new(h.Width * 0.32f, 0f, 0f), look.Frame, bevel: 0.04f)
                .Turned(new(1.2f, 0.62f, MathF.Sqrt(run * run + rise * rise) + 0.4f), new(0f, 0.55f + rise / 2f - (h.Bottom - 0.1f), h.BodyFront + run / 2f - h.BodyZ), -MathF.Atan2(rise, run), 0f, look.Body * 0.9f, bevel: 0.06f);
        }
        var t = new TractorFrame(look);
        // The wheelbase plus 0.22, or 0.1 short of both the nose and the rear axle, since the
        // rails are centred between the two.
        var length = t.NoseZ - t.RearZ - 0.2f;
        // The footplate's offsets turn machine coordinates into ones around this centre. Its
        // middle ends up 0.03 below the deck and it is 0.06 thick, so its upper face is level with
        // the deck.
        return new Shape(new(0f, t.EngineBottom + 0.02f, (t.NoseZ + t.RearZ) / 2f))
            .Box(new(0.12f, 0.18f, length), new(-0.28f, 0f, 0f), look.Frame, bevel: 0.03f).Box(new(0.12f, 0.18f, length), new(0.28f, 0f, 0f), look.Frame, bevel: 0.03f)
            .Box(new(0.7f, 0.14f, 0.2f), new(0f, 0f, length / 2f - 0.2f), look.Frame, bevel: 0.03f)
            .Box(new(t.CabWidth * 0.9f, 0.06f, 0.9f), new(0f, t.Deck - t.EngineBottom - 0.05f, t.RearZ - (t.NoseZ + t.RearZ) / 2f + 0.1f), new Color(0.3f, 0.3f, 0.3f), MachineSurface.Metal, 0.01f);
    }

    /// <summary>The dressing of a machine in good shape: fresh decals flush on the bonnet or body sides.</summary>
    private static Shape GoodDressing(MachineLook look)
    {
        if (look.Harvester)
        {
            var h = new HarvesterFrame(look);
            var height = h.Top - h.Bottom;
            // Each decal is one box through the whole body, slightly wider than it, so a single
            // piece makes both sides: the panel shows 0.012 on each side and the darker field in
            // it 0.015.
            return new Shape(new(0f, h.Bottom + height * 0.62f, h.BodyZ + h.BodyLength * 0.15f))
                .Box(new(h.Width + 0.024f, 0.4f, 1.2f), Vector3.Zero, look.Panel, bevel: 0.004f)
                .Box(new(h.Width + 0.03f, 0.2f, 0.9f), Vector3.Zero, look.Body * 0.6f, bevel: 0.004f);
        }
        var t = new TractorFrame(look);
        var y = look.Hood == MachineHood.Narrow ? t.Top - 0.02f : t.Top - 0.42f;
        // On the narrow hood the decals are thin strips along the top of the bonnet; on the others
        // they pass right through it and stand out 0.015 on both sides.
        var width = look.Hood == MachineHood.Narrow ? 0.02f : t.Width + 0.03f;
        return new Shape(new(0f, y, t.HoodZ))
            .Box(new(width, 0.05f, t.HoodLength * 0.6f), new(0f, 0.06f, -0.05f), look.Trim, bevel: 0.004f)
            .Box(new(width, 0.05f, t.HoodLength * 0.6f), new(0f, -0.02f, -0.05f), look.Accent, bevel: 0.004f);
    }

    /// <summary>The dressing of a worn machine: straw and an oil stain on the floor beneath it.</summary>
    private static Shape WornDressing(MachineLook look)
    {
        var shape = new Shape(new(0f, 0.01f, 0f));
        var spread = look.Harvester ? 1.6f : 1.0f;
        // A fixed seed gives the same litter each time the mesh is built, with a different pattern
        // for each machine kind.
        var random = new Random(look.Harvester ? 11 : 7);
        for (var i = 0; i < 26; i++)
        {
            // Each straw draws four numbers in order: x, z, length and turn. Adding or reordering
            // a draw changes all the straws after it. For a tractor they fall within ±1.3 across
            // and ±1.8 along, for a harvester within ±2.08 and ±2.88.
            var at = new Vector3(((float)random.NextDouble() * 2f - 1f) * spread * 1.3f, 0.008f, ((float)random.NextDouble() * 2f - 1f) * spread * 1.8f);
            shape.Turned(new(0.015f, 0.012f, 0.25f + (float)random.NextDouble() * 0.3f), at, 0f, (float)random.NextDouble() * MathF.PI, Hay, MachineSurface.Cover, 0.002f);
        }
        // Scaling before moving stretches the round stain about its own middle into an oval of 0.6
        // by 0.4. Its top is at 0.005 and the straws reach up to 0.014, so they stay visible where
        // they cross it.
        return shape.Piece(ProceduralMeshes.Cylinder(0.5f, 0.01f, 18), Matrix4x4.CreateScale(1.2f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0.1f, 0f, look.Harvester ? -1.4f : 0.5f), Oil, MachineSurface.Rubber);
    }
}
