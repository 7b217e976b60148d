/*
 * Supplies shared base colours as red, green and blue parts of 1. Props hands some to
 * ProceduralTextures, which multiplies them by shade factors per pixel, so a painted surface
 * varies around its entry here.
 */
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Art;

/// <summary>The game's colours: warm, saturated but soft, so parts made by different hands fit together.</summary>
public static class Palette
{
    /// <summary>
    /// Barn planks scale this by less than 1.08, so red peaks near 0.78 and the clamp in Paint
    /// leaves the hue alone.
    /// </summary>
    public static readonly Color BarnRed = new(0.72f, 0.16f, 0.12f);
    public static readonly Color WheatGold = new(0.93f, 0.76f, 0.36f);
    public static readonly Color TractorGreen = new(0.2f, 0.56f, 0.22f);
    public static readonly Color TractorOrange = new(0.95f, 0.5f, 0.12f);
    public static readonly Color HubYellow = new(0.98f, 0.8f, 0.2f);
    public static readonly Color SkyBlue = new(0.4f, 0.64f, 0.9f);
    public static readonly Color PaintBlue = new(0.16f, 0.42f, 0.8f);
    public static readonly Color SoilBrown = new(0.45f, 0.31f, 0.2f);
    /// <summary>
    /// Grass scales this by at most 1.14, then blends up to 0.3 towards a dry straw tone.
    /// </summary>
    public static readonly Color GrassGreen = new(0.42f, 0.62f, 0.25f);
    public static readonly Color LeafGreen = new(0.3f, 0.52f, 0.2f);
    public static readonly Color BarkBrown = new(0.4f, 0.28f, 0.18f);
    public static readonly Color Tyre = new(0.13f, 0.12f, 0.12f);
    public static readonly Color Glass = new(0.2f, 0.28f, 0.34f);
    /// <summary>
    /// Roof ridges reach at most 1.02 times this.
    /// </summary>
    public static readonly Color Steel = new(0.6f, 0.62f, 0.64f);
    public static readonly Color Weathered = new(0.62f, 0.6f, 0.55f);
    public static readonly Color Trim = new(0.94f, 0.92f, 0.86f);
    public static readonly Color Fence = new(0.66f, 0.5f, 0.34f);
}
