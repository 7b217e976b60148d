/*
 * Draws the part icons in code and keeps each texture under its name. Get draws an icon on its
 * first request and returns the stored texture afterwards. Draw picks a base colour and a shape
 * function by name; Paint evaluates that function across the tile and turns its number into a
 * colour. Shapes work in u and v, with the centre at 0.5, 0.5.
 */
using System.Collections.Concurrent;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Machinery;

/// <summary>The pictures of parts in the repair lists and the shop, drawn once by name.</summary>
public static class PartIcons
{
    public const string Standard = "icon-part";
    public const string Wheel = "icon-wheel";
    public const string Engine = "icon-engine";
    public const string Light = "icon-light";
    public const string Tank = "icon-tank";
    public const string Cab = "icon-cab";
    public const int Size = 64;

    /// <summary>
    /// Simultaneous first calls for one name may each run Draw, but a single texture is stored and
    /// returned to them. An unknown name gets an entry of its own.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture> Drawn = new();

    /// <summary>The picture named <paramref name="name"/>; an unknown name gives the standard part picture, an empty one none.</summary>
    public static Texture? Get(string name) => name.Length == 0 ? null : Drawn.GetOrAdd(name, Draw);

    private static Texture Draw(string name) => name switch
    {
        Wheel => Paint(name, Palette.HubYellow, (d, _, _) => d < 0.2f ? 2 : d < 0.5f ? 1 : d < 0.85f ? 3 : 0),
        Engine => Paint(name, Palette.TractorOrange, (_, u, v) => Inside(u, v, 0.15f, 0.35f, 0.85f, 0.85f) ? 1
            : Inside(u, v, 0.25f, 0.15f, 0.4f, 0.35f) || Inside(u, v, 0.6f, 0.15f, 0.75f, 0.35f) ? 3 : 0),
        Light => Paint(name, Palette.HubYellow, (d, u, v) => d < 0.55f ? 1 : Inside(u, v, 0.4f, 0.8f, 0.6f, 0.95f) ? 3 : 0),
        Tank => Paint(name, Palette.PaintBlue, (_, u, v) => Inside(u, v, 0.2f, 0.2f, 0.8f, 0.85f) ? (Inside(u, v, 0.3f, 0.3f, 0.7f, 0.4f) ? 2 : 1) : 0),
        Cab => Paint(name, Palette.SkyBlue, (_, u, v) => Inside(u, v, 0.2f, 0.15f, 0.8f, 0.85f) ? (Inside(u, v, 0.3f, 0.25f, 0.7f, 0.55f) ? 2 : 3) : 0),
        _ => Paint(name, Palette.Steel, (d, u, v) =>
        {
            var angle = MathF.Atan2(v - 0.5f, u - 0.5f);
            // The cosine of 8 × angle peaks eight times in a full turn, giving eight teeth that
            // reach d = 0.8, with gaps cut back to 0.65.
            var teeth = MathF.Cos(angle * 8f) > 0.2f ? 0.8f : 0.65f;
            return d < 0.22f ? 0 : d < teeth ? 1 : 0;
        }),
    };

    /// <summary>A rounded tile in the icon's colour; <paramref name="shape"/> gives 0 clear, 1 colour, 2 light, 3 dark.</summary>
    private static Texture Paint(string name, Color colour, Func<float, float, float, int> shape) =>
        ProceduralTextures.Paint(name, Size, (u, v) =>
        {
            // Twice the distance from the centre: 0 there, 1 at the middle of an edge and about
            // 1.41 in a corner.
            var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            return shape(d, u, v) switch
            {
                1 => colour,
                2 => Color.Lerp(colour, Color.White, 0.6f),
                3 => (colour * 0.55f) with { A = 1f },
                _ => Color.Clear,
            };
        });

    private static bool Inside(float u, float v, float u0, float v0, float u1, float v1) => u >= u0 && u <= u1 && v >= v0 && v <= v1;
}
