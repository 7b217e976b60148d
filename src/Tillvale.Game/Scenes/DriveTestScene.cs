using System.Globalization;
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Driving;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// A test-drive ground: rolling relief around a flat yard, a ramp, a wall and a shed to bump into,
/// a tractor and a harvester on their machine rigs, and the follow camera. W/S and A/D (or the
/// arrows) drive, Space holds the brake, Tab changes machine.
/// </summary>
public static class DriveTestScene
{
    public const string SceneName = "DriveTest";
    public const string TractorModel = "Tractorstandart";
    public const string HarvesterModel = "Harvester";

    public static readonly Vector3 TractorStart = new(0f, 0f, 0f);
    public static readonly Vector3 HarvesterStart = new(9f, 0f, -2f);

    /// <summary>A ramp straight ahead of the tractor, rising towards +z, and its slope in degrees.</summary>
    public static readonly Vector3 RampCentre = new(0f, 0f, 20f);
    public static readonly Vector3 RampSize = new(6f, 0.6f, 14f);
    public const float RampSlope = 9f;

    /// <summary>A wall across the way ahead of the harvester.</summary>
    public static readonly Vector3 WallCentre = new(12f, 1.5f, 24f);
    public static readonly Vector3 WallSize = new(14f, 3f, 0.6f);

    public static readonly Vector3 ShedPosition = new(-26f, 0f, -6f);

    /// <summary>The ground: a square with a flat yard in the middle and hills beyond.</summary>
    public const float GroundSize = 180f;
    public const int GroundCells = 72;
    public const float YardRadius = 30f;
    public const float ReliefBlend = 20f;
    public const float HillHeight = 1.6f;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>The height of the ground at a point.</summary>
    public static float GroundHeight(float x, float z)
    {
        var reach = MathF.Sqrt(x * x + z * z);
        var blend = Math.Clamp((reach - YardRadius) / ReliefBlend, 0f, 1f);
        blend = blend * blend * (3f - 2f * blend);
        var hills = MathF.Sin(x / 11f) * MathF.Cos(z / 13f) + 0.5f * MathF.Sin((x + z) / 7f);
        return HillHeight * blend * hills;
    }

    private static IEnumerable<float> Build(Engine engine)
    {
        Props.Daylight(engine, 50f, 220f, Rotations.FromEuler(35f, 120f, 0f));
        Ground(engine);
        Obstacles(engine);
        yield return 0.4f;

        var tractor = MachineRig.Build(engine, TractorModel, TractorStart, Quaternion.Identity, StandInMachine(engine, TractorModel));
        var harvester = MachineRig.Build(engine, HarvesterModel, HarvesterStart, Quaternion.Identity, StandInMachine(engine, HarvesterModel));
        var sound = MachineRig.EngineSound(engine);
        yield return 0.7f;

        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = TractorStart + tractor.FollowOffset;
        camera.Transform.LookAt(TractorStart);
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var follow = camera.AddComponent<CameraFollowController>();
        follow.offset = tractor.FollowOffset;
        follow.objectToFollow = tractor.Root.Transform;

        var driver = engine.Create("Test Driver").AddComponent<TestDriver>();
        driver.machines = [tractor, harvester];
        driver.follow = follow;
        driver.sound = sound;
        driver.readout = Help(engine);
        yield return 1f;
    }

    public const string HelpText = "W/S  drive     A/D  steer     Space  brake     Tab  next machine";
    public static readonly Vector2 HelpSize = new(560f, 76f);

    /// <summary>The keys, and a line below them for the machine and its speed; returns that line.</summary>
    private static Label Help(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Drive Test Help");
        var panel = Widgets.Panel(canvas.Transform, "Help", Theme.Dusk);
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(Theme.SpaceL, -Theme.SpaceL), HelpSize, new Vector2(0f, 1f));
        Widgets.Label(panel.Transform, "Keys", HelpText, Theme.TextBody, Theme.Paper)
            .RectTransform.Place(Vector2.Zero, new Vector2(Theme.SpaceM, 4f), new Vector2(HelpSize.X - 2 * Theme.SpaceM, HelpSize.Y / 2f));
        var readout = Widgets.Label(panel.Transform, "Speed", "", Theme.TextBody, Theme.Paper, bold: true);
        readout.RectTransform.Place(Vector2.Zero, new Vector2(Theme.SpaceM, HelpSize.Y / 2f - 2f), new Vector2(HelpSize.X - 2 * Theme.SpaceM, HelpSize.Y / 2f));
        return readout;
    }

    private static void Ground(Engine engine)
    {
        var mesh = ProceduralMeshes.Plane(GroundSize, GroundSize, GroundCells, GroundCells, GroundSize / 4f);
        var positions = mesh.Positions;
        for (var i = 0; i < positions.Length; i++) positions[i].Y = GroundHeight(positions[i].X, positions[i].Z);
        mesh.Positions = positions;
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        var grass = new Material(Shader.Standard, "test ground") { MainTexture = ProceduralTextures.Grass(Palette.GrassGreen, 128) };
        var ground = Props.Place(engine, "Ground", mesh, grass, Vector3.Zero);
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        Props.Place(engine, "Far Ground", ProceduralMeshes.Plane(600f, 600f, 1, 1, 150f), grass, new Vector3(0f, -HillHeight * 1.5f - 0.1f, 0f));
    }

    private static void Obstacles(Engine engine)
    {
        var planks = new Material(Shader.Standard, "test planks") { MainTexture = ProceduralTextures.Planks(Palette.Fence, 5, 128) };
        var slope = Rotations.FromEuler(-RampSlope, 0f, 0f);
        var ramp = Props.Place(engine, "Ramp", ProceduralMeshes.Box(RampSize, 2f), planks, RampCentre);
        // The ramp's top surface meets the ground at its near end.
        var lift = MathF.Sin(RampSlope * Rotations.DegToRad) * RampSize.Z / 2f;
        ramp.Transform.SetPositionAndRotation(RampCentre + new Vector3(0f, lift - RampSize.Y / 2f * MathF.Cos(RampSlope * Rotations.DegToRad), 0f), slope);
        ramp.AddComponent<BoxCollider>().Size = RampSize;

        var stone = new Material(Shader.Standard, "test wall") { MainTexture = ProceduralTextures.Noise(new Color(0.74f, 0.71f, 0.66f), new Color(0.88f, 0.85f, 0.8f), 128, 12, 9) };
        var wall = Props.Place(engine, "Wall", ProceduralMeshes.Box(WallSize, 2f), stone, WallCentre);
        wall.AddComponent<BoxCollider>().Size = WallSize;

        Props.Barn(engine, ShedPosition, 0f);
        var shed = engine.Create("Barn Walls Collider");
        shed.Transform.Position = ShedPosition + new Vector3(0f, Props.BarnWall / 2f, 0f);
        shed.AddComponent<BoxCollider>().Size = new Vector3(Props.BarnWidth, Props.BarnWall, Props.BarnDepth);
    }

    /// <summary>Every stand-in's cab roof, whatever its model's colours: the window test follows it on screen.</summary>
    public static readonly Color StandInRoof = Palette.HubYellow;

    /// <summary>A simple body on four separate wheels in the model's colours, standing in for the repair-scene models.</summary>
    public static SceneObject StandInMachine(Engine engine, string model)
    {
        var look = MachineModels.LookOf(model);
        var root = engine.Create(model + " Model");
        var body = new MeshBuilder();
        var s = look.Scale;
        float rearX, frontX, rearZ, frontZ;
        if (look.Harvester)
        {
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(2.3f, 1.9f, 3.4f) * s, 0.16f), new Vector3(0f, 2.05f, -0.55f) * s, look.Body);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(2.1f, 0.95f, 1.7f) * s, 0.12f), new Vector3(0f, 3.48f, -0.35f) * s, look.Body * 0.92f);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.6f, 1.25f, 1.35f) * s, 0.06f), new Vector3(0f, 3.3f, 1.3f) * s, Palette.Glass);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.8f, 0.14f, 1.55f) * s, 0.05f), new Vector3(0f, 3.98f, 1.3f) * s, StandInRoof);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(4.6f, 0.32f, 1.3f) * s, 0.06f), new Vector3(0f, 0.6f, 2.95f) * s, look.Accent);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(4.6f, 0.8f, 0.12f) * s, 0.04f), new Vector3(0f, 1.0f, 2.35f) * s, look.Accent * 0.85f);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.7f, 0.3f, 4.8f) * s, 0.04f), new Vector3(0f, 1.0f, -0.3f) * s, Palette.Tyre);
            frontX = 1.45f; rearX = 1.15f; frontZ = 0.95f; rearZ = -1.95f;
        }
        else
        {
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.08f, 0.8f, 2.0f) * s, 0.1f), new Vector3(0f, 1.15f, 0.55f) * s, look.Body);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.45f, 0.5f, 1.3f) * s, 0.08f), new Vector3(0f, 1.2f, -0.85f) * s, look.Body * 0.9f);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.35f, 1.0f, 1.15f) * s, 0.05f), new Vector3(0f, 1.95f, -0.85f) * s, Palette.Glass);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(1.6f, 0.14f, 1.4f) * s, 0.06f), new Vector3(0f, 2.52f, -0.85f) * s, StandInRoof);
            body.Add(ProceduralMeshes.Cylinder(0.06f * s, 0.9f * s, 10), new Vector3(0.33f, 1.95f, 0.95f) * s, Palette.Tyre);
            body.Add(ProceduralMeshes.BevelledBox(new Vector3(0.74f, 0.3f, 3.1f) * s, 0.03f), new Vector3(0f, 0.72f, 0f) * s, Palette.Tyre);
            frontX = 0.72f; rearX = 0.72f + look.RearWheel * 0.32f; frontZ = 1.05f; rearZ = -0.85f;
        }
        var lit = Props.VertexColour();
        var bodyObject = engine.Create("Body", root.Transform);
        bodyObject.AddComponent<MeshFilter>().Mesh = body.Build(model + " body");
        bodyObject.AddComponent<MeshRenderer>().SharedMaterial = lit;

        var frontWidth = look.Harvester ? 0.62f : 0.32f;
        var rearWidth = look.Harvester ? 0.4f : 0.5f;
        var front = ProceduralMeshes.Wheel(look.FrontWheel * s, frontWidth * s, Palette.Tyre, look.Accent, lugs: 12, treadDepth: look.FrontWheel * s * 0.12f);
        var rear = ProceduralMeshes.Wheel(look.RearWheel * s, rearWidth * s, Palette.Tyre, look.Accent, lugs: 14, treadDepth: look.RearWheel * s * 0.12f);
        (string Name, Mesh Mesh, Vector3 At)[] wheels =
        [
            (MachineRig.WheelPartNames[0], front, new Vector3(-frontX, look.FrontWheel, frontZ) * s),
            (MachineRig.WheelPartNames[1], front, new Vector3(frontX, look.FrontWheel, frontZ) * s),
            (MachineRig.WheelPartNames[2], rear, new Vector3(-rearX, look.RearWheel, rearZ) * s),
            (MachineRig.WheelPartNames[3], rear, new Vector3(rearX, look.RearWheel, rearZ) * s),
        ];
        foreach (var (name, mesh, at) in wheels)
        {
            var wheel = engine.Create(name, root.Transform);
            wheel.Transform.LocalPosition = at;
            wheel.AddComponent<MeshFilter>().Mesh = mesh;
            wheel.AddComponent<MeshRenderer>().SharedMaterial = lit;
        }
        return root;
    }

    /// <summary>Drives the chosen machine from the keyboard's axes, the way the drive controls' sliders do.</summary>
    public sealed class TestDriver : Component
    {
        public MachineRig[] machines = [];
        public CameraFollowController? follow;
        public DriveSoundSwitcher? sound;
        public Label? readout;
        public int current;
        private int shownSpeed = -1;
        private int shownMachine = -1;

        public SimpleCarControllerOG? Current => current < machines.Length ? machines[current].Controller : null;

        protected override void Start() => sound?.SetDriving();

        protected override void Update()
        {
            var input = Engine.Input;
            if (input.GetKeyDown(Key.Tab) && machines.Length > 0)
            {
                Current?.StopDriving();
                current = (current + 1) % machines.Length;
                if (follow is not null)
                {
                    follow.objectToFollow = machines[current].Root.Transform;
                    follow.offset = machines[current].FollowOffset;
                }
            }
            if (Current is not { } machine) return;
            machine.SetDriveInput(input.GetAxis(InputState.Vertical));
            machine.SetSteerInput(input.GetAxis(InputState.Horizontal));
            ShowSpeed(machine);
        }

        /// <summary>The machine and its speed in km/h, written only when either changes.</summary>
        private void ShowSpeed(SimpleCarControllerOG machine)
        {
            if (readout is null || machine.rb is not { } body) return;
            var speed = (int)MathF.Round(MathF.Abs(Vector3.Dot(body.Velocity, machine.Transform.Forward)) * TractorDriveController.KilometresPerHour);
            if (speed == shownSpeed && current == shownMachine) return;
            (shownSpeed, shownMachine) = (speed, current);
            readout.Text = string.Create(CultureInfo.CurrentCulture, $"{machines[current].Trigger.tractorModel}   {speed:N0} km/h");
        }
    }
}
