/*
 * Paints a landscape picture for each farm from its FarmLook, the record that describes the farm's
 * buildings, tree, fields and ground. Get returns the cached texture or has Paint build it. Paint
 * works from back to front: sky, sun, hills, lawn, fields, creek, house, barn, silo and tree, each
 * covering what lies behind it, so moving a call changes what hides what. The helpers share only
 * the canvas and the Yard level, and y grows upwards from the bottom edge.
 */
using System.Collections.Concurrent;
using Tillvale.Game.Art;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Market;

/// <summary>The farms' pictures on the lot panels and in the auction, painted once per picture name from the farm's look.</summary>
public static class FarmPictures
{
    /// <summary>
    /// Many positions below, such as those of the sun, barn and trees, are fixed pixels chosen
    /// within this size and do not scale with it.
    /// </summary>
    public const int Width = 272;
    public const int Height = 136;

    /// <summary>Where the ground meets the buildings, in pixels from the bottom.</summary>
    private const float Yard = 58f;

    /// <summary>
    /// Keyed by picture name and never emptied. Names without a look of their own share the plain
    /// farm but are still painted separately, because the name's length also shifts the far hills.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Texture> Painted = new();
    private static readonly Color Trim = Palette.Trim;
    private static readonly Color Window = new(0.22f, 0.3f, 0.4f);
    private static readonly Color Water = new(0.3f, 0.56f, 0.78f);
    private static readonly Color Hills = new(0.46f, 0.6f, 0.4f);

    /// <summary>The picture called <paramref name="name"/>; none for an empty name.</summary>
    public static Texture? Get(string name) => name.Length == 0 ? null : Painted.GetOrAdd(name, Paint);

    private static Texture Paint(string name)
    {
        var look = FarmLooks.Of(name);
        var c = new PictureCanvas(Width, Height);
        var skyTop = FarmLooks.Shade(look.Sky, 0.78f);
        // The sky has its full colour up to the yard and darkens to 78 percent towards the top; at
        // y 97 it is halfway, (97 - 58) / 78 = 0.5.
        c.Everywhere((_, y) => Color.Lerp(look.Sky, skyTop, Math.Clamp((y - Yard) / (Height - Yard), 0f, 1f)));
        // The ridge peaks at x 185, so its larger sun stands on the left, clear of the crest.
        var sunX = look.Ridge ? 76f : 226f;
        c.Circle(sunX, 110f, look.Ridge ? 20f : 13f, new Color(1f, 0.92f, 0.62f));
        // The far hills run between y 83 and 101. They follow the sun, so a low sun sinks behind
        // them: the ridge sun's lower edge is at y 90.
        c.Below(x => 92f + 9f * MathF.Sin(x * 0.035f + name.Length), 0f, (_, _) => FarmLooks.Shade(Hills, 1.08f));
        // A bell curve rising from y 60 to 106 at x 185; the grass grows lighter with height.
        if (look.Ridge) c.Below(x => 60f + 46f * MathF.Exp(-MathF.Pow((x - 185f) / 80f, 2f)), 0f, (_, y) => FarmLooks.Shade(Palette.GrassGreen, 0.78f + y / 500f));
        if (look.House && !look.Ridge)
        {
            // A hollow: a hill on each side.
            c.Below(x => 64f + 40f * MathF.Exp(-MathF.Pow(x / 60f, 2f)), 0f, (_, _) => FarmLooks.Shade(Hills, 0.86f));
            // The two hills peak at the picture's edges, 104 on the left and 100 on the right, and
            // fall to about 64 in the middle, where the buildings stand.
            c.Below(x => 64f + 36f * MathF.Exp(-MathF.Pow((x - Width) / 60f, 2f)), 0f, (_, _) => FarmLooks.Shade(Hills, 0.92f));
        }
        // The lawn ends two pixels above the yard line, so walls that start at the yard have grass
        // behind their feet and no gap.
        c.Below(_ => Yard + 2f, 0f, (x, y) => FarmLooks.Shade(Palette.GrassGreen, 0.94f + 0.03f * MathF.Sin(x * 0.2f + y * 0.5f)));
        Fields(c, look);
        // The creek crosses the fields, so it must be painted after them.
        if (look.Creek) Creek(c);
        var groundAt = look.Ridge ? 100f : Yard;
        var barnX = look.Ridge ? 170f : 150f;
        // On the ridge the house starts at y 98, below the crest, so ground shows behind its base.
        // Elsewhere the barn comes later and stands in front: at size 0.85 its wall starts at x
        // 126 and covers the tip of the house's eaves, which reach 131.
        if (look.House) House(c, look.Ridge ? 184f : 104f, look.Ridge ? 98f : Yard, look.HouseWall, look.Roof);
        Barn(c, look.Ridge ? 112f : barnX, look.Ridge ? Yard + 6f : groundAt, look);
        // The distance grows with the barn: at size 1.25 the silo's centre is at 222.5, its left
        // side 23.5 pixels from the barn's eaves at 189.
        if (look.Silo) Silo(c, barnX + 58f * look.BarnSize, groundAt);
        Tree(c, look.Tree, look.Ridge);
        return c.ToTexture(name);
    }

    private static void Fields(PictureCanvas c, FarmLook look)
    {
        // Strips running away from the viewer, furrows drawn as darker lines.
        var count = look.Fields.Length;
        for (var i = 0; i < count; i++)
        {
            var colour = look.Fields[i];
            // Dividing by a float makes one strip end exactly where the next begins, as at 90.67
            // for three fields; an empty array leaves plain grass.
            float left = i * Width / (float)count, right = (i + 1) * Width / (float)count;
            // One pixel is left free on each side, so grass shows between strips. The far edge
            // drops from y 50 in the middle to about 43 at the sides. The furrows' divisor grows
            // from 1.16 at y 50 to 2.16 at y 0, which spreads them towards the viewer.
            c.Fill((int)left, 0, (int)right, (int)Yard - 6, (x, y) => MathF.Min(x - left, right - x) > 1f && y < Yard - 8f - MathF.Abs(x - Width / 2f) * 0.05f ? 1f : 0f,
                (x, y) => MathF.Sin((x - Width / 2f) / (1f + (Yard - y) * 0.02f) * 0.9f) > 0.6f ? FarmLooks.Shade(colour, 0.8f) : colour);
        }
    }

    /// <summary>
    /// The centre line swings between y 10 and 22. Coverage is full up to six pixels from it and
    /// fades to zero at seven, so the water stays below 30, the top of the filled box.
    /// </summary>
    private static void Creek(PictureCanvas c) =>
        c.Fill(0, 0, Width - 1, 30, (x, y) =>
        {
            var centre = 16f + 6f * MathF.Sin(x * 0.04f);
            return Math.Clamp(7f - MathF.Abs(y - centre), 0f, 1f);
        }, (x, y) => MathF.Sin(x * 0.3f + y) > 0.85f ? new Color(0.8f, 0.9f, 1f) : Water);

    private static void Barn(PictureCanvas c, float x, float ground, FarmLook look)
    {
        var w = 56f * look.BarnSize;
        var h = 34f * look.BarnSize;
        var roof = 22f * look.BarnSize;
        // The stripes that follow darken every fifth pixel column at half strength; adding w keeps
        // the remainder's operand positive left of the centre.
        c.Rect(x - w / 2f, ground, x + w / 2f, ground + h, look.Barn);
        // Planks: thin darker stripes.
        c.Fill((int)(x - w / 2f), (int)ground, (int)(x + w / 2f), (int)(ground + h),
            (px, _) => MathF.Abs(px - x) < w / 2f && ((int)(px - x + w) % 5 == 0) ? 0.5f : 0f, (_, _) => FarmLooks.Shade(look.Barn, 0.7f));
        c.Triangle(x - w / 2f - 4f, ground + h, x + w / 2f + 4f, ground + h, x, ground + h + roof, look.Roof);
        // The same gable again, smaller and in the wall's colour, leaves the roof visible only as
        // a border.
        c.Triangle(x - w / 2f + 6f, ground + h, x + w / 2f - 6f, ground + h, x, ground + h + roof - 7f, look.Barn);
        // The big door with its white cross.
        var dw = w * 0.36f;
        var dh = h * 0.7f;
        // The frame is two pixels larger than the door at the sides and top, and the door painted
        // over it leaves just that edge.
        c.Rect(x - dw / 2f - 2f, ground, x + dw / 2f + 2f, ground + dh + 2f, Trim);
        c.Rect(x - dw / 2f, ground, x + dw / 2f, ground + dh, FarmLooks.Shade(look.Barn, 0.8f));
        // u and v run from 0 to 1 across the door, so the diagonals u = v and u = 1 - v meet its
        // corners at any barn size.
        c.Fill((int)(x - dw / 2f), (int)ground, (int)(x + dw / 2f), (int)(ground + dh), (px, py) =>
        {
            var u = (px - (x - dw / 2f)) / dw;
            var v = (py - ground) / dh;
            return MathF.Abs(u - v) < 0.07f || MathF.Abs(u - (1f - v)) < 0.07f ? 1f : 0f;
        }, (_, _) => Trim);
        c.Rect(x - 5f, ground + h + 6f, x + 5f, ground + h + 13f, Trim);
    }

    private static void Silo(PictureCanvas c, float x, float ground)
    {
        c.Rect(x - 10f, ground, x + 10f, ground + 54f, Palette.Steel);
        // Four hoops, at 8, 20, 32 and 44 pixels above the ground.
        for (var y = ground + 8f; y < ground + 52f; y += 12f) c.Rect(x - 10f, y, x + 10f, y + 2f, FarmLooks.Shade(Palette.Steel, 0.75f));
        c.Ellipse(x, ground + 54f, 10f, 8f, FarmLooks.Shade(Palette.Steel, 1.12f));
        // The highlight comes after the hoops and dome so that it runs over them.
        c.Rect(x - 3f, ground, x + 3f, ground + 54f, FarmLooks.Shade(Palette.Steel, 1.1f));
    }

    private static void House(PictureCanvas c, float x, float ground, Color wall, Color roof)
    {
        c.Rect(x - 22f, ground, x + 22f, ground + 26f, wall);
        // The chimney precedes the roof, which hides its foot: the roof is about 39 pixels high at
        // the chimney's left side and 35 at its right, and the chimney reaches 44.
        c.Rect(x + 8f, ground + 30f, x + 14f, ground + 44f, FarmLooks.Shade(roof, 0.8f));
        c.Triangle(x - 27f, ground + 26f, x + 27f, ground + 26f, x, ground + 44f, roof);
        foreach (var wx in (ReadOnlySpan<float>)[-13f, 9f])
        {
            c.Rect(x + wx - 1f, ground + 11f, x + wx + 7f, ground + 21f, Trim);
            c.Rect(x + wx, ground + 12f, x + wx + 6f, ground + 20f, Window);
        }
        c.Rect(x - 3f, ground, x + 4f, ground + 15f, FarmLooks.Shade(roof, 0.9f));
    }

    /// <summary>
    /// The tree stands at the left, in front of everything painted before; only the orchard takes
    /// notice of the ridge.
    /// </summary>
    private static void Tree(PictureCanvas c, FarmTree tree, bool ridge)
    {
        var bark = Palette.BarkBrown;
        var leaf = Palette.LeafGreen;
        switch (tree)
        {
            case FarmTree.Willow:
                c.Rect(44f, Yard - 6f, 50f, Yard + 30f, bark);
                c.Ellipse(47f, Yard + 40f, 30f, 22f, FarmLooks.Shade(leaf, 1.1f));
                // Long hanging fronds.
                c.Fill(14, (int)Yard - 8, 80, (int)Yard + 40, (x, y) =>
                {
                    // The absolute value halves the sine's period, so a strand comes about every
                    // 5.7 pixels.
                    var strand = MathF.Abs(MathF.Sin(x * 0.55f)) > 0.55f;
                    var reach = 28f - MathF.Abs(x - 47f) * 0.35f;
                    // Fronds hang lowest near the trunk: 30 pixels away they end at y 58.5, while
                    // in the middle the filled box cuts them off at 50.
                    return strand && MathF.Abs(x - 47f) < 31f && y > Yard + 40f - reach - 22f ? 1f : 0f;
                }, (_, _) => leaf);
                break;
            case FarmTree.Oak:
                c.Rect(40f, Yard - 4f, 48f, Yard + 30f, bark);
                c.Circle(30f, Yard + 38f, 18f, leaf);
                c.Circle(58f, Yard + 40f, 19f, FarmLooks.Shade(leaf, 0.95f));
                c.Circle(44f, Yard + 56f, 20f, FarmLooks.Shade(leaf, 1.12f));
                break;
            case FarmTree.Poplar:
                foreach (var x in (ReadOnlySpan<float>)[26f, 44f, 62f])
                {
                    c.Rect(x - 2f, Yard - 2f, x + 2f, Yard + 12f, bark);
                    c.Ellipse(x, Yard + 36f, 8f, 30f, FarmLooks.Shade(leaf, 0.95f + x / 600f));
                }
                break;
            default:
                // Orchard rows on the slope below the homestead.
                for (var row = 0; row < 2; row++)
                    for (var i = 0; i < 5; i++)
                    {
                        var x = 24f + i * 22f + row * 11f;
                        // The second row lies 14 pixels lower and is painted later, so it reads as
                        // nearer; the half-spacing shift of 11 in x staggers the trees.
                        var y = (ridge ? 40f : Yard) - row * 14f;
                        c.Rect(x - 1.5f, y - 6f, x + 1.5f, y + 4f, bark);
                        c.Circle(x, y + 8f, 8f, FarmLooks.Shade(leaf, 1f + 0.05f * i));
                        c.Circle(x + 3f, y + 10f, 2f, Palette.BarnRed);
                    }
                break;
        }
    }
}
