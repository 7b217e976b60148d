using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Services;
using Tillvale.Game.UI;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// The farm scenes: one builder makes every farmstead from its farm's layout asset (ground, tracks,
/// buildings, fields, scenery, machine places and stands), then the player, the two machines, the
/// farm's manager and the farm interface.
/// </summary>
public static partial class FarmScenes
{
    public const string PlayerTag = "FarmPlayer";
    public const string PlayerName = "Player";
    public const string TractorStandName = "Tractor Stand";
    public const string HarvesterStandName = "Harvester Stand";

    /// <summary>Eye height above the centre of the walker's capsule.</summary>
    public const float EyeHeight = 0.7f;

    /// <summary>The player's capsule centre stands this far above the ground.</summary>
    public const float StandHeight = 0.95f;

    public const float FieldOfView = 60f;
    public const float FarClip = 700f;
    public const float FogStart = 70f;
    public const float FogEnd = 320f;
    public const float WalkSpeed = 4f;
    public const float LookSensitivity = 0.25f;

    public static readonly Color SkyTop = new(0.3f, 0.55f, 0.9f);
    public static readonly Color SkyHorizon = new(0.8f, 0.87f, 0.93f);

    public static SceneBuilder Build(string farmAsset) => engine => BuildScene(engine, farmAsset);

    /// <summary>A farm's layout, checked for the places every farm needs.</summary>
    public static FarmLayout Layout(Engine engine, Farm farm)
    {
        var layout = engine.Assets.Get<FarmLayout>(farm.layoutAsset);
        if (layout.fields.Count < 2) engine.Log.Warning($"FarmScenes: {farm.layoutAsset} has {layout.fields.Count} crop fields; a farm should have two or more.");
        return layout;
    }

    private static IEnumerable<float> BuildScene(Engine engine, string farmAsset)
    {
        var farm = GameContent.Farm(engine, farmAsset);
        var layout = Layout(engine, farm);
        var terrain = new FarmTerrain(layout);
        var profile = GameContent.PlayerProfile(engine);

        engine.Create("Save System").AddComponent<SaveSystem>().farmerProfile = profile;
        engine.Create("Game Manager").AddComponent<GameManager>();
        var local = engine.Create("Local Game Manager").AddComponent<LocalGameManager>();
        var economy = Hud.Build(engine, profile);
        engine.Create("Timer Host").AddComponent<ExampleL>();
        engine.Create("Shortcut Service").AddComponent<ShortcutService>();
        Sky(engine, layout);
        yield return 0.1f;

        Ground(engine, layout, terrain);
        Tracks(engine, layout, terrain);
        Fields(engine, layout, terrain);
        yield return 0.3f;

        var buildings = engine.Create("Buildings");
        foreach (var building in layout.buildings) Building(engine, building, terrain, farm.buildingCondition, buildings.Transform);
        Scenery(engine, layout, terrain);
        Places(engine, "Junk Places", layout.junk, terrain);
        Places(engine, "Decor Places", layout.decor, terrain);
        RecoveryVolumes(engine, terrain);
        yield return 0.6f;

        var tractorStand = Stand(engine, TractorStandName, layout.tractorStand, terrain);
        var harvesterStand = Stand(engine, HarvesterStandName, layout.harvesterStand, terrain);
        var tractor = Machine(engine, "Tractor", farm.tractorModel, layout.tractorPlace, terrain);
        var harvester = Machine(engine, "Harvester", farm.harvesterModel, layout.harvesterPlace, terrain);
        var player = Player(engine, layout, terrain);
        yield return 0.8f;

        var manager = engine.Create("Farm Manager").AddComponent<FarmManager>();
        manager.farmProfile = farm;
        manager.farmId = farm.farmId;
        manager.playerPosition = player.Root.Transform;
        manager.fps = player.Root;
        manager.tractorPosition = tractor.Transform;
        manager.harvesterPosition = harvester.Transform;
        manager.tractor = tractor;
        manager.harvester = harvester;
        var ui = Interface(engine, economy, local, player);
        ui.Control.cameraCollision = player.Collision;
        _ = tractorStand;
        _ = harvesterStand;
        yield return 1f;
    }

    private sealed record FarmPlayer(SceneObject Root, FirstPersonWalker Walker, CharacterCapsule Capsule, Camera Camera, CameraCollision Collision);

    /// <summary>A clear day: a deep blue sky, fog far out over the hills and a high sun.</summary>
    private static void Sky(Engine engine, FarmLayout layout)
    {
        var sun = layout.sun.Length >= 2 ? Rotations.FromEuler(layout.sun[0], layout.sun[1], 0f) : Rotations.FromEuler(40f, 60f, 0f);
        var sky = Props.Daylight(engine, FogStart, FogEnd, sun);
        sky.SkyTop = SkyTop;
        sky.SkyHorizon = SkyHorizon;
        sky.AmbientIntensity = 0.5f;
        sky.FogMaximum = 0.7f;
    }

    /// <summary>
    /// The first-person player, tagged "FarmPlayer": the walker on its capsule, and the main camera
    /// at eye height with the first-person interaction. It stays off until the farm's manager has put it in place.
    /// </summary>
    private static FarmPlayer Player(Engine engine, FarmLayout layout, FarmTerrain terrain)
    {
        var root = engine.Create(PlayerName);
        root.Tag = PlayerTag;
        root.Transform.Position = terrain.On(FarmLayout.At(layout.playerStart.at)) + new Vector3(0f, StandHeight, 0f);
        root.Transform.Rotation = Rotations.FromEuler(0f, layout.playerStart.yaw, 0f);
        var capsule = root.AddComponent<CharacterCapsule>();
        var walker = root.AddComponent<FirstPersonWalker>();
        walker.WalkSpeed = WalkSpeed;
        walker.Look.XSensitivity = walker.Look.YSensitivity = LookSensitivity;

        var eye = engine.Create("Main Camera", root.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClip = FarClip;
        walker.CameraTransform = eye.Transform;
        var collision = eye.AddComponent<CameraCollision>();
        root.SetActive(false);
        return new FarmPlayer(root, walker, capsule, camera, collision);
    }

    private static Transform Stand(Engine engine, string name, FarmSpot spot, FarmTerrain terrain)
    {
        var o = engine.Create(name);
        o.Transform.Position = terrain.On(FarmLayout.At(spot.at)) + new Vector3(0f, StandHeight, 0f);
        o.Transform.Rotation = Rotations.FromEuler(0f, spot.yaw, 0f);
        return o.Transform;
    }

    /// <summary>Empty, named places kept for junk and decorations, which later work puts there.</summary>
    private static void Places(Engine engine, string name, List<FarmSpot> spots, FarmTerrain terrain)
    {
        var root = engine.Create(name);
        var index = 0;
        foreach (var spot in spots)
        {
            index++;
            var o = engine.Create(spot.name.Length > 0 ? spot.name : $"{name} {index}", root.Transform);
            o.Transform.Position = terrain.On(FarmLayout.At(spot.at));
            o.Transform.Rotation = Rotations.FromEuler(0f, spot.yaw, 0f);
        }
    }

    /// <summary>A machine on a rigid body at its authored place, with its condition from the store.</summary>
    private static TractorCondition Machine(Engine engine, string name, string model, FarmSpot place, FarmTerrain terrain)
    {
        var record = GameContent.Machine(engine, model);
        var root = engine.Create(name);
        root.Transform.Position = terrain.On(FarmLayout.At(place.at)) + new Vector3(0f, 0.05f, 0f);
        root.Transform.Rotation = Rotations.FromEuler(0f, place.yaw, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = MachineMass;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 1.3f, 0f);
        box.Size = new Vector3(2f, 2.6f, 3.6f);
        Props.Place(engine, "Body", Models.Tractor(Palette.TractorGreen, Palette.HubYellow), Props.VertexColour(), root.Transform.Position, place.yaw)
            .Transform.SetParent(root.Transform);
        var condition = root.AddComponent<TractorCondition>();
        condition.tractor = record;
        return condition;
    }

    public const float MachineMass = 3000f;
}
