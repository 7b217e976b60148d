using System.Globalization;
using System.Numerics;
using System.Text;
using Tillvale.Game.Art;
using Tillvale.Game.Fields;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Game.Fields.FarmCrop.CropStages;

namespace Tillvale.Game.Tests.Farm;

/// <summary>
/// A farm's load (and a repair scene's) readied on workers (the warm-up's throwaway builds, the
/// textures and meshes made once a run and shared by later loads) gives the same scene as before: the
/// same objects, components, places, meshes, materials and pixels, and the same save. (A later visit of
/// one run is no reference: the pieces of buildings not stored start from a new random wear on each visit.)
/// </summary>
public sealed class FarmLoadTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task AFarmLoadedAfterTheWarmUpIsTheFarmLoadedBeforeIt(int farm)
    {
        string before;
        using (var host = FarmFixture.Open(farm))
            before = Snapshot(host);

        // A failed warm-up throws here, one that never ends times out.
        await LoadWarmup.Start().WaitAsync(TimeSpan.FromMinutes(2));

        using (var host = FarmFixture.Open(farm))
            Assert.Equal(Lines(before), Lines(Snapshot(host)));
    }

    /// <summary>
    /// A returning player's first field (ripe wheat, ploughed ground, sown corn in its first column):
    /// from Travel on the loading screen covers every frame until the farm is active and has run its
    /// first frame, and the first frame it shows has each plot at its stored stage and plant, its own
    /// first frame run, on the field's grid.
    /// </summary>
    [Fact]
    public void TheFirstFrameThatShowsAFarmShowsItsStoredFields()
    {
        (FarmCrop.CropStages Stage, string Plant)[] stored = [(ripe_dry, FarmCrop.Wheat), (plowed, FarmCrop.NoPlant), (seeded, FarmCrop.Corn)];
        using var host = FarmFixture.AtMap(beforeStart: e => e.Prefs.SetString("Farm01Field1", string.Join('/', stored.Select(p => $"{(int)p.Stage}|{p.Plant}"))));
        var scenes = host.Engine.Scenes;
        host.Click(host.Find<Platform.Interface.Button>(string.Format(FarmFixture.MapTravel, FarmFixture.FarmNames[0])));
        var covered = 0;
        var activeUnderTheScreen = false;
        while (scenes.LoadingScreenShown)
        {
            Assert.True(++covered < 300, "the loading screen never went");
            host.Step();
            activeUnderTheScreen |= scenes.ActiveName == SceneNames.Map01 && scenes.LoadingScreenShown;
        }
        Assert.Equal(SceneNames.Map01, scenes.ActiveName);
        Assert.True(activeUnderTheScreen, "the farm's activation frame was not covered");

        var field = FarmFixture.Manager.farmFields[0];
        Assert.Equal(field.Width * field.Height, field.Transform.ChildCount);
        for (var i = 0; i < stored.Length; i++)
        {
            var plot = field.blocks![0, i];
            var (crop, ground) = (FarmCrop.cropStages2D[(int)stored[i].Stage, 0], FarmCrop.cropStages2D[(int)stored[i].Stage, 1]);
            Assert.Equal(stored[i], (plot.currentCropStage, plot.plantType));
            Assert.Same(plot.grondVariationMaterial[ground], plot.ground!.SharedMaterial);
            Assert.Equal(crop > 0, plot.crops[0].Enabled);
            Assert.False(plot.Enabled, $"plot {i} has not run its first frame");
            Assert.True(plot.SceneObject.ActiveInHierarchy);
            Assert.Same(field.Transform, plot.Transform.Parent);
        }
        var (first, next) = (field.blocks![0, 0].Transform.LocalPosition, field.blocks[1, 0].Transform.LocalPosition);
        Assert.Equal(CropModels.PlotSize, next.X - first.X, 3);
        Assert.All(field.blocks.Cast<FarmCrop>().Skip(stored.Length), p => Assert.Equal((normal, FarmCrop.NoPlant), (p.currentCropStage, p.plantType)));
    }

    [Fact]
    public async Task ARepairSceneOpenedAfterTheWarmUpIsTheOneOpenedBeforeIt()
    {
        string before;
        using (var host = OpenRepairScene())
            before = Snapshot(host);

        await LoadWarmup.Start().WaitAsync(TimeSpan.FromMinutes(2));

        using (var host = OpenRepairScene())
            Assert.Equal(Lines(before), Lines(Snapshot(host)));
    }

    /// <summary>The first farm's tractor's repair scene, from the machine's pane as the player opens it.</summary>
    private static HeadlessHost OpenRepairScene()
    {
        var host = FarmFixture.Open();
        FarmFixture.OpenMachinePane(host);
        host.Click(host.Find<Platform.Interface.Button>(FarmFixture.RepairButton));
        host.WaitForScene(SceneNames.AgrotechnicT40);
        return host;
    }

    [Fact]
    public async Task ThePhysicsWarmUpStepsItsSceneToTheEndOnceARun()
    {
        var warmup = PhysicsWarmup.Start();
        await warmup.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Same(warmup, PhysicsWarmup.Start());
    }

    private static string[] Lines(string snapshot) => snapshot.Split('\n');

    /// <summary>
    /// Every object of the farm with its state, place, components, meshes and materials (each property,
    /// each texture's pixels), and the whole save.
    /// </summary>
    private static string Snapshot(HeadlessHost host)
    {
        var s = new StringBuilder();
        foreach (var o in host.Engine.AllObjects(includeInactive: true))
        {
            s.Append(PathOf(o)).Append(o.ActiveSelf ? " on " : " off ").Append(o.Tag).Append(' ').Append(o.Layer)
                .Append(' ').Append(Round(o.Transform.Position)).Append(' ').Append(Round(o.Transform.Rotation.ToString()));
            s.Append(" [").AppendJoin(", ", o.Components.Select(c => c.GetType().Name)).Append("]\n");
            if (o.GetComponent<MeshFilter>()?.Mesh is { } mesh) s.Append("  mesh ").Append(Describe(mesh)).Append('\n');
            if (o.GetComponent<MeshRenderer>() is { } renderer)
                foreach (var material in renderer.DrawMaterials)
                    s.Append("  material ").Append(Describe(material)).Append('\n');
        }
        foreach (var key in host.Engine.Prefs.Keys.Order(StringComparer.Ordinal))
            s.Append("save ").Append(key).Append('=').Append(host.Engine.Prefs.GetString(key))
                .Append('|').Append(host.Engine.Prefs.GetInt(key)).Append('|').Append(Round(host.Engine.Prefs.GetFloat(key))).Append('\n');
        return s.ToString();
    }

    private static string PathOf(SceneObject o) => o.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + o.Name : o.Name;

    private static string Describe(Mesh mesh) =>
        $"{mesh.Name} {mesh.Positions.Length} vertices {mesh.Triangles.Length / 3} triangles {Round(mesh.Bounds.Min)}..{Round(mesh.Bounds.Max)}";

    private static string Describe(Material m)
    {
        var s = new StringBuilder($"{m.Name} {m.Shader.Name}");
        foreach (var (name, colour) in m.Colors.OrderBy(p => p.Key, StringComparer.Ordinal)) s.Append($" {name}={Round(colour.ToString())}");
        foreach (var (name, value) in m.Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) s.Append($" {name}={Round(value)}");
        foreach (var (name, value) in m.Vectors.OrderBy(p => p.Key, StringComparer.Ordinal)) s.Append($" {name}={Round(value.ToString())}");
        foreach (var (name, texture) in m.Textures.OrderBy(p => p.Key, StringComparer.Ordinal)) s.Append($" {name}={Describe(texture)}");
        return s.ToString();
    }

    private static string Describe(ITexture? texture) => texture switch
    {
        null => "none",
        Texture t => $"{t.Name} {t.Width}x{t.Height} {PixelHash(t):x16}",
        _ => texture.ToString() ?? "",
    };

    private static ulong PixelHash(Texture texture)
    {
        var hash = 14695981039346656037UL;
        foreach (var p in texture.Pixels)
            foreach (var channel in (ReadOnlySpan<float>)[p.R, p.G, p.B, p.A])
                hash = (hash ^ (ulong)BitConverter.SingleToInt32Bits(channel)) * 1099511628211UL;
        return hash;
    }

    private static string Round(float value) => value.ToString("F3", CultureInfo.InvariantCulture);

    private static string Round(Vector3 v) => $"({Round(v.X)}, {Round(v.Y)}, {Round(v.Z)})";

    /// <summary>Numbers in a text cut to three decimals, so rounding noise does not count as a difference.</summary>
    private static string Round(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"-?\d+\.\d+(E-?\d+)?", m => Round(float.Parse(m.Value, CultureInfo.InvariantCulture)));
}
