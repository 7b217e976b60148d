using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    /// <summary>Warm late-afternoon sunlight.</summary>
    public static readonly Color DefaultColor = new(1f, 0.9f, 0.74f);

    public Color Color { get; set; } = DefaultColor;
    public float Intensity { get; set; } = 1.15f;

    protected override void OnEnable() => Graphics.Of(Engine).Lights.Add(this);

    protected override void OnDisable() => Graphics.Of(Engine).Lights.Remove(this);
}
