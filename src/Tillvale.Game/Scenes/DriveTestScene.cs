/*
 * Builds a drivable scene in stages and then steers it from the keyboard. Register hands Build to
 * the engine's scene list; Build lays ground and obstacles, then the machine rigs, then the camera
 * and a TestDriver wired to what came before. GroundHeight is the shared source of relief: it
 * shapes the ground mesh and is also given to each rig's FallRecovery. From then on
 * TestDriver.Update passes the axes to the machine at its current index, and Tab moves that index
 * and the follow camera together.
 */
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
    public static readonly Vector3 HarvesterStart = new(14f, 0f, -4f);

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
    /// <summary>
    /// Cells along each side: 180 / 72 gives vertices 2.5 m apart, which is how finely the mesh can
    /// follow GroundHeight.
    /// </summary>
    public const int GroundCells = 72;
    /// <summary>
    /// The ground is level up to this distance from the origin and reaches full relief ReliefBlend
    /// further out, at 50 m. The ramp's base relies on height 0, so it has to stay within this
    /// radius.
    /// </summary>
    public const float YardRadius = 30f;
    public const float ReliefBlend = 20f;
    public const float HillHeight = 1.6f;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>The height of the ground at a point.</summary>
    public static float GroundHeight(float x, float z)
    {
        var reach = MathF.Sqrt(x * x + z * z);
        // Zero inside the yard, one from 50 m outwards. At 40 m it is (40 - 30) / 20 = 0.5.
        var blend = Math.Clamp((reach - YardRadius) / ReliefBlend, 0f, 1f);
        // Smoothstep flattens the slope at both ends of the blend, so there is no crease where the
        // yard meets the hills; 0.25 becomes about 0.16, and 0.5 stays 0.5.
        blend = blend * blend * (3f - 2f * blend);
        // The two waves together stay within -1.5 and 1.5, so heights stay within 1.5 *
        // HillHeight, 2.4 m either way. The far ground's depth depends on that bound.
        var hills = MathF.Sin(x / 11f) * MathF.Cos(z / 13f) + 0.5f * MathF.Sin((x + z) / 7f);
        return HillHeight * blend * hills;
    }

    /// <summary>
    /// Runs piece by piece as its caller advances it; each yielded number is the share of the
    /// building done, rising to 1.
    /// </summary>
    private static IEnumerable<float> Build(Engine engine)
    {
        Props.Daylight(engine, 50f, 220f, Rotations.FromEuler(35f, 120f, 0f));
        Ground(engine);
        EdgeBarrier.Build(engine, GroundSize / 2f);
        Obstacles(engine);
        yield return 0.4f;

        var tractor = MachineRig.Build(engine, TractorModel, TractorStart, Quaternion.Identity, TestMachine(engine, TractorModel));
        var harvester = MachineRig.Build(engine, HarvesterModel, HarvesterStart, Quaternion.Identity, TestMachine(engine, HarvesterModel));
        // Recovery gets the same height function the mesh is shaped by, so a change to the relief
        // reaches both.
        foreach (var rig in (MachineRig[])[tractor, harvester]) rig.Root.AddComponent<FallRecovery>().groundHeight = GroundHeight;
        var sound = MachineRig.EngineSound(engine);
        yield return 0.7f;

        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = TractorStart + tractor.FollowOffset;
        camera.Transform.LookAt(TractorStart);
        camera.AddComponent<Camera>().FieldOfView = 55f;
        var follow = camera.AddComponent<CameraFollowController>();
        // The same offset places the camera above, so it already stands at its following distance
        // when the scene opens.
        follow.offset = tractor.FollowOffset;
        follow.objectToFollow = tractor.Root.Transform;

        var driver = engine.Create("Test Driver").AddComponent<TestDriver>();
        // The tractor comes first because the driver starts at index 0 and the camera already
        // follows the tractor.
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
        // Offsets grow downwards here, so this anchor with a negative y offset holds the panel in
        // the bottom left corner.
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
        // Mesh coordinates serve as world coordinates here, which holds only because the ground is
        // placed at the origin, unturned.
        for (var i = 0; i < positions.Length; i++) positions[i].Y = GroundHeight(positions[i].X, positions[i].Z);
        mesh.Positions = positions;
        // Normals have to follow the raised vertices; taken earlier, they would light the hills as
        // a flat plane.
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        var grass = new Material(Shader.Standard, "test ground") { MainTexture = ProceduralTextures.Grass(Palette.GrassGreen, 128) };
        var ground = Props.Place(engine, "Ground", mesh, grass, Vector3.Zero);
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        // Lies at -1.6 * 1.5 - 0.1 = -2.5 m, just under the lowest possible hollow at -2.4 m, so
        // it cannot show through the relief.
        Props.Place(engine, "Far Ground", ProceduralMeshes.Plane(600f, 600f, 1, 1, 150f), grass, new Vector3(0f, -HillHeight * 1.5f - 0.1f, 0f));
    }

    private static void Obstacles(Engine engine)
    {
        var planks = new Material(Shader.Standard, "test planks") { MainTexture = ProceduralTextures.Planks(Palette.Fence, 5, 128) };
        var slope = Rotations.FromEuler(-RampSlope, 0f, 0f);
        var ramp = Props.Place(engine, "Ramp", ProceduralMeshes.Box(RampSize, 2f), planks, RampCentre);
        // The ramp's top surface meets the ground at its near end.
        var lift = MathF.Sin(RampSlope * Rotations.DegToRad) * RampSize.Z / 2f;
        // With 9 degrees and a length of 14 m, lift is about 1.10 m, the rise over half the ramp.
        // Taking off half the thickness along the tilt, about 0.30 m, puts the centre at 0.80 m
        // and the top's near edge at height 0.
        ramp.Transform.SetPositionAndRotation(RampCentre + new Vector3(0f, lift - RampSize.Y / 2f * MathF.Cos(RampSlope * Rotations.DegToRad), 0f), slope);
        ramp.AddComponent<BoxCollider>().Size = RampSize;

        var stone = new Material(Shader.Standard, "test wall") { MainTexture = ProceduralTextures.Noise(new Color(0.74f, 0.71f, 0.66f), new Color(0.88f, 0.85f, 0.8f), 128, 12, 9) };
        var wall = Props.Place(engine, "Wall", ProceduralMeshes.Box(WallSize, 2f), stone, WallCentre);
        wall.AddComponent<BoxCollider>().Size = WallSize;

        Props.Barn(engine, ShedPosition, 0f);
        // The collider is a separate, unturned box that matches the shed only while its heading
        // above is 0. It is solid up to the walls' height, raised by half of that to stand on the
        // ground.
        var shed = engine.Create("Barn Walls Collider");
        shed.Transform.Position = ShedPosition + new Vector3(0f, Props.BarnWall / 2f, 0f);
        shed.AddComponent<BoxCollider>().Size = new Vector3(Props.BarnWidth, Props.BarnWall, Props.BarnDepth);
    }

    /// <summary>A machine's model as its repair scene shows it, freshly painted.</summary>
    public static SceneObject TestMachine(Engine engine, string model)
    {
        var built = MachineModels.Build(engine, model);
        built.WornLook.SetActive(false);
        built.GoodLook.SetActive(true);
        return built.Root;
    }

    /// <summary>Drives the chosen machine from the keyboard's axes, the way the drive controls' sliders do.</summary>
    public sealed class TestDriver : Component
    {
        public MachineRig[] machines = [];
        public CameraFollowController? follow;
        public DriveSoundSwitcher? sound;
        public Label? readout;
        public int current;
        /// <summary>
        /// Speeds are never negative, so -1 makes the first reading count as a change and fills the
        /// empty label.
        /// </summary>
        private int shownSpeed = -1;
        private int shownMachine = -1;

        /// <summary>
        /// Null when there are no machines, which lets Update leave early.
        /// </summary>
        public SimpleCarControllerOG? Current => current < machines.Length ? machines[current].Controller : null;

        protected override void Start() => sound?.SetDriving();

        protected override void Update()
        {
            var input = Ui.WorldInput(Engine);
            // The length check also keeps the remainder below from dividing by zero.
            if (input.GetKeyDown(Key.Tab) && machines.Length > 0)
            {
                // Has to come before the index moves: afterwards Current is the next machine, and
                // the one being left gets no more input from here.
                Current?.StopDriving();
                current = (current + 1) % machines.Length;
                if (follow is not null)
                {
                    follow.objectToFollow = machines[current].Root.Transform;
                    follow.offset = machines[current].FollowOffset;
                }
            }
            // Read after the switch, so a newly chosen machine takes the axes in the same frame.
            if (Current is not { } machine) return;
            machine.SetDriveInput(input.GetAxis(InputState.Vertical));
            machine.SetSteerInput(input.GetAxis(InputState.Horizontal));
            ShowSpeed(machine);
        }

        /// <summary>The machine and its speed in km/h, written only when either changes.</summary>
        private void ShowSpeed(SimpleCarControllerOG machine)
        {
            if (readout is null || machine.rb is not { } body) return;
            // Only motion along the machine's heading counts, and reversing reads as positive.
            // Facing +z with velocity (3, 0, 4), it takes 4 and leaves out the sideways 3.
            var speed = (int)MathF.Round(MathF.Abs(Vector3.Dot(body.Velocity, machine.Transform.Forward)) * TractorDriveController.KilometresPerHour);
            // The machine is compared too, since switching between two standing machines leaves
            // the speed at 0 but must change the name.
            if (speed == shownSpeed && current == shownMachine) return;
            (shownSpeed, shownMachine) = (speed, current);
            readout.Text = string.Create(CultureInfo.CurrentCulture, $"{machines[current].Trigger.tractorModel}   {speed:N0} km/h");
        }
    }
}
