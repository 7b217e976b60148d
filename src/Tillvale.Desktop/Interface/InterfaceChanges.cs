using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Interface;

/// <summary>
/// What a frame of the interface changed against the frame before, on a grid of small tiles: the
/// parts of the screen that must be painted again (<see cref="Dirty"/>), and the parts any command
/// covers at all (<see cref="Covered"/>), which is all that needs laying over the 3D picture.
/// Commands are compared place by place, so a pixel outside every changed command's bounds is
/// painted by the same commands in the same order as before and keeps its colour.
/// </summary>
internal sealed class InterfaceChanges
{
    /// <summary>Side of a tile in pixels: small enough to keep redraws tight, large enough to keep the grid cheap.</summary>
    internal const int TileSize = 16;

    /// <summary>Above this many separate changed rectangles they are painted as the one rectangle round them all (each costs a flush).</summary>
    internal const int MostDirtyRegions = 6;

    /// <summary>How far past its rectangle a shape may still touch pixels (smoothed edges).</summary>
    private const float ShapeMargin = 2f;

    /// <summary>How far past its laid-out line, in font sizes, a glyph may reach (accents, descenders, overhangs).</summary>
    private const float TextMargin = 0.5f;

    private readonly List<DrawCommand> previous = new();
    private readonly List<int> previousVersions = new();
    private readonly List<(int From, int To, int Top, int Bottom)> open = new();
    private bool[] dirtyTiles = [];
    private bool[] coveredTiles = [];
    private int columns;
    private int rows;
    private int width;
    private int height;

    /// <summary>The rectangles to paint again this frame, in pixels; empty when nothing changed.</summary>
    public List<Rect> Dirty { get; } = new();

    /// <summary>The rectangles the interface covers this frame, in pixels.</summary>
    public List<Rect> Covered { get; } = new();

    /// <summary>Forgets the last frame, so the next one is painted whole (the picture it was painted on is gone).</summary>
    public void Forget()
    {
        width = 0;
        height = 0;
        previous.Clear();
        previousVersions.Clear();
    }

    /// <param name="version">The version of the picture an image command shows, so a picture changed in place repaints its rectangle.</param>
    public void Update(IReadOnlyList<DrawCommand> commands, int width, int height, Func<ImageCommand, int> version)
    {
        var whole = width != this.width || height != this.height;
        if (whole)
        {
            this.width = width;
            this.height = height;
            columns = (width + TileSize - 1) / TileSize;
            rows = (height + TileSize - 1) / TileSize;
            dirtyTiles = new bool[columns * rows];
            coveredTiles = new bool[columns * rows];
        }
        Array.Clear(dirtyTiles);
        Array.Clear(coveredTiles);
        var count = Math.Max(commands.Count, previous.Count);
        for (var i = 0; i < count; i++)
        {
            var now = i < commands.Count ? commands[i] : null;
            var before = i < previous.Count ? previous[i] : null;
            var nowVersion = now is ImageCommand image ? version(image) : 0;
            if (now is not null) Mark(coveredTiles, Bounds(now));
            if (whole || (Same(now, before) && nowVersion == previousVersions[i])) continue;
            // A clip that changes, opens or closes in a new place changes what every later command shows.
            if (now is PushClipCommand or PopClipCommand || before is PushClipCommand or PopClipCommand)
            {
                whole = true;
                continue;
            }
            Mark(dirtyTiles, Bounds(now));
            Mark(dirtyTiles, Bounds(before));
            // A shadow is drawn only where the rectangle after it leaves it showing: it repaints with that rectangle.
            if (now is RectCommand && i > 0 && i - 1 < commands.Count && commands[i - 1] is RectCommand shadow) Mark(dirtyTiles, Bounds(shadow));
            if (before is RectCommand && i > 0 && i - 1 < previous.Count && previous[i - 1] is RectCommand was) Mark(dirtyTiles, Bounds(was));
        }
        previous.Clear();
        previous.AddRange(commands);
        previousVersions.Clear();
        foreach (var command in commands) previousVersions.Add(command is ImageCommand image ? version(image) : 0);

        Dirty.Clear();
        if (whole) Dirty.Add(new Rect(0f, 0f, width, height));
        else
        {
            Regions(dirtyTiles, Dirty);
            if (Dirty.Count > MostDirtyRegions) Enclose(Dirty);
        }
        Regions(coveredTiles, Covered);
    }

    /// <summary>The pixels a command can touch, or null for one that paints nothing itself.</summary>
    internal static Rect? Bounds(DrawCommand? command) => command switch
    {
        RectCommand r => Grow(r.Rect, ShapeMargin),
        CircleCommand c => Grow(new Rect(c.Center.X - c.Radius, c.Center.Y - c.Radius, 2f * c.Radius, 2f * c.Radius), ShapeMargin),
        ImageCommand i => Grow(i.Rect, ShapeMargin),
        TextCommand t => TextBounds(t),
        PushClipCommand p => p.Rect,
        _ => null,
    };

    /// <summary>Whether a command's bounds meet a rectangle.</summary>
    internal static bool Touches(DrawCommand command, Rect region) =>
        Bounds(command) is not { } b || (b.X < region.XMax && b.XMax > region.X && b.Y < region.YMax && b.YMax > region.Y);

    private static Rect? TextBounds(TextCommand text)
    {
        if (text.Runs.Count == 0) return null;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var run in text.Runs)
        {
            left = MathF.Min(left, run.Position.X);
            top = MathF.Min(top, run.Position.Y);
            right = MathF.Max(right, run.Position.X + run.Width);
            bottom = MathF.Max(bottom, run.Position.Y + text.FontSize);
        }
        return Grow(new Rect(left, top, right - left, bottom - top), TextMargin * text.FontSize + ShapeMargin);
    }

    private static Rect Grow(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    private static bool Same(DrawCommand? a, DrawCommand? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is TextCommand x && b is TextCommand y)
            return x.Clip == y.Clip && x.FontSize == y.FontSize && x.Runs.SequenceEqual(y.Runs);
        return a is not null && a.Equals(b);
    }

    private void Mark(bool[] tiles, Rect? bounds)
    {
        if (bounds is not { } b || b.Width <= 0f || b.Height <= 0f) return;
        var x0 = Math.Max(0, (int)MathF.Floor(b.X / TileSize));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y / TileSize));
        var x1 = Math.Min(columns - 1, (int)MathF.Floor(b.XMax / TileSize));
        var y1 = Math.Min(rows - 1, (int)MathF.Floor(b.YMax / TileSize));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                tiles[y * columns + x] = true;
    }

    /// <summary>The marked tiles as rectangles: each row's runs, joined down with the same run of the rows below.</summary>
    private void Regions(bool[] tiles, List<Rect> into)
    {
        into.Clear();
        open.Clear();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                if (!tiles[y * columns + x]) continue;
                var from = x;
                while (x < columns && tiles[y * columns + x]) x++;
                var joined = Joining(from, x, y);
                if (joined >= 0) open[joined] = open[joined] with { Bottom = y + 1 };
                else open.Add((from, x, y, y + 1));
            }
        }
        foreach (var (from, to, top, bottom) in open)
        {
            var x = from * TileSize;
            var y = top * TileSize;
            into.Add(new Rect(x, y, Math.Min(to * TileSize, width) - x, Math.Min(bottom * TileSize, height) - y));
        }
    }

    /// <summary>The open rectangle that spans the same columns and ends just above row <paramref name="y"/>, or -1.</summary>
    private int Joining(int from, int to, int y)
    {
        for (var i = 0; i < open.Count; i++)
            if (open[i].From == from && open[i].To == to && open[i].Bottom == y) return i;
        return -1;
    }

    private static void Enclose(List<Rect> rects)
    {
        float left = rects.Min(r => r.X), top = rects.Min(r => r.Y), right = rects.Max(r => r.XMax), bottom = rects.Max(r => r.YMax);
        rects.Clear();
        rects.Add(new Rect(left, top, right - left, bottom - top));
    }
}
