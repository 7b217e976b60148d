using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>How an outline is drawn.</summary>
public enum OutlineMode
{
    /// <summary>The host grows the meshes and draws them from behind, a rim where nothing nearer hides it.</summary>
    Rim,

    /// <summary>
    /// Left to a camera's outline step, which draws the object as a mask and traces its edge over
    /// the finished picture, so the whole outline shows even where nearer things cover the object.
    /// </summary>
    Mask,
}

/// <summary>Draws a coloured outline around the meshes of its object and its children while enabled.</summary>
public sealed class Outline : Component
{
    public static readonly Color DefaultColor = new(1f, 0.84f, 0.25f);

    public OutlineMode Mode { get; set; } = OutlineMode.Rim;

    public Color Color { get; set; } = DefaultColor;

    /// <summary>Line width in pixels.</summary>
    public float Width { get; set; } = 4f;

    protected override void OnEnable() => Graphics.Of(Engine).Outlines.Add(this);

    protected override void OnDisable() => Graphics.Of(Engine).Outlines.Remove(this);
}
