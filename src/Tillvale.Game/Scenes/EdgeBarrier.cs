using System.Numerics;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>Invisible walls along the four edges of a square of land: machines and the player stop where the ground ends.</summary>
public static class EdgeBarrier
{
    public const string Name = "Edge Barrier";

    /// <summary>The walls stand this far inside the ground's edge, so a machine against one still has ground under it.</summary>
    public const float Inset = 2f;
    public const float Thickness = 2f;

    /// <summary>Tall enough that nothing climbs or jumps over them, from well below the lowest ground.</summary>
    public const float Height = 120f;

    public static SceneObject Build(Engine engine, float halfSize)
    {
        var root = engine.Create(Name);
        var at = halfSize - Inset + Thickness / 2f;
        var span = 2f * halfSize;
        (string Side, Vector3 Centre, Vector3 Size)[] walls =
        [
            ("North", new Vector3(0f, 0f, at), new Vector3(span, Height, Thickness)),
            ("South", new Vector3(0f, 0f, -at), new Vector3(span, Height, Thickness)),
            ("East", new Vector3(at, 0f, 0f), new Vector3(Thickness, Height, span)),
            ("West", new Vector3(-at, 0f, 0f), new Vector3(Thickness, Height, span)),
        ];
        foreach (var (side, centre, size) in walls)
        {
            var wall = engine.Create(side, root.Transform);
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        return root;
    }
}
