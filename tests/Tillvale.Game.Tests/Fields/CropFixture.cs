/*
 * Runs crop plots in a headless engine without the rest of the farm. Open registers a scene
 * builder, runs the caller's optional setup and then loads the scene, so Build creates the
 * economy, field and tool and stores them on the fixture. Tests then set up a plot through Plot,
 * touch it with Pass and read the result from the plot or the economy. Disposing the fixture
 * disposes its host.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Economy;
using Tillvale.Game.Fields;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Fields;

/// <summary>
/// A small field of the farm's own plots with an economy, and a tagged volume on a moving body
/// standing in for an implement, so each contact runs through the physics world's trigger events.
/// </summary>
internal sealed class CropFixture : IDisposable
{
    public const string SceneName = "Crop Test";

    private CropFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public FarmFieldScript Field { get; private set; } = null!;
    public EconomicManager Economy { get; private set; } = null!;
    public SceneObject Tool { get; private set; } = null!;

    public static CropFixture Open(int width = 3, int height = 2, string? dataFolder = null, Action<Engine>? before = null)
    {
        CropFixture? fixture = null;
        // The lambda captures the variable, not its present null, so the fixture must be assigned
        // before LoadScene runs the builder.
        var host = new HeadlessHost(e => e.Scenes.Register(SceneName, engine => Build(engine, width, height, fixture!)), dataFolder);
        fixture = new CropFixture(host);
        // Runs before the scene loads, so stored preferences set here are already there when the
        // field is built.
        before?.Invoke(host.Engine);
        host.LoadScene(SceneName);
        return fixture;
    }

    private static IEnumerable<float> Build(Engine engine, int width, int height, CropFixture fixture)
    {
        fixture.Economy = engine.Create("Economy").AddComponent<EconomicManager>();
        var template = FarmScenes.PlotTemplate(engine, new CropModels(1));
        var field = engine.Create("Field").AddComponent<FarmFieldScript>();
        field.FarmBlock = template;
        field.UniqueFieldID = "TestField";
        field.Width = width;
        field.Height = height;
        fixture.Field = field;
        var tool = engine.Create("Tool");
        tool.Transform.Position = new Vector3(0f, 50f, 0f);
        // Kinematic, so gravity does not pull the tool away from where a test puts it.
        tool.AddComponent<RigidBody>().IsKinematic = true;
        var box = tool.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        fixture.Tool = tool;
        yield return 1f;
    }

    public FarmCrop Plot(int column, int row) => Field.blocks![column, row];

    /// <summary>Brings a volume tagged <paramref name="tag"/> down into a plot, and takes it away again.</summary>
    public void Pass(string tag, int column, int row)
    {
        Tool.Tag = tag;
        // Plot (1, 0) has its centre 1.5 plot sizes along the field's x and 0.5 along its z.
        var centre = Field.Transform.TransformPoint(new Vector3((column + 0.5f) * CropModels.PlotSize, 0.3f, (row + 0.5f) * CropModels.PlotSize));
        Tool.Transform.Position = centre;
        Host.Step(3);
        Tool.Transform.Position = new Vector3(0f, 50f, 0f);
        // Steps again after leaving, so a second pass over the same plot counts as a new contact.
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();
}
