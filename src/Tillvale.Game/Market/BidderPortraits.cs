/*
 * Paints the round portraits that the auction shows in its bidder rows and for the winner. Get
 * looks the name up in a cache and runs Paint only on a miss; Paint picks a look from the table
 * and lays flat shapes on a canvas, and Hat adds what sits on the head. Later shapes cover earlier
 * ones, so the order of the drawing calls is part of the picture. Coordinates are pixels with y
 * growing upwards: the shoulders lie near 4, the face around 50, the hats above 60.
 */
using System.Collections.Concurrent;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Market;

public enum Headwear { None, Cap, StrawHat, Beanie, Headscarf }

/// <summary>How one bidder looks: skin, hair, what is on the head, the shirt, a beard, glasses, the backdrop.</summary>
public sealed record BidderLook(Color Skin, Color Hair, Headwear Hat, Color HatColour, Color Shirt, bool Beard, bool Glasses, Color Backdrop);

/// <summary>The bidders' portraits, painted once per icon name.</summary>
public static class BidderPortraits
{
    /// <summary>
    /// The shapes are placed in fixed pixels, only the centre and the backdrop follow this value,
    /// so another size needs the drawing reworked as well.
    /// </summary>
    public const int Size = 96;

    private static readonly Color Light = new(0.96f, 0.8f, 0.66f);
    private static readonly Color Tan = new(0.84f, 0.64f, 0.46f);
    private static readonly Color Brown = new(0.6f, 0.42f, 0.3f);
    private static readonly Color Deep = new(0.42f, 0.28f, 0.2f);
    private static readonly Color Grey = new(0.72f, 0.72f, 0.7f);
    private static readonly Color Black = new(0.16f, 0.13f, 0.12f);
    private static readonly Color Auburn = new(0.56f, 0.26f, 0.14f);
    private static readonly Color Blond = new(0.9f, 0.76f, 0.44f);
    private static readonly Color Ink = new(0.18f, 0.14f, 0.12f);

    /// <summary>
    /// Static fields are initialised in textual order, so this table must stay below the skin and
    /// hair colours it reads; above them it would read them before they are set.
    /// </summary>
    private static readonly Dictionary<string, BidderLook> Looks = new(StringComparer.Ordinal)
    {
        ["bidder-1"] = new(Tan, Grey, Headwear.Cap, Palette.TractorGreen, Palette.PaintBlue, true, false, Palette.WheatGold),
        ["bidder-2"] = new(Light, Blond, Headwear.StrawHat, Palette.WheatGold, Palette.BarnRed, false, false, Palette.SkyBlue),
        ["bidder-3"] = new(Light, Black, Headwear.Beanie, Palette.BarnRed, Palette.LeafGreen, true, false, new Color(0.82f, 0.74f, 0.6f)),
        ["bidder-4"] = new(Brown, Black, Headwear.None, Palette.Steel, Palette.TractorOrange, false, true, Palette.LeafGreen),
        ["bidder-5"] = new(Deep, Black, Headwear.Cap, Palette.TractorOrange, Palette.Trim, false, false, Palette.PaintBlue),
        ["bidder-6"] = new(Light, Auburn, Headwear.Headscarf, Palette.PaintBlue, Palette.WheatGold, false, false, Palette.TractorOrange),
        ["bidder-7"] = new(Tan, Palette.BarkBrown, Headwear.StrawHat, Palette.Fence, Palette.SoilBrown, false, true, Palette.TractorGreen),
        ["bidder-8"] = new(Brown, Grey, Headwear.None, Palette.Steel, Palette.BarnRed, false, true, Palette.HubYellow),
    };

    /// <summary>The portrait called <paramref name="name"/>; an unknown name gets the first look, an empty one none.</summary>
    public static Texture? Get(string name) => name.Length == 0 ? null : Painted.GetOrAdd(name, Paint);

    /// <summary>
    /// Entries are never removed, so a portrait stays in memory once painted. The key is the name
    /// asked for, not the look: two unknown names get two equal pictures.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture> Painted = new();

    private static Texture Paint(string name)
    {
        // The fallback argument is evaluated on each call, even for a known name, so removing
        // "bidder-1" from the table would make every portrait throw.
        var look = Looks.GetValueOrDefault(name, Looks["bidder-1"]);
        var c = new PictureCanvas(Size, Size);
        const float mid = Size / 2f;
        c.Circle(mid, mid, mid - 1f, look.Backdrop);
        // Radius 41 inside radius 47 leaves a darker rim six pixels wide.
        c.Circle(mid, mid, mid - 7f, FarmLooks.Shade(look.Backdrop, 1.12f));
        // Shoulders, neck, head.
        c.Ellipse(mid, 4f, 36f, 26f, look.Shirt);
        // The collar's point hangs down to y 16; the neck, painted next, covers the middle of its
        // upper edge.
        c.Triangle(mid - 8f, 28f, mid + 8f, 28f, mid, 16f, FarmLooks.Shade(look.Shirt, 0.75f));
        c.Rect(mid - 7f, 24f, mid + 7f, 38f, FarmLooks.Shade(look.Skin, 0.9f));
        // The face painted below reaches y 71 and this hair y 78, so a fringe of seven pixels
        // stays visible on top. A headscarf hides the hair, so none is painted for it.
        if (look.Hat is not Headwear.Headscarf) c.Ellipse(mid, 58f, 21f, 20f, look.Hair);
        c.Ellipse(mid - 20f, 50f, 4f, 6f, look.Skin);
        c.Ellipse(mid + 20f, 50f, 4f, 6f, look.Skin);
        c.Ellipse(mid, 50f, 18f, 21f, look.Skin);
        // The beard is the part below y 44 of an ellipse with half-axes 18 and 20 (324 and 400 are
        // their squares), centred at y 46. Its lowest point is therefore y 26, where the filled
        // box starts.
        if (look.Beard) c.Fill(0, 26, Size - 1, 52, (x, y) =>
        {
            var d = MathF.Sqrt((x - mid) * (x - mid) / 324f + (y - 46f) * (y - 46f) / 400f);
            return d < 1f && y < 44f ? 1f : 0f;
        }, (_, _) => look.Hair);
        // Eyes, brows, nose and smile.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            c.Circle(mid + side * 7f, 53f, 2.2f, Ink);
            c.Rect(mid + side * 7f - 4f, 58f, mid + side * 7f + 4f, 59.6f, FarmLooks.Shade(look.Hair, 0.8f));
            if (look.Glasses)
            {
                // Each lens is a ring from 4.6 to 6.4 pixels around the eye's centre, so the box
                // of seven pixels to each side holds all of it.
                c.Fill((int)(mid + side * 7f - 7f), 46, (int)(mid + side * 7f + 7f), 60, (x, y) =>
                {
                    var d = MathF.Sqrt((x - mid - side * 7f) * (x - mid - side * 7f) + (y - 53f) * (y - 53f));
                    return MathF.Abs(d - 5.5f) < 0.9f ? 1f : 0f;
                }, (_, _) => Ink);
            }
        }
        c.Ellipse(mid, 47f, 2.5f, 3.5f, FarmLooks.Shade(look.Skin, 0.85f));
        c.Fill((int)mid - 8, 36, (int)mid + 8, 43, (x, y) =>
        {
            var curve = 41f - 0.05f * (x - mid) * (x - mid);
            return MathF.Abs(y - curve) < 0.9f && MathF.Abs(x - mid) < 6.5f ? 1f : 0f;
        }, (_, _) => look.Beard ? Ink : FarmLooks.Shade(look.Skin, 0.6f));
        // Headwear comes last because it has to lie over the hair and the top of the head.
        Hat(c, look, mid);
        return c.ToTexture(name);
    }

    private static void Hat(PictureCanvas c, BidderLook look, float mid)
    {
        var hat = look.HatColour;
        // Headwear.None matches no case and draws nothing, so the hat colour of such a look has no
        // effect.
        switch (look.Hat)
        {
            case Headwear.Cap:
                c.Ellipse(mid, 66f, 20f, 12f, hat);
                c.Rect(mid - 20f, 62f, mid + 20f, 66f, hat);
                c.Ellipse(mid + 14f, 62f, 14f, 3.5f, FarmLooks.Shade(hat, 0.8f));
                break;
            case Headwear.StrawHat:
                c.Ellipse(mid, 64f, 34f, 6f, hat);
                c.Ellipse(mid, 71f, 17f, 10f, FarmLooks.Shade(hat, 1.08f));
                // The ribbon spans the seam of brim and crown, so it must follow both.
                c.Rect(mid - 16f, 65f, mid + 16f, 68f, Palette.BarnRed);
                break;
            case Headwear.Beanie:
                c.Ellipse(mid, 66f, 20f, 14f, hat);
                c.Rect(mid - 20f, 60f, mid + 20f, 65f, FarmLooks.Shade(hat, 0.85f));
                c.Circle(mid, 81f, 4f, Palette.Trim);
                break;
            case Headwear.Headscarf:
                c.Ellipse(mid, 58f, 24f, 24f, hat);
                c.Ellipse(mid, 48f, 17f, 20f, look.Skin);
                c.Rect(mid - 15f, 62f, mid + 15f, 64f, FarmLooks.Shade(look.Hair, 1f));
                // Dots appear only inside the scarf's circle of radius 24 and outside the face
                // ellipse (17 by 20). The product of sines peaks where both are 1 or both are -1,
                // which gives staggered dots repeating about every 7.9 pixels along each axis.
                c.Fill(0, 0, Size - 1, Size - 1, (x, y) =>
                    MathF.Sqrt((x - mid) * (x - mid) + (y - 58f) * (y - 58f)) < 24f && MathF.Sin(x * 0.8f) * MathF.Sin(y * 0.8f) > 0.7f
                    && MathF.Sqrt((x - mid) * (x - mid) / 289f + (y - 48f) * (y - 48f) / 400f) > 1f ? 1f : 0f,
                    (_, _) => Palette.Trim);
                break;
        }
    }
}
