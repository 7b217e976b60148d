using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Desktop.Tests.Input;
using Tillvale.Game.Driving;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Material = Tillvale.Platform.Rendering.Material;
using RenderTexture = Tillvale.Platform.Rendering.RenderTexture;
using Shader = Tillvale.Platform.Rendering.Shader;

namespace Tillvale.Desktop.Tests.Fields;

/// <summary>
/// A track stamp adds the brush to the track map in place over the brush's rectangle only, and the
/// map must come out as if every stamp had redrawn the whole of it through the brush: a probe is
/// driven over a ground headless, the stamps it asked for are drawn in the window as asked, and
/// again as whole-map draws through the brush between two twins that swap, and the two maps are
/// compared pixel for pixel.
/// </summary>
[Collection(VirtualScreen.InProcessWindow)]
public sealed class TrackStampWindowTests
{
    private const float GroundSize = 10f;

    /// <summary>World metres the probe moves each frame.</summary>
    private const float Step = 0.1f;

    /// <summary>Frames the probe stands still at the end, so the track catches up with it.</summary>
    private const int RestFrames = 4;

    public static TheoryData<string, float, float[]> Drives => new()
    {
        // Chained strokes with a turn; then a jump far off that starts a new track.
        { "chained strokes", 0.5f, [-3f, -3f, -1f, -2.6f, 0.5f, -1f, 0.8f, 1.5f, -3.5f, 3.5f, -2.5f, 3f] },
        // Along the map's edge and into its corner: the rectangles are clipped to the map.
        { "the map's edge", 0.5f, [4.6f, -4f, 4.97f, 0f, 4.99f, 4.99f, 2f, 4.97f] },
        // Strokes of six metres, thirty brush widths, there and back at a slant, each caught up at its end.
        { "long strokes", 6f, [-4f, -4f, 3f, -1f, -2f, 2.5f] },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void TheMapAfterStampsOfTheBrushsRectangleIsTheMapOfWholeMapStamps(string name, float spacing, float[] path)
    {
        var (host, tracks) = Ground(spacing);
        using var _ = host;
        var probe = tracks.hitBoxes[0];
        var points = Enumerable.Range(0, path.Length / 2).Select(i => new Vector3(path[2 * i], 0.5f, path[2 * i + 1])).ToList();
        probe.Position = points[0];
        host.Step();
        foreach (var next in points.Skip(1))
        {
            // A jump of more than the join starts a new track; otherwise the probe rolls there.
            if (Vector3.Distance(probe.Position, next) > tracks.maxJoin) probe.Position = next;
            while (Vector3.Distance(probe.Position, next) > 1e-4f)
            {
                var left = next - probe.Position;
                probe.Position += left.Length() <= Step ? left : Vector3.Normalize(left) * Step;
                host.Step();
            }
            host.Step(RestFrames);
        }
        var graphics = Graphics.Of(host.Engine);
        var asked = graphics.TakeCommands().OfType<BlitCommand>().ToList();
        Assert.True(asked.Count >= points.Count, $"{name}: only {asked.Count} stamps");
        Assert.Contains(asked, b => b.Material!.GetVector(WheelTracks.FromProperty) == WheelTracks.NoStroke);
        Assert.Contains(asked, b => b.Material!.GetVector(WheelTracks.FromProperty) != WheelTracks.NoStroke);

        foreach (var c in asked) Graphics.Blit(host.Engine, c.Source, c.Destination, c.Material, c.Region);
        var shown = new RenderTexture(WheelTracks.SplatSize, WheelTracks.SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "whole");
        var twin = new RenderTexture(WheelTracks.SplatSize, WheelTracks.SplatSize, RenderTextureFormat.RgbaFloat, hasDepth: false, "whole twin");
        foreach (var stamp in asked)
        {
            Graphics.Blit(host.Engine, shown, twin, WholeMapBrush(stamp.Material!));
            (shown, twin) = (twin, shown);
        }

        using var screen = VirtualScreen.Start();
        screen.ShowThisProcessHere();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 200, "track stamps");
        try
        {
            using var renderer = new RaylibRenderer(host.Engine.Log);
            Raylib.BeginDrawing();
            renderer.Render(host.Engine);
            Raylib.EndDrawing();
            var stamped = Raylib.LoadImageFromTexture(renderer.Resources.TargetOf(tracks.splatMaps[0]).Texture);
            var whole = Raylib.LoadImageFromTexture(renderer.Resources.TargetOf(shown).Texture);
            try
            {
                var differing = new List<string>();
                var tracked = 0;
                var onTheEdge = 0;
                for (var y = 0; y < WheelTracks.SplatSize; y++)
                    for (var x = 0; x < WheelTracks.SplatSize; x++)
                    {
                        var a = Raylib.GetImageColor(stamped, x, y);
                        var b = Raylib.GetImageColor(whole, x, y);
                        if (b.R > 0) tracked++;
                        if (b.R > 0 && x == WheelTracks.SplatSize - 1) onTheEdge++;
                        if ((a.R, a.G, a.B, a.A) != (b.R, b.G, b.B, b.A)) differing.Add($"({x}, {y}): {a.R},{a.A} against {b.R},{b.A}");
                    }
                Assert.True(differing.Count == 0, $"{name}: {differing.Count} pixels differ, e.g. {string.Join("; ", differing.Take(8))}");
                // Not two blank maps: the track covers its path, a brush wide.
                Assert.True(tracked > 2000, $"{name}: only {tracked} pixels of track");
                if (name == "the map's edge") Assert.True(onTheEdge > 100, $"the track along the edge reaches the last column in {onTheEdge} pixels");
            }
            finally
            {
                Raylib.UnloadImage(stamped);
                Raylib.UnloadImage(whole);
            }
        }
        finally
        {
            InterfacePainter.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The brush of a stamp as a copy through it of the whole map, onto the map it reads.</summary>
    private static Material WholeMapBrush(Material stamp)
    {
        var brush = new Material(Shader.SplatBrush);
        foreach (var name in new[] { "_Coordinate", WheelTracks.FromProperty }) brush.SetVector(name, stamp.GetVector(name));
        foreach (var name in new[] { "_Size", "_Intensity" }) brush.SetFloat(name, stamp.GetFloat(name));
        brush.SetColor("_Color", stamp.GetColor("_Color"));
        return brush;
    }

    /// <summary>A 10 m ground whose map spans it, with one probe over it and a brush of 0.02 of the map.</summary>
    private static (HeadlessHost, WheelTracks) Ground(float spacing)
    {
        WheelTracks tracks = null!;
        var host = new HeadlessHost(e => e.Scenes.Register("Tracks", engine =>
        {
            var ground = engine.Create("Field Ground");
            ground.Layer = engine.Layers.Define(WheelTracks.GroundLayer);
            var plane = Game.Art.ProceduralMeshes.Plane(GroundSize, GroundSize);
            ground.AddComponent<MeshFilter>().Mesh = plane;
            ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.SplatGround);
            ground.AddComponent<MeshCollider>().Mesh = plane;
            var probe = engine.Create("Probe");
            tracks = engine.Create("Tracks").AddComponent<WheelTracks>();
            tracks.groundObjects = [ground];
            tracks.hitBoxes = [probe.Transform];
            tracks.brushSize = 0.02f;
            tracks.stampSpacing = spacing;
            tracks.maxJoin = 8f;
            tracks.stampsPerFrame = 1;
            return [1f];
        }));
        host.LoadScene("Tracks");
        return (host, tracks);
    }
}
