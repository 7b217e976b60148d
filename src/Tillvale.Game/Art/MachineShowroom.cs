using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Art;

/// <summary>
/// Every machine model side by side on the grass, tractors in front and harvesters behind, in the
/// order of <see cref="MachineModels.Looks"/>: for comparing the models, new or aged.
/// </summary>
public static class MachineShowroom
{
    public const string SceneName = "Machines";
    public const string WornSceneName = "Machines Worn";

    /// <summary>The age the worn showroom gives every machine.</summary>
    public const float WornWear = 0.9f;

    public const float Yaw = 55f;
    public static readonly Vector3 CameraPosition = new(-1f, 7.5f, 15.5f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, -3.5f);

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SceneName, e => Build(e, 0f));
        engine.Scenes.Register(WornSceneName, e => Build(e, WornWear));
    }

    /// <summary>Where each model stands: four tractors in the front row, four harvesters behind, left to right as seen.</summary>
    public static Vector3 PlaceOf(int index, bool harvester) => harvester
        ? new Vector3(13.5f - (index - 4) * 9f, 0f, -9f)
        : new Vector3(8.1f - index * 5.4f, 0f, 2f);

    private static IEnumerable<float> Build(Engine engine, float wear)
    {
        Props.Daylight(engine, 60f, 220f, Rotations.FromEuler(35f, 150f, 0f));
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>().FieldOfView = 55f;
        Props.Ground(engine);
        yield return 0.2f;

        var index = 0;
        foreach (var (model, look) in MachineModels.Looks)
        {
            var stand = engine.Create(model);
            stand.Transform.Position = PlaceOf(index++, look.Harvester);
            stand.Transform.Rotation = Rotations.FromEuler(0f, Yaw, 0f);
            var built = MachineModels.Build(engine, model, stand.Transform);
            built.WornLook.SetActive(wear > 0f);
            built.GoodLook.SetActive(wear <= 0f);
            foreach (var material in built.Materials) material.SetFloat(MachineModels.WearSourceProperty, wear);
            yield return index / 8f;
        }
    }
}
