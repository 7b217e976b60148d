/*
 * Drives the two wheel-mark systems headlessly: the skid strip mesh that TractorSkidController
 * builds from a ring of sections, and the splat map that WheelTracks paints through blit commands.
 * The small scenes add sections or stamps by hand, so indices, corners and rectangles can be
 * checked exactly. The field tests drive the real tractor through FieldFixture, first along an
 * approach that must leave nothing and then into a plot that must be marked. Paint is judged from
 * the recorded BlitCommands, and taking them empties the queue, so each take covers only what was
 * drawn since the one before.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Driving;
using Tillvale.Game.Fields;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Fields;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Driving;

public class WheelMarkTests
{
    /// <summary>
    /// The scene builder assigns the controller, so it is set only once LoadScene has run the
    /// builder. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, TractorSkidController Marks) Strips(Vector3? at = null)
    {
        TractorSkidController marks = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("Marks", engine =>
        {
            var o = engine.Create("Marks");
            o.Transform.Position = at ?? Vector3.Zero;
            marks = o.AddComponent<TractorSkidController>();
            return [1f];
        }));
        host.LoadScene("Marks");
        return (host, marks);
    }

    /// <summary>
    /// The byte is intensity times 255 with the fraction dropped, not rounded: 0.5 gives 127.5 and
    /// is stored as 127, and 0.25 gives 63.75 and is stored as 63. The value 1.7 is clamped to 1
    /// first, which gives 255.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0.75f, 191)]
    [InlineData(0.25f, 63)]
    public void AnIntensityIsClampedToOneAndStoredAsAByte(float intensity, int stored)
    {
        var (host, marks) = Strips();
        using var _ = host;
        var i = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1);
        Assert.Equal(stored, marks.skidmarks[i].Intensity);
    }

    [Fact]
    public void ANegativeIntensityAddsNothingAndCloseMarksKeepTheirIndex()
    {
        // Placing the controller at x = 3 provokes the reset: it logs the message and moves itself
        // back to the origin while the scene loads.
        var (host, marks) = Strips(new Vector3(3f, 0f, 0f));
        using var _ = host;
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Skidmarks transform must be at 0,0,0. Setting it to zero now.");
        Assert.Equal(Vector3.Zero, marks.Transform.Position);
        // A refused mark returns -1, the same value a caller passes for "no previous section", so
        // it can be handed straight back as the last index.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(0, marks.markIndex);
        var first = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        // A mark only 0.2 from the previous one is merged: the caller gets the old index back and
        // markIndex stays at 1.
        Assert.Equal(first, marks.AddSkidMark(new Vector3(0.2f, 0f, 0f), Vector3.UnitY, 1f, first));
        Assert.Equal(1, marks.markIndex);
    }

    [Fact]
    public void AStripShowsFromItsThirdSectionAndTheRingWrapsAfterItsCapacity()
    {
        var (host, marks) = Strips();
        using var _ = host;
        var a = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
        // Passing the index of the previous section joins the new one to it, while -1 starts a new
        // strip. Section n owns the four vertices from 4 * n on.
        var b = marks.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 1f, a);
        // The first quad's corners are two coincident pairs; the next one has area.
        Assert.Equal(marks.vertices[4 * b], marks.vertices[4 * b + 2]);
        Assert.Equal(marks.vertices[4 * b + 1], marks.vertices[4 * b + 3]);
        var c = marks.AddSkidMark(new Vector3(0f, 0f, 2f), Vector3.UnitY, 1f, b);
        // Corners 2 and 3 lie across the strip, 2.5 apart. Corner 0 to corner 2 runs along it and
        // covers the one metre from z = 1 to z = 2.
        Assert.Equal(2.5f, Vector3.Distance(marks.vertices[4 * c + 2], marks.vertices[4 * c + 3]), 3);
        Assert.Equal(1f, Vector3.Distance(marks.vertices[4 * c], marks.vertices[4 * c + 2]), 3);
        // The marks were added at height 0, so the 0.02 is the lift the controller gives them
        // above the ground.
        Assert.Equal(0.02f, marks.vertices[4 * c].Y, 4);
        // The mesh is looked up on the filter only after a frame has run. Its index array spans
        // the full ring, six indices for each of 2048 sections, though only three have been added.
        host.Step();
        Assert.Same(marks.marksMesh, marks.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(2048 * 6, marks.marksMesh!.Triangles.Length);

        var last = c;
        // Sections 0 to 2 exist already, so this fills slots 3 to 2047. They lie one metre apart,
        // far enough not to be merged, and the next mark therefore lands in slot 0.
        for (var i = 3; i < 2048; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i), Vector3.UnitY, 1f, last);
        Assert.Equal(2047, last);
        Assert.Equal(0, marks.AddSkidMark(new Vector3(0f, 0f, 2048f), Vector3.UnitY, 1f, last));
        // Marks never fade: the second section keeps its opacity until its slot is reused.
        Assert.Equal(255, marks.skidmarks[1].Intensity);
    }

    [Fact]
    public void TheTractorLeavesMarksOnTheFieldAndStartsANewStripOnEachPass()
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        var strips = host.Engine.FindFirst<TractorSkidController>()!;
        var feeder = FarmFixture.Manager.tractorPosition!.SceneObject.GetComponentInChildren<TractorSkidmarks>()!;
        FieldFixture.AttachAndDrive(host, "None");
        // The approach leads up to the plot without working it, so no section may be added and the
        // feeder must not be skidding yet.
        FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, [new(2f, -2f), new(1.5f, 4f), new(0.5f, 12f), new(0f, 22f)]);
        Assert.Equal(0, strips.markIndex);
        Assert.False(feeder.skidding);
        FieldFixture.DriveThrough(host, FarmFixture.Manager.tractorPosition!, [FieldFixture.PlotPoint(FieldFixture.Field(), 15f, 6f)]);
        Assert.True(feeder.skidding);
        // The count hangs on the driven path, so it is held to a range of 40 to 120. No wrap can
        // occur that early, which lets markIndex serve as the number of sections written.
        Assert.InRange(strips.markIndex, 2 * 20, 2 * 60);
        // 191 is an intensity of 0.75 after the cut to a byte.
        Assert.All(strips.skidmarks.Take(strips.markIndex), s => Assert.Equal(191, s.Intensity));
    }

    [Fact]
    public void WheelTracksPaintTheSplatMapOfTheGroundUnderAProbeInPlaceOverTheBrushsRectangleOnly()
    {
        WheelTracks tracks = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("Tracks", engine =>
        {
            var ground = engine.Create("Field Ground");
            ground.Layer = engine.Layers.Define(WheelTracks.GroundLayer);
            // The plane is 10 by 10 about the origin, so the probe at 2.5 maps to (2.5 + 5) / 10 =
            // 0.75 on both axes of the map.
            var plane = Game.Art.ProceduralMeshes.Plane(10f, 10f);
            ground.AddComponent<MeshFilter>().Mesh = plane;
            ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.SplatGround);
            ground.AddComponent<MeshCollider>().Mesh = plane;
            var probe = engine.Create("Probe");
            probe.Transform.Position = new Vector3(2.5f, 0.5f, 2.5f);
            tracks = engine.Create("Tracks").AddComponent<WheelTracks>();
            tracks.groundObjects = [ground];
            tracks.hitBoxes = [probe.Transform];
            return [1f];
        }));
        using var _ = host;
        host.LoadScene("Tracks");
        var commands = Graphics.Of(host.Engine).TakeCommands().OfType<BlitCommand>().ToList();
        Assert.NotEmpty(commands);
        var map = tracks.splatMaps[0];
        // Each stamp adds the brush to the shown map in place, over a rectangle that holds the round
        // brush of 0.01 about (0.75, 0.75) and little more.
        Assert.All(commands, stamp =>
        {
            Assert.Same(Shader.SplatStamp, stamp.Material!.Shader);
            Assert.True(stamp.Material.Shader.Additive);
            Assert.Null(stamp.Source);
            Assert.Same(map, stamp.Destination);
            // The region is in map units from 0 to 1. It has to reach 0.01 to either side of 0.75,
            // yet stay under 0.03 wide, so a blit over the whole map would fail here.
            var r = Assert.NotNull(stamp.Region);
            Assert.Equal(0.75f, stamp.Material.GetVector("_Coordinate").X, 2);
            Assert.True(r.X <= 0.74f && r.X + r.Width >= 0.76f && r.Width < 0.03f, $"{r}");
            Assert.True(r.Y <= 0.74f && r.Y + r.Height >= 0.76f && r.Height < 0.03f, $"{r}");
        });
        Assert.Same(map, tracks.groundObjects[0].GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture(WheelTracks.SplatProperty));

        // Limited to one stamp a frame, two probes take turns.
        var second = host.Engine.Create("Second Probe");
        // At -2.5 this probe maps to 0.25, so an x below 0.5 tells its stamps from those of the
        // first probe.
        second.Transform.Position = new Vector3(-2.5f, 0.5f, -2.5f);
        tracks.hitBoxes = [tracks.hitBoxes[0], second.Transform];
        tracks.stampsPerFrame = 1;
        // Four frames at one stamp each give four commands, and fair turns give two to each probe.
        host.Step(4);
        var xs = Graphics.Of(host.Engine).TakeCommands().OfType<BlitCommand>().Select(c => c.Material!.GetVector("_Coordinate").X).ToList();
        Assert.Equal(4, xs.Count);
        Assert.Equal(2, xs.Count(x => x < 0.5f));
    }

    [Fact]
    public void TheTractorsWheelsPressTracksIntoTheFieldsOneMapUnderEveryPlotsGround()
    {
        using var host = FieldFixture.Open();
        FieldFixture.Repaired(host);
        var tracks = host.Engine.FindFirst<WheelTracks>()!;
        // Single throws unless there is exactly one splat map, so a separate map for each plot
        // would fail here.
        var map = tracks.splatMaps.Single();
        var field = FieldFixture.Field();
        // Every ground look of every plot shows the one map, laid over the farm's fields.
        var grounds = FieldFixture.Plots(field).First().grondVariationMaterial;
        Assert.All(grounds, g => Assert.Same(map, g.GetTexture(WheelTracks.SplatProperty)));
        var rect = grounds[0].GetVector(CropModels.SplatRect);
        // Turns a map coordinate back into a ground position: X and Y of the rect are its origin
        // and Z and W its scale, so the coordinate is divided by the scale and moved by the
        // origin.
        Vector3 World(Vector4 uv) => new(rect.X + uv.X / rect.Z, 0f, rect.Y + uv.Y / rect.W);

        var graphics = Graphics.Of(host.Engine);
        static bool IsStamp(BlitCommand b) => b.Material?.Shader == Shader.SplatStamp;
        var tractor = FarmFixture.Manager.tractorPosition!;
        FieldFixture.AttachAndDrive(host, "None");
        FieldFixture.DriveThrough(host, tractor, [new(2f, -2f), new(1.5f, 4f), new(0.5f, 12f), new(0f, 22f)]);
        // Besides proving the approach leaves no tracks, this empties the queue, so the stamps
        // collected below come from the drive into the plot alone.
        Assert.DoesNotContain(graphics.TakeCommands().OfType<BlitCommand>(), IsStamp);

        var stamps = new List<(Vector3 At, Vector3? From)>();
        FieldFixture.DriveThrough(host, tractor, [FieldFixture.PlotPoint(field, 15f, 6f)]);
        foreach (var b in graphics.TakeCommands().OfType<BlitCommand>().Where(IsStamp))
        {
            var from = b.Material!.GetVector(WheelTracks.FromProperty);
            // A negative X in the From property means the stamp has no predecessor and is a round
            // one. Otherwise it holds the start of the stroke in map coordinates.
            stamps.Add((World(b.Material.GetVector("_Coordinate")), from.X < 0f ? null : World(from)));
        }
        Assert.InRange(stamps.Count, 6, 100);
        // The last stamps lie under the rear wheels where the tractor stopped, on the field.
        foreach (var probe in tracks.hitBoxes.Take(2))
            Assert.Contains(stamps, s => Vector2.Distance(new(s.At.X, s.At.Z), new(probe.Position.X, probe.Position.Z)) < 0.5f);
        // Each wheel starts its track with a round stamp, then strokes on from one stamp to the next, a couple of
        // metres at a time while it rolls, and catches up with the wheel when it stops.
        Assert.InRange(stamps.Count(s => s.From is null), 2, 4);
        var strokes = stamps.Where(s => s.From is not null).Select(s => Vector3.Distance(s.At, s.From!.Value)).ToList();
        // Strokes shorter than the catch-up distance should not be drawn, and gaps beyond the
        // longest join should not be bridged. The factor 0.9 leaves room for rounding.
        Assert.All(strokes, d => Assert.InRange(d, WheelTracks.CatchUp * 0.9f, FarmScenes.TrackMaxJoin));
        // Up to four strokes may fall short of the regular spacing, which allows for the wheels
        // catching up at a stop.
        Assert.True(strokes.Count(d => d >= FarmScenes.TrackStampSpacing * 0.95f) >= strokes.Count - 4, string.Join(", ", strokes));
        Assert.All(grounds, g => Assert.Same(tracks.splatMaps[0], g.GetTexture(WheelTracks.SplatProperty)));
        // A tractor standing still for 120 frames must not go on stamping.
        host.Step(120);
        Assert.DoesNotContain(graphics.TakeCommands().OfType<BlitCommand>(), IsStamp);
    }
}
