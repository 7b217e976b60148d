using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>A small farmyard in warm evening light, behind the menus and the stand-in scenes.</summary>
public static class Backdrop
{
    public static readonly Vector3 CameraPosition = new(-2f, 3.2f, -9f);
    public static readonly Vector3 CameraTarget = new(2.5f, 1.6f, 6f);
    public static readonly Vector3 BarnPosition = new(6f, 0f, 12f);
    public static readonly Vector3 TractorPosition = new(1.5f, 0f, 3f);
    public const int TreeCount = 18;
    public const int TreeSeed = 11;

    /// <summary>
    /// The farmyard's meshes and textures, made once for the run on a worker thread: the gate and the
    /// main menu both stand in front of it, and neither waits for it to be made again.
    /// </summary>
    private static readonly MadeOnce<Art> Made = new(Art.Make);

    /// <summary>Starts making the farmyard's meshes and textures on a worker thread, ahead of the first scene that shows it.</summary>
    public static void Prepare() => Made.Start();

    public static void Build(Engine engine, Color tractorBody)
    {
        var art = Made.Value;
        Props.Daylight(engine, 30f, 160f, Rotations.FromEuler(28f, 58f, 0f));
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>().FieldOfView = 50f;

        var lit = Props.VertexColour();
        Props.Ground(engine, art.Ground);
        Props.Place(engine, "Tractor", art.Tractor(tractorBody), lit, TractorPosition, -35f);
        Props.Barn(engine, BarnPosition, 70f, art.Barn);
        Props.Place(engine, "Hay", art.Hay, lit, new Vector3(-1.5f, 0.6f, 6f), 20f);

        var random = new Random(TreeSeed);
        for (var i = 0; i < TreeCount; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.PI * 0.8 + MathF.PI * 0.1);
            var distance = 24f + (float)random.NextDouble() * 30f;
            var o = Props.Place(engine, "Tree", art.Tree, lit, new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance + 6f), (float)random.NextDouble() * 360f);
            o.Transform.LocalScale = new Vector3(0.8f + (float)random.NextDouble() * 0.5f);
        }
    }

    private sealed class Art(Props.GroundArt ground, Props.BarnArt barn, Mesh hay, Mesh tree, Mesh greenTractor)
    {
        private readonly Dictionary<Color, Mesh> tractors = new() { [Palette.TractorGreen] = greenTractor };

        public Props.GroundArt Ground { get; } = ground;
        public Props.BarnArt Barn { get; } = barn;
        public Mesh Hay { get; } = hay;
        public Mesh Tree { get; } = tree;

        /// <summary>The tractor in a body colour; the menus' green one is made ahead, others when first asked for.</summary>
        public Mesh Tractor(Color body)
        {
            lock (tractors)
            {
                if (!tractors.TryGetValue(body, out var mesh)) tractors[body] = mesh = Models.Tractor(body, Palette.HubYellow);
                return mesh;
            }
        }

        public static Art Make() => new(Props.GroundArt.Make(), Props.BarnArt.Make(), Models.HayBale(), Models.Tree(5f),
            Models.Tractor(Palette.TractorGreen, Palette.HubYellow));
    }
}
