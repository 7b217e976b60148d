/*
 * Builds the scenery of the map from code: light, camera, ground, land, farms and woods. Valley
 * runs the whole job and looks up each farm's appearance through FarmLooks.Of with its spriteImg.
 * River, Hills and TrackTo write world coordinates into one shared land mesh, while Farmstead,
 * with Stream and Trees, builds each farm around its own origin, to be placed and turned
 * afterwards. Woods comes last and fills the free ground with a single mesh of trees. Heights here
 * are matched by hand, so ridge, creek and track values have to be changed together.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Market;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

public static partial class MapScene
{
    /// <summary>
    /// From here to the target is 55 forward and 80 down, so the camera looks down at about 55
    /// degrees.
    /// </summary>
    public static readonly Vector3 MapCameraPosition = new(0f, 80f, -75f);
    public static readonly Vector3 MapCameraTarget = new(0f, 0f, -20f);
    public const float MapFieldOfView = 40f;

    /// <summary>Height over a lot where its name tag hangs.</summary>
    public const float MarkerHeight = 6f;

    /// <summary>
    /// An upper limit, not a promise: Woods gives up after six attempts per tree, 420 in all.
    /// </summary>
    public const int ValleyTrees = 70;
    /// <summary>
    /// Hills and Woods each start their own Random from this seed, so repeated builds draw the same
    /// numbers and the valley keeps its shape.
    /// </summary>
    public const int ValleySeed = 23;

    private static readonly Color Water = new(0.32f, 0.58f, 0.8f);
    private static readonly Color Track = new(0.72f, 0.6f, 0.42f);
    private static readonly Color HillGreen = new(0.4f, 0.58f, 0.3f);

    /// <summary>Builds the valley in the evening light and returns the point over each farm, in the farms' order.</summary>
    private static List<Vector3> Valley(Engine engine, List<Farm> farms)
    {
        Props.Daylight(engine, 70f, 220f, Rotations.FromEuler(34f, 40f, 0f));
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = MapCameraPosition;
        // Needs the position set just before, since the direction is worked out from where the
        // camera stands.
        camera.Transform.LookAt(MapCameraTarget);
        camera.AddComponent<Camera>().FieldOfView = MapFieldOfView;
        Props.Ground(engine);

        var land = new MeshBuilder();
        River(land);
        Hills(land);
        var points = new List<Vector3>();
        foreach (var farm in farms)
        {
            var look = FarmLooks.Of(farm.spriteImg);
            // MapPosition is flat, so its Y becomes the world's Z.
            var centre = new Vector3(look.MapPosition.X, 0f, look.MapPosition.Y);
            TrackTo(land, centre);
            // The tag point is 6 above the ground, or 8.5 for a farm on a ridge. Points are added
            // in the farms' order because the caller pairs them by index.
            points.Add(centre + new Vector3(0f, MarkerHeight + (look.Ridge ? RidgeHeight : 0f), 0f));
        }
        var lit = Props.VertexColour();
        Props.Place(engine, "Valley", land.Build("valley"), lit, Vector3.Zero);
        // Each farm is a separate object so that it can have its own position and yaw. The tracks
        // stay in the land mesh because they run in world coordinates.
        for (var i = 0; i < farms.Count; i++)
        {
            var look = FarmLooks.Of(farms[i].spriteImg);
            var lot = new MeshBuilder();
            Farmstead(lot, look);
            var o = Props.Place(engine, farms[i].name, lot.Build(farms[i].name), lit,
                new Vector3(look.MapPosition.X, 0f, look.MapPosition.Y), look.MapYaw);
            o.Transform.LocalScale = Vector3.One;
        }
        Woods(engine, lit, farms);
        return points;
    }

    /// <summary>
    /// The ridge cylinder is made twice this high and centred on the ground, so its lower half is
    /// buried and its flat top lies at 2.5. Farmstead lifts the yard by the same amount and Valley
    /// raises the tag by it.
    /// </summary>
    private const float RidgeHeight = 2.5f;
    private const float RidgeRadius = 8f;

    /// <summary>The creek a farm is named for, winding past the front of its fields.</summary>
    private static void Stream(MeshBuilder b)
    {
        // Fourteen pieces along x, each 2.4 long for a 2 unit step, so that they overlap where the
        // line bends. The coordinates are the farm's own, so the creek turns with it.
        for (var x = -14f; x < 14f; x += 2f)
        {
            float z0 = -12.5f + 1.2f * MathF.Sin(x * 0.4f), z1 = -12.5f + 1.2f * MathF.Sin((x + 2f) * 0.4f);
            b.Add(ProceduralMeshes.Box(new Vector3(2.4f, 0.05f, 1.4f)),
                Matrix4x4.CreateRotationY(MathF.Atan2(z0 - z1, 2f)) * Matrix4x4.CreateTranslation(x + 1f, 0.05f, (z0 + z1) / 2f), Water);
        }
    }

    /// <summary>
    /// The centre line is x = -6 + 7 sin(0.07 z), which swings between -13 and 1. Woods repeats
    /// this formula to keep trees off the water, so both must change together. The bridge reads the
    /// same curve at z = 0, which puts it at x = -6.
    /// </summary>
    private static void River(MeshBuilder b)
    {
        // A creek winding down the valley from the far hills, in short flat segments.
        Vector3 At(float z) => new(-6f + 7f * MathF.Sin(z * 0.07f), 0.04f, z);
        for (var z = -60f; z < 90f; z += 3f)
        {
            var a = At(z);
            var c = At(z + 3f);
            var d = c - a;
            // A turn about Y takes +Z to (sin, 0, cos), so Atan2(X, Z) lays the box's long side
            // along the segment. The extra 0.6 of length closes the gaps at the bends.
            var yaw = MathF.Atan2(d.X, d.Z);
            b.Add(ProceduralMeshes.Box(new Vector3(3.2f, 0.05f, d.Length() + 0.6f)),
                Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation((a + c) / 2f), Water);
        }
        // A little wooden bridge where the tracks cross.
        b.Add(ProceduralMeshes.BevelledBox(new Vector3(5f, 0.35f, 2.6f), 0.08f), new Vector3(At(0f).X, 0.25f, 0f), Palette.Fence);
    }

    private static void Hills(MeshBuilder b)
    {
        // Soft hills rimming the valley beyond the farms.
        var random = new Random(ValleySeed);
        for (var i = 0; i < 9; i++)
        {
            // Nine hills from x = -70 to 70. The random draws run in the order size, tint, depth;
            // adding or moving one changes the hills after it.
            var x = -70f + i * 17.5f;
            var size = 16f + (float)random.NextDouble() * 12f;
            var tint = FarmLooks.Shade(HillGreen, 0.9f + (float)random.NextDouble() * 0.2f);
            b.Add(ProceduralMeshes.BevelledBox(new Vector3(size * 1.6f, size * 0.5f, size), size * 0.22f),
                new Vector3(x, -size * 0.12f, 40f + (float)random.NextDouble() * 8f), tint);
        }
    }

    /// <summary>
    /// A straight strip from the world origin to the farm, so the tracks meet there. For a farm at
    /// (30, 0, 40) it is 50 long and centred on (15, 0, 20). Its top lies at 0.075, just over the
    /// creek's 0.065, so the track shows where they cross.
    /// </summary>
    private static void TrackTo(MeshBuilder b, Vector3 centre)
    {
        var length = centre.Length();
        var yaw = MathF.Atan2(centre.X, centre.Z);
        b.Add(ProceduralMeshes.Box(new Vector3(1.6f, 0.03f, length)),
            Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre / 2f + new Vector3(0f, 0.06f, 0f)), Track);
    }

    /// <summary>One farm in miniature, in its own colours: fields, barn, silo or house, its trees and a fence.</summary>
    private static void Farmstead(MeshBuilder b, FarmLook look)
    {
        var lift = look.Ridge ? RidgeHeight : 0f;
        // The homestead's ridge: a round, flat-topped rise under the yard.
        if (look.Ridge) b.Add(ProceduralMeshes.Cylinder(RidgeRadius, RidgeHeight * 2f, 18), new Vector3(0f, 0f, 2f), FarmLooks.Shade(HillGreen, 0.95f));
        if (look.Creek) Stream(b);
        b.Add(ProceduralMeshes.Box(new Vector3(8f, 0.1f, 6f)), new Vector3(0f, lift + 0.05f, 0f), Track);
        // Fields are 6.4 wide on a 7 unit pitch, which leaves strips of 0.6 between them. They lie
        // at ground level even when the yard is lifted.
        for (var i = 0; i < look.Fields.Length; i++)
        {
            var x = -9f + i * 7f;
            b.Add(ProceduralMeshes.Box(new Vector3(6.4f, 0.16f, 7f)), new Vector3(x + 3f, 0.08f, -7.5f), look.Fields[i]);
            // Five darker strips, the furrows, standing slightly above the field's surface.
            for (var f = 0; f < 5; f++)
                b.Add(ProceduralMeshes.Box(new Vector3(0.3f, 0.08f, 6.6f)), new Vector3(x + 0.6f + f * 1.3f, 0.2f, -7.5f), FarmLooks.Shade(look.Fields[i], 0.82f));
        }
        // Scales the barn and the distances measured from it. At 1.5 the walls are 3.6 high and
        // centred at 1.8, so they still stand on the yard, and the roof starts at 3.6.
        var size = look.BarnSize;
        var barn = new Vector3(1.2f, lift, 0.8f);
        b.Add(ProceduralMeshes.Box(new Vector3(4f, 2.4f, 3f) * size), barn + new Vector3(0f, 1.2f * size, 0f), look.Barn);
        b.Add(ProceduralMeshes.Roof(4f * size, 3f * size, 1.3f * size, 0.25f, 0.12f), barn + new Vector3(0f, 2.4f * size, 0f), look.Roof);
        // One gable at each end, half the barn's length from the middle. The quarter turn makes
        // its width run along z, as the end walls do.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            b.Add(ProceduralMeshes.Gable(3f * size, 1.3f * size, 0.1f),
                Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(barn + new Vector3(side * 2f * size, 2.4f * size, 0f)), look.Barn);
        // Set at 2.02 where the wall ends at 2, so that the panel stands out from the wall instead
        // of sharing its face.
        b.Add(ProceduralMeshes.Box(new Vector3(0.1f, 1.6f * size, 1.2f * size)), barn + new Vector3(2.02f * size, 0.8f * size, 0f), Palette.Trim);
        if (look.Silo)
        {
            // The silo's distance follows the barn's size, but its radius and height don't. The
            // cap reaches from 4.9 to 5.3 and so overlaps the top of the body.
            b.Add(ProceduralMeshes.Cylinder(0.9f, 5f, 14), barn + new Vector3(-3.8f * size, 2.5f, 0.4f), Palette.Steel);
            b.Add(ProceduralMeshes.Cylinder(0.95f, 0.4f, 14), barn + new Vector3(-3.8f * size, 5.1f, 0.4f), FarmLooks.Shade(Palette.Steel, 1.15f));
        }
        if (look.House)
        {
            // The house has fixed measurements, independent of BarnSize, and shares the barn's
            // roof colour.
            var house = new Vector3(-3.4f, lift, 1.6f);
            b.Add(ProceduralMeshes.Box(new Vector3(2.6f, 1.8f, 2.2f)), house + new Vector3(0f, 0.9f, 0f), look.HouseWall);
            b.Add(ProceduralMeshes.Roof(2.6f, 2.2f, 1.1f, 0.2f, 0.1f), house + new Vector3(0f, 1.8f, 0f), look.Roof);
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                b.Add(ProceduralMeshes.Gable(2.2f, 1.1f, 0.08f),
                    Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(house + new Vector3(side * 1.3f, 1.8f, 0f)), look.HouseWall);
        }
        Trees(b, look, lift);
        // A fence along the front of the yard.
        for (var x = -4f; x <= 4f; x += 2.5f)
            b.Add(Models.FenceSection(), Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateTranslation(new Vector3(x, lift, -3.4f)));
    }

    /// <summary>
    /// Only the oak adds lift to its height; the other kinds are placed from ground level.
    /// </summary>
    private static void Trees(MeshBuilder b, FarmLook look, float lift)
    {
        switch (look.Tree)
        {
            case FarmTree.Willow:
                b.Add(ProceduralMeshes.Cylinder(0.3f, 2.6f, 8, smooth: false), new Vector3(-4f, 1.3f, 3f), Palette.BarkBrown);
                b.Add(ProceduralMeshes.BevelledBox(new Vector3(4.2f, 2.6f, 4.2f), 1.2f), new Vector3(-4f, 3.2f, 3f), FarmLooks.Shade(Palette.LeafGreen, 1.15f));
                // The wide lower crown covers 1.0 to 2.6 and the upper one 1.9 to 4.5, so together
                // they hide the top of the trunk.
                b.Add(ProceduralMeshes.BevelledBox(new Vector3(4.8f, 1.6f, 4.8f), 0.6f), new Vector3(-4f, 1.8f, 3f), Palette.LeafGreen);
                break;
            case FarmTree.Oak:
                b.Add(Models.Tree(6.5f), new Vector3(4.6f, lift, 3.4f));
                break;
            case FarmTree.Poplar:
                foreach (var x in (ReadOnlySpan<float>)[-6f, -4.6f, -3.2f])
                {
                    b.Add(ProceduralMeshes.Cylinder(0.15f, 1f, 6, smooth: false), new Vector3(x, 0.5f, 4f), Palette.BarkBrown);
                    b.Add(ProceduralMeshes.BevelledBox(new Vector3(1f, 4.6f, 1f), 0.4f), new Vector3(x, 3.2f, 4f), FarmLooks.Shade(Palette.LeafGreen, 0.92f));
                }
                break;
            // Any other kind gets an orchard: two rows of four small trees beyond the fields.
            default:
                for (var row = 0; row < 2; row++)
                    for (var i = 0; i < 4; i++)
                        b.Add(Models.Tree(2.2f), new Vector3(-5f + i * 2.6f, 0f, -12f - row * 2.4f));
                break;
        }
    }

    /// <summary>Trees scattered over the valley, kept clear of the farms, the creek and the tracks.</summary>
    private static void Woods(Engine engine, Material lit, List<Farm> farms)
    {
        var random = new Random(ValleySeed);
        var tree = new MeshBuilder();
        var shape = Models.Tree(4.5f);
        // Looked up once here, as the positions are compared again at each attempt.
        var lots = farms.Select(f => FarmLooks.Of(f.spriteImg).MapPosition).ToList();
        var placed = 0;
        // The limit on attempts ends the loop even if the farms leave too little free ground.
        for (var attempt = 0; attempt < ValleyTrees * 6 && placed < ValleyTrees; attempt++)
        {
            var p = new Vector2(-70f + (float)random.NextDouble() * 140f, -34f + (float)random.NextDouble() * 70f);
            // The second coordinate of p is the world's z. A rejected spot has used two random
            // numbers and a planted tree four, so changing any of these distances also moves the
            // trees that come later.
            if (lots.Any(l => Vector2.Distance(l, p) < 15f)) continue;
            // Keeps 4 units from the creek's centre line: at z = 0 the creek is at x = -6, so x
            // from -10 to -2 stays free.
            if (MathF.Abs(p.X - (-6f + 7f * MathF.Sin(p.Y * 0.07f))) < 4f) continue;
            if (MathF.Abs(p.Y) < 3f || MathF.Abs(p.X) < 2.5f) continue;
            var scale = 0.7f + (float)random.NextDouble() * 0.6f;
            // Scale and turn come before the move; the other way round they would shift the tree
            // from the spot just checked.
            tree.Add(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((float)random.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(p.X, 0f, p.Y));
            placed++;
        }
        Props.Place(engine, "Woods", tree.Build("woods"), lit, Vector3.Zero);
    }
}
