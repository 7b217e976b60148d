using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>Fills a rectangle with copies of a crop object, <see cref="space"/> apart, columns along x and rows along z.</summary>
public sealed class CropManager : Component
{
    public SceneObject? crop;
    public Vector2 size;
    public float space;

    protected override void Start()
    {
        if (crop is null) return;
        var origin = crop.Transform.Position;
        for (var r = 0; r < size.Y; r++)
            for (var c = 0; c < size.X; c++)
                Engine.Copy(crop, origin + new Vector3(c * space, 0f, r * space), Quaternion.Identity, Transform);
    }
}
