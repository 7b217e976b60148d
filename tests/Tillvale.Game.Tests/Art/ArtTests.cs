/*
 * Checks the meshes, textures and sounds that the game makes in code, then the demo scene that
 * puts the art to use, all without a window. The theories pass names, and a Make switch in the
 * same class turns a name into a newly made object, so calling it twice also shows whether the
 * result is repeatable. A new name has to go into both the list and the switch, because an unknown
 * one throws. Geometry is judged straight from the vertex and index arrays, while the tests that
 * need scene objects build them in a headless host.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.Art;

public class ProceduralMeshTests
{
    /// <summary>Closed shapes around their own origin: every face must look outwards.</summary>
    public static TheoryData<string> ClosedShapes => ["box", "bevelled box", "cylinder", "flat cylinder", "gable"];

    private static Mesh Make(string name) => name switch
    {
        "box" => ProceduralMeshes.Box(new Vector3(2, 1, 3)),
        "bevelled box" => ProceduralMeshes.BevelledBox(new Vector3(2, 1, 3), 0.2f),
        "cylinder" => ProceduralMeshes.Cylinder(1f, 2f, 12),
        "flat cylinder" => ProceduralMeshes.Cylinder(1f, 2f, 7, smooth: false),
        "gable" => ProceduralMeshes.Gable(4f, 2f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void FacesLookOutwardsAndNormalsAgreeWithThem(string name)
    {
        var mesh = Make(name);
        // The middle of the bounds serves as a point inside the shape. Comparing faces with it
        // works for convex shapes; a hollow or concave one could have correct faces that look
        // towards the middle.
        var centre = (mesh.Bounds.Min + mesh.Bounds.Max) / 2f;
        CheckWellFormed(mesh);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Triangles[i]], mesh.Positions[mesh.Triangles[i + 1]], mesh.Positions[mesh.Triangles[i + 2]]);
            // The corner order decides which side is the front: the cross product of the two edges
            // from the first corner points out of it. Swapping two corners turns the face round.
            var front = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"{name}: triangle {i / 3} faces inwards");
            // The normal only has to lie on the same side as the face, not match it, since smooth
            // shading tilts the normals at shared corners away from the flat face.
            Assert.True(Vector3.Dot(front, mesh.Normals[mesh.Triangles[i]]) > 0f, $"{name}: triangle {i / 3} has a normal against its face");
        }
    }

    [Fact]
    public void ABevelledBoxKeepsItsSizeAndCutsItsEdges()
    {
        var mesh = ProceduralMeshes.BevelledBox(new Vector3(2, 1, 3), 0.2f);
        // The box is centred on its origin, so a size of 2 × 1 × 3 reaches half of that each way.
        // Bevelling must cut into the box without shrinking these outer faces.
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), mesh.Bounds.Max);
        // The sharp corner of the plain box must be gone, because a bevel puts a small triangle in
        // its place.
        Assert.DoesNotContain(new Vector3(1, 0.5f, 1.5f), mesh.Positions);
        // 6 faces, 12 edges (quads) and 8 corners (triangles).
        Assert.Equal((6 + 12) * 2 + 8, mesh.Triangles.Length / 3);
    }

    [Fact]
    public void MergingPlacesTintsAndKeepsFacesOutwardUnderAMirror()
    {
        var part = ProceduralMeshes.Box(Vector3.One);
        // Scaling x by −1 reverses the corner order of every triangle, so Merge has to turn them
        // back or the copy would show its inside. The scale applies first and the move second,
        // which puts the unit box between x = 4.5 and x = 5.5.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var merged = ProceduralMeshes.Merge("two", (part, Matrix4x4.Identity, Color.Red), (part, mirrored, Color.Blue));
        Assert.Equal(part.VertexCount * 2, merged.VertexCount);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.Bounds.Max);
        Assert.Equal(Color.Red, merged.Colors[0]);
        Assert.Equal(Color.Blue, merged.Colors[^1]);
        var second = new Vector3(5, 0, 0);
        // Both parts have the same number of indices and are merged in the order given, so the
        // second half of the array belongs to the mirrored box, whose centre is (5, 0, 0).
        for (var i = merged.Triangles.Length / 2; i < merged.Triangles.Length; i += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Triangles[i]], merged.Positions[merged.Triangles[i + 1]], merged.Positions[merged.Triangles[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - second) > 0f);
        }
    }

    [Fact]
    public void StaticSceneryMergesBySquareOfGroundSoTheViewCanLeaveSquaresOut()
    {
        using var host = new HeadlessHost();
        var tree = Models.Tree(5f);
        var batch = new StaticBatch("Scenery", new Material(Shader.Standard));
        // A row of trees 20 m apart along 300 m: a few squares, each holding several trees.
        for (var x = -150f; x < 150f; x += 20f) batch.Add(tree, new Vector3(x, 0f, 10f));
        var root = host.Engine.Create("Root");
        batch.Build(host.Engine, root.Transform);

        var meshes = root.GetComponentsInChildren<MeshFilter>().Select(f => f.Mesh!).ToList();
        // The row need not begin and end on the borders of squares, so up to two more meshes than
        // the plain division are accepted.
        Assert.InRange(meshes.Count, 300 / (int)StaticBatch.CellSize, 300 / (int)StaticBatch.CellSize + 2);
        // The loop places trees from x = −150 to x = 130, which makes 15. An equal vertex total
        // shows that none was lost or merged twice.
        Assert.Equal(15 * tree.VertexCount, meshes.Sum(m => m.VertexCount));
        // The trees' origins in one square lie at most a cell apart, and the foliage can overhang
        // on both sides, so a merged mesh may be wider than its cell by one tree's width.
        foreach (var mesh in meshes)
            Assert.True(mesh.Bounds.Max.X - mesh.Bounds.Min.X <= StaticBatch.CellSize + tree.Bounds.Max.X - tree.Bounds.Min.X, $"a merged square spans {mesh.Bounds}");
    }

    [Fact]
    public void ModelsAreSingleDrawableMeshes()
    {
        // The tractor must stay first in this list, because the height checks below read
        // models[0].
        Mesh[] models =
        [
            Models.Tractor(Palette.TractorGreen, Palette.HubYellow), Models.BarnWalls(9, 6, 3.6f, 2.4f), Models.Tree(5),
            Models.FenceSection(), Models.HayBale(), Models.Drum(Palette.BarnRed),
            ProceduralMeshes.Wheel(0.8f, 0.5f, Palette.Tyre, Palette.HubYellow), ProceduralMeshes.Wedge(Vector3.One),
            ProceduralMeshes.Roof(9, 6, 2.4f), ProceduralMeshes.Plane(10, 10, 4, 4, 2),
        ];
        foreach (var m in models)
        {
            CheckWellFormed(m);
            Assert.InRange(m.VertexCount, 3, MeshBuilder.MaxVertices);
        }
        var tractor = models[0];
        Assert.True(tractor.Bounds.Min.Y >= -0.01f, "the tractor stands on its wheels");
        Assert.InRange(tractor.Bounds.Max.Y, 2f, 3f);
    }

    [Fact]
    public void APlaneFacesUpWithTiledCoordinates()
    {
        var plane = ProceduralMeshes.Plane(10, 4, 2, 1, uvTiles: 3);
        // Two cells by one need (2 + 1) × (1 + 1) = 6 vertices when neighbouring cells share their
        // corners.
        Assert.Equal(6, plane.VertexCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Takes the largest u and the largest v separately. Both reach 3, so the tile count
        // applies along each side even though the plane is 10 × 4.
        Assert.Equal(new Vector2(3, 3), plane.Uvs.Aggregate(Vector2.Max));
        var (a, b, c) = (plane.Positions[plane.Triangles[0]], plane.Positions[plane.Triangles[1]], plane.Positions[plane.Triangles[2]]);
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
    }

    /// <summary>
    /// Holds the rules that any mesh here must meet: whole triangles, indices that point at
    /// existing vertices, one normal and one texture coordinate per vertex, and normals of length 1
    /// to three decimals.
    /// </summary>
    private static void CheckWellFormed(Mesh mesh)
    {
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}

public class ProceduralTextureTests
{
    public static TheoryData<string> Kinds => ["noise", "planks", "corrugated", "soil", "grass", "rust", "stripes", "spot"];

    /// <summary>
    /// The seed reaches only the kinds whose generator accepts one; stripes and spot come out the
    /// same whatever is passed.
    /// </summary>
    private static Texture Make(string kind, int seed = 1) => kind switch
    {
        "noise" => ProceduralTextures.Noise(Color.Black, Color.White, 64, seed: seed),
        "planks" => ProceduralTextures.Planks(Palette.BarnRed, size: 64, seed: seed),
        "corrugated" => ProceduralTextures.CorrugatedMetal(Palette.Steel, size: 64, seed: seed),
        "soil" => ProceduralTextures.SoilFurrows(Palette.SoilBrown, size: 64, seed: seed),
        "grass" => ProceduralTextures.Grass(Palette.GrassGreen, 64, seed),
        "rust" => ProceduralTextures.Rust(Palette.Weathered, 0.5f, 64, seed),
        "stripes" => ProceduralTextures.Stripes(Color.Red, Color.White, 8, 64),
        "spot" => ProceduralTextures.SoftSpot(Color.Black, 64),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TexturesAreRepeatableTileAndVary(string kind)
    {
        var a = Make(kind);
        // Makes the texture a second time from the same arguments and compares it pixel by pixel,
        // so randomness that does not come from the seed would fail here.
        Assert.Equal(a.Pixels.ToArray(), Make(kind).Pixels.ToArray());
        Assert.True(a.Pixels.ToArray().Distinct().Count() > 1, "a flat texture");
        Assert.All(a.Pixels.ToArray(), c => Assert.InRange(c.R, 0f, 1f));
        // The spot is excused from the seam check, so nothing here requires it to tile.
        if (kind == "spot") return;
        // Across the seam the step is no bigger than the steps inside the texture.
        var seam = 0f;
        var inside = 0f;
        for (var y = 0; y < a.Height; y++)
        {
            // When the texture repeats sideways, the last pixel of a row lies next to the first
            // one of the same row. The largest inner step is the yardstick, so hard-edged kinds
            // such as stripes are not failed for their own contrast.
            seam = MathF.Max(seam, Step(a.GetPixel(a.Width - 1, y), a.GetPixel(0, y)));
            for (var x = 1; x < a.Width; x++) inside = MathF.Max(inside, Step(a.GetPixel(x - 1, y), a.GetPixel(x, y)));
        }
        Assert.True(seam <= inside + 1e-4f, $"{kind}: seam step {seam} above the largest inner step {inside}");
    }

    /// <summary>
    /// A generator that ignored its seed would pass the repeatability test, so this one asks two
    /// seeds for different pixels.
    /// </summary>
    [Fact]
    public void NoiseFollowsItsSeed() => Assert.NotEqual(Make("noise", 1).Pixels.ToArray(), Make("noise", 2).Pixels.ToArray());

    /// <summary>
    /// Adds up the differences of the three colour channels and leaves alpha out. Black to white
    /// gives 3, the largest step between colours in the 0 to 1 range.
    /// </summary>
    private static float Step(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}

public class SoundSynthTests
{
    public static TheoryData<string> Sounds => ["knock", "clank", "paint roll", "click", "coin", "engine idle", "drive hum"];

    private static AudioClip Make(string name) => name switch
    {
        "knock" => SoundSynth.Knock(),
        "clank" => SoundSynth.Clank(),
        "paint roll" => SoundSynth.PaintRoll(),
        "click" => SoundSynth.Click(),
        "coin" => SoundSynth.Coin(),
        "engine idle" => SoundSynth.EngineIdle(),
        "drive hum" => SoundSynth.DriveHum(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void SoundsAreAudibleShortAndWithinRange(string name)
    {
        var clip = Make(name);
        // The name in the list is also the clip's own name, so renaming a clip in SoundSynth means
        // changing the list and the switch too.
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 2f);
        var peak = clip.Samples.Max(MathF.Abs);
        // The peak is taken from absolute values, so a deep negative swing counts as well. The
        // extra 0.0001 leaves room for float rounding in a clip levelled to 0.9.
        Assert.InRange(peak, 0.2f, 0.9001f);
        Assert.Equal(clip.Samples, Make(name).Samples);
    }

    [Theory]
    [InlineData("engine idle")]
    [InlineData("drive hum")]
    public void EngineLoopsJoinWithoutAClick(string name)
    {
        // Each firing pulse starts with a step; the loop point must be no harsher than one of those.
        var s = Make(name).Samples;
        // Compares each sample with the one before it, starting at index 1. The jump from the last
        // sample back to the first is not among these pairs, so it is measured separately and held
        // against the largest of them.
        var largestStep = Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"a jump of {MathF.Abs(s[0] - s[^1])} at the loop point, {largestStep} inside");
    }
}

public class ArtDemoTests
{
    [Fact]
    public void TheDemoPaintsEachCrateOnItsOwnMaterialAndOutlinesTheDrum()
    {
        using var host = new HeadlessHost(ArtDemo.Register);
        host.LoadScene(ArtDemo.SceneName);
        // Crates are found by name, with the weight written to one decimal: 0.5 looks for "Crate
        // 0.5". Two weights that round to the same text could not be told apart.
        var crates = ArtDemo.Crates.Select(c => host.Engine.Find($"Crate {c.Weight:0.0}")!.GetComponent<MeshRenderer>()!).ToList();
        Assert.Equal(ArtDemo.Crates.Select(c => c.Weight), crates.Select(r => r.DrawMaterials[0].GetFloat("_BlendWeight")));
        // With a shared material, setting one crate's blend weight would repaint the others. The 3
        // is the number of crates and has to change with ArtDemo.Crates.
        Assert.Equal(3, crates.Select(r => r.DrawMaterials[0]).Distinct().Count());
        Assert.True(host.Engine.Find("Drum")!.GetComponent<Outline>()!.IsActiveAndEnabled);
        Assert.NotNull(Camera.Main(host.Engine));
        Assert.True(Graphics.Of(host.Engine).Renderers.Count > 40);
        // The field's track painter asks for brush copies while it runs.
        Assert.Contains(Graphics.Of(host.Engine).TakeCommands(), c => c is BlitCommand { Material.Shader.Name: "Tillvale/SplatBrush" });
    }
}
