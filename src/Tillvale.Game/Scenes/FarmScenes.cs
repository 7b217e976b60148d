using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.Driving;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Services;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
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
    public const float AmbientLight = 0.56f;

    /// <summary>Sky light on the sides turned away from the sun, so a building seen against the sun still shows its boards.</summary>
    public const float ShadeFill = 0.45f;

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
        var looks = BuildingLooks.Start(layout.buildings);
        PrepareGroundLooks(layout);
        var profile = GameContent.PlayerProfile(engine);

        engine.Create("Save System").AddComponent<SaveSystem>().farmerProfile = profile;
        engine.Create("Game Manager").AddComponent<GameManager>();
        var local = engine.Create("Local Game Manager").AddComponent<LocalGameManager>();
        // The bar's back button leaves for the farm map, through the interface's map mode, which saves the farm first;
        // pieces with unsaved work are asked about before.
        UIControl? modes = null;
        var economy = Hud.Build(engine, profile, () => UnsavedWork.BeforeLeaving(engine, () => modes?.MapMode()), "hud-map");
        engine.Create("Timer Host").AddComponent<ExampleL>();
        engine.Create("Shortcut Service").AddComponent<ShortcutService>();
        Sky(engine, layout);
        yield return 0.1f;

        // Near things first and the ground last: the renderer draws in this order, and whatever is
        // already drawn hides the ground behind it, so a software rasteriser shades each pixel fewer times.
        var player = Player(engine, layout, terrain);
        player.Input.tractorPos = Stand(engine, TractorStandName, layout.tractorStand, terrain);
        player.Input.harvesterPos = Stand(engine, HarvesterStandName, layout.harvesterStand, terrain);
        var ui = Interface(engine, economy, local, player);
        modes = ui.Control;
        var tractor = Machine(engine, farm.tractorModel, layout.tractorPlace, terrain, ui.Throttle);
        var harvester = Machine(engine, farm.harvesterModel, layout.harvesterPlace, terrain, ui.Throttle);
        MachineRig.EngineSound(engine);
        yield return 0.3f;

        var buildings = engine.Create("Buildings");
        for (var i = 0; i < layout.buildings.Count; i++) Building(engine, layout.buildings[i], looks[i], terrain, farm.buildingCondition, buildings.Transform);
        Scenery(engine, layout, terrain);
        Places(engine, "Junk Places", layout.junk, terrain);
        Places(engine, "Decor Places", layout.decor, terrain);
        RecoveryVolumes(engine, terrain);
        EdgeBarrier.Build(engine, terrain.HalfSize);
        FarmsteadInterface.Build(engine, Array.IndexOf(GameContent.FarmAssets, farmAsset), ui.Control, player.Collision);
        PaneKeys(ui);
        yield return 0.6f;

        var fieldWork = FieldWork(engine, farm, layout, terrain, tractor, harvester, ui.Control, player.Input);
        Tracks(engine, layout, terrain);
        Ground(engine, layout, terrain);
        yield return 0.8f;

        // The fields' plots, copied on workers since the last chunk: the farm's first frame then only restores their stages.
        foreach (var field in fieldWork.Fields) field.CopyPlots();
        var manager = engine.Create("Farm Manager").AddComponent<FarmManager>();
        manager.farmProfile = farm;
        manager.farmId = farm.farmId;
        manager.playerPosition = player.Root.Transform;
        manager.fps = player.Root;
        manager.tractorPosition = tractor.Root.Transform;
        manager.harvesterPosition = harvester.Root.Transform;
        manager.tractor = tractor.Controller.tractorCondition;
        manager.harvester = harvester.Controller.tractorCondition;
        manager.farmFields = fieldWork.Fields;
        // Out of seed: the farm's shop, where seed is sold, opens beside the warning.
        var shop = ui.Control.shopGroup;
        manager.goToMap.AddListener(() => shop?.SetActive(true));
        Visuals.Onboarding.AddTo(engine, ui.Control.salePane, ui.Control.actionPane);
        yield return 1f;
    }

    private sealed record FarmPlayer(
        SceneObject Root, FirstPersonWalker Walker, CharacterCapsule Capsule, InputController Input, Camera Camera,
        CameraCollision Collision, CameraOrbitControl Orbit, CameraFollowController Follow);

    /// <summary>A clear day: a deep blue sky, fog far out over the hills and a high sun.</summary>
    private static void Sky(Engine engine, FarmLayout layout)
    {
        var sun = layout.sun.Length >= 2 ? Rotations.FromEuler(layout.sun[0], layout.sun[1], 0f) : Rotations.FromEuler(40f, 60f, 0f);
        var sky = Props.Daylight(engine, FogStart, FogEnd, sun);
        sky.SkyTop = SkyTop;
        sky.SkyHorizon = SkyHorizon;
        sky.AmbientIntensity = AmbientLight;
        sky.ShadeFill = ShadeFill;
        sky.FogMaximum = 0.7f;
    }

    /// <summary>
    /// The first-person player, tagged "FarmPlayer": the walker on its capsule, the position check and
    /// the control modes; its main camera at eye height carries the first-person interaction, the
    /// orbit camera and the drive follow camera. It stays off until the farm's manager has put it in place.
    /// </summary>
    private static FarmPlayer Player(Engine engine, FarmLayout layout, FarmTerrain terrain)
    {
        var root = engine.Create(PlayerName);
        root.Tag = PlayerTag;
        root.Layer = PlayerLayer(engine);
        root.Transform.Position = terrain.On(FarmLayout.At(layout.playerStart.at)) + new Vector3(0f, StandHeight, 0f);
        root.Transform.Rotation = Rotations.FromEuler(0f, layout.playerStart.yaw, 0f);
        var capsule = root.AddComponent<CharacterCapsule>();
        var walker = root.AddComponent<FirstPersonWalker>();
        walker.WalkSpeed = WalkSpeed;
        walker.Look.XSensitivity = walker.Look.YSensitivity = LookSensitivity;
        root.AddComponent<PositionChecker>();
        var input = root.AddComponent<InputController>();

        var eye = engine.Create("Main Camera", root.Transform);
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClip = FarClip;
        walker.CameraTransform = eye.Transform;
        var collision = eye.AddComponent<CameraCollision>();
        collision.inputController = input;
        var orbit = eye.AddComponent<CameraOrbitControl>();
        orbit.distance = OrbitDistance;
        orbit.distanceMax = OrbitDistanceMax;
        orbit.Enabled = false;
        var follow = eye.AddComponent<CameraFollowController>();
        follow.offset = FollowOffset;
        follow.Enabled = false;

        input.fpController = walker;
        input.cameraOrbitController = orbit;
        input.cameraCollision = collision;
        input.cameraDriveFollow = follow;
        root.SetActive(false);
        return new FarmPlayer(root, walker, capsule, input, camera, collision, orbit, follow);
    }

    /// <summary>The layer of the player's capsule, which the player's own aim looks through.</summary>
    public static int PlayerLayer(Engine engine) => engine.Layers.Define(CameraCollision.PlayerLayerName);

    public const float OrbitDistance = 9f;
    public const float OrbitDistanceMax = 18f;
    public static readonly Vector3 FollowOffset = new(0f, 3f, -8f);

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

    /// <summary>
    /// A machine at its authored place: the model of its repair scene, with its wear from the store,
    /// on a rigid body and four physics wheels driven by its drive model.
    /// </summary>
    private static MachineRig Machine(Engine engine, string model, FarmSpot place, FarmTerrain terrain, Slider throttle)
    {
        var built = MachineModels.Build(engine, model);
        var condition = built.Root.AddComponent<TractorCondition>();
        condition.tractor = GameContent.Machine(engine, model);
        condition.tractorVariants = [built.GoodLook, built.WornLook];
        condition.tractorMaterials = built.Materials.ToArray();
        var at = terrain.On(FarmLayout.At(place.at)) + new Vector3(0f, MachineDrop, 0f);
        var rig = MachineRig.Build(engine, model, at, Rotations.FromEuler(0f, place.yaw, 0f), built.Root);
        rig.Controller.driveSlider = throttle;
        rig.Root.AddComponent<FallRecovery>().groundHeight = terrain.Height;
        return rig;
    }

    /// <summary>Machines are put down this far above the ground and settle onto their wheels.</summary>
    public const float MachineDrop = 0.15f;
}
