using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>Draws a coloured outline around the meshes of its object and its children while enabled.</summary>
public sealed class Outline : Component
{
    public static readonly Color DefaultColor = new(1f, 0.84f, 0.25f);

    public Color Color { get; set; } = DefaultColor;

    /// <summary>Line width in pixels.</summary>
    public float Width { get; set; } = 4f;

    protected override void OnEnable() => Graphics.Of(Engine).Outlines.Add(this);

    protected override void OnDisable() => Graphics.Of(Engine).Outlines.Remove(this);
}
