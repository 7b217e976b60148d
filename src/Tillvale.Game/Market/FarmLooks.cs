using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Market;

public enum FarmTree { Willow, Oak, Poplar, Orchard }

/// <summary>
/// What makes a farm recognisable, on its lot picture and on the valley map alike: its main
/// building, the tree it is named for, its fields and where it lies in the valley.
/// </summary>
public sealed record FarmLook(
    Color Barn, Color Roof, float BarnSize, bool Silo, bool House, Color HouseWall, FarmTree Tree,
    Color[] Fields, bool Creek, bool Ridge, Color Sky, Vector2 MapPosition, float MapYaw);

/// <summary>The farms' looks by their picture name; an unknown name gets a plain farm.</summary>
public static class FarmLooks
{
    private static readonly Color EveningSky = new(0.98f, 0.78f, 0.52f);
    private static readonly Color DuskSky = new(0.96f, 0.62f, 0.42f);
    private static readonly Color ClearSky = new(0.66f, 0.8f, 0.94f);
    private static readonly Color HouseWhite = new(0.93f, 0.91f, 0.85f);
    private static readonly Color HouseYellow = new(0.96f, 0.82f, 0.42f);
    private static readonly Color Slate = new(0.36f, 0.38f, 0.42f);
    private static readonly Color Meadow = new(0.5f, 0.7f, 0.3f);

    public static readonly FarmLook Plain = new(Palette.BarnRed, Palette.Steel, 1f, false, false, HouseWhite, FarmTree.Oak,
        [Palette.WheatGold], false, false, EveningSky, Vector2.Zero, 0f);

    private static readonly Dictionary<string, FarmLook> Looks = new(StringComparer.Ordinal)
    {
        // A small weathered barn by the creek under a willow.
        ["farm-farm01"] = new(Shade(Palette.BarnRed, 0.85f), Palette.Weathered, 0.75f, false, false, HouseWhite, FarmTree.Willow,
            [Meadow, Palette.WheatGold], true, false, EveningSky, new Vector2(-46f, -8f), 20f),
        // A white farmhouse and a great oak in a hollow between two hills.
        ["farm-farm02"] = new(Palette.PaintBlue, Slate, 0.85f, false, true, HouseWhite, FarmTree.Oak,
            [Palette.SoilBrown, Meadow], false, false, ClearSky, new Vector2(-17f, 8f), -30f),
        // The big red barn with its silo among wide wheat fields.
        ["farm-farm03"] = new(Palette.BarnRed, Palette.Steel, 1.25f, true, false, HouseWhite, FarmTree.Poplar,
            [Palette.WheatGold, Shade(Palette.WheatGold, 0.92f), Palette.TractorGreen], false, false, EveningSky, new Vector2(17f, -6f), -10f),
        // A yellow homestead up on the ridge, an orchard below, the sun going down.
        ["farm-farm04"] = new(Shade(Palette.TractorOrange, 0.8f), Shade(Palette.BarnRed, 0.7f), 0.8f, false, true, HouseYellow, FarmTree.Orchard,
            [Palette.LeafGreen, Shade(Palette.SoilBrown, 1.1f)], false, true, DuskSky, new Vector2(50f, -3f), 35f),
    };

    public static FarmLook Of(string pictureName) => Looks.GetValueOrDefault(pictureName, Plain);

    /// <summary>A darker or lighter opaque shade of <paramref name="c"/>.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k);
}
