/*
 * Feeds successive frames, as lists of draw commands, to InterfaceChanges and checks the
 * rectangles it reports as Dirty, to be painted again, and as Covered, to be laid over the scene.
 * The first Update marks the whole screen, so a test needs a second one before Dirty shows a
 * difference between frames. The function handed to Update gives a picture's version, by which new
 * pixels behind an unchanged command are noticed.
 */
using System.Numerics;
using Tillvale.Desktop.Interface;
using Tillvale.Platform.Interface;
using PColor = Tillvale.Platform.Rendering.Color;
using PTexture = Tillvale.Platform.Rendering.Texture;

namespace Tillvale.Desktop.Tests.Interface;

/// <summary>
/// The kept interface picture is painted again only where a frame changed: every pixel a changed
/// command touched (where it is now and where it was) must be in the repainted rectangles, or the
/// screen keeps a stale piece of the last frame.
/// </summary>
public sealed class InterfaceChangesTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly PColor Paper = new(0.98f, 0.96f, 0.91f);
    private static readonly PTexture Picture = new(4, 4, "picture");

    private static readonly RectCommand Panel = new(new Rect(100f, 100f, 300f, 200f), Paper, 8f, 0f, default);
    /// <summary>
    /// The right edge at 665.15 ends inside pixel 665, so the bar takes 66 columns from 600. A
    /// width of 65.14 ends in the same pixel and must still count as a change.
    /// </summary>
    private static readonly RectCommand Bar = new(new Rect(600f, 40f, 65.15f, 10f), new PColor(0.9f, 0.7f, 0.3f), 5f, 0f, default);
    private static readonly ImageCommand Icon = new(new Rect(900f, 500f, 32f, 32f), Picture, PColor.White, new Rect(0f, 0f, 1f, 1f), true);

    /// <summary>
    /// At ten pixels a letter "Fuel" is 40 wide. Only the run takes x; the command's own rectangle
    /// stays put, so comparing that alone would miss a text that moved.
    /// </summary>
    private static TextCommand Label(string text, float x = 120f) =>
        new(new Rect(100f, 100f, 300f, 40f), 20f, [new TextRun(new Vector2(x, 110f), text, PColor.Black, false, 10f * text.Length)]);

    /// <summary>
    /// A panel put in first shifts the bar and icon one place along the list, and that case expects
    /// all three repainted. The equal text is built from a char array to be another string object,
    /// which a comparison by reference would take for a change.
    /// </summary>
    public static TheoryData<string, DrawCommand[], DrawCommand[], Rect[]> Cases => new()
    {
        // What changed, the frame before, this frame, and pixels that must be repainted (nothing listed: none at all).
        { "nothing", [Panel, Label("Fuel"), Bar], [Panel, Label("Fuel"), Bar], [] },
        { "a new but equal text", [Panel, Label("Fuel"), Bar], [Panel, Label(new string("Fuel".ToCharArray())), Bar], [] },
        { "a bar a hundredth of a pixel shorter", [Panel, Bar], [Panel, Bar with { Rect = Bar.Rect with { Width = 65.14f } }], [new Rect(600f, 40f, 66f, 10f)] },
        { "a text that moved", [Panel, Label("Fuel")], [Panel, Label("Fuel", x: 200f)], [new Rect(120f, 110f, 40f, 20f), new Rect(200f, 110f, 40f, 20f)] },
        { "a panel taken away", [Panel, Bar], [Bar], [new Rect(100f, 100f, 300f, 200f)] },
        { "a panel put in before the others", [Bar, Icon], [Panel, Bar, Icon], [new Rect(100f, 100f, 300f, 200f), new Rect(600f, 40f, 66f, 10f), new Rect(900f, 500f, 32f, 32f)] },
        { "a clip opened", [Panel, Bar], [new PushClipCommand(new Rect(0f, 0f, 50f, 50f)), Panel, Bar, new PopClipCommand()], [new Rect(0f, 0f, Width, Height)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RepaintsWhereAFrameChanged(string change, DrawCommand[] before, DrawCommand[] now, Rect[] mustRepaint)
    {
        var changes = new InterfaceChanges();
        changes.Update(before, Width, Height, _ => 0);
        changes.Update(now, Width, Height, _ => 0);
        if (mustRepaint.Length == 0) Assert.True(changes.Dirty.Count == 0, $"{change}: repainted {string.Join(", ", changes.Dirty)}");
        foreach (var rect in mustRepaint) Assert.True(Covers(changes.Dirty, rect), $"{change}: {rect} is not repainted (repainted: {string.Join(", ", changes.Dirty)})");
        // The picture is laid over the scene wherever this frame's commands reach.
        foreach (var command in now)
            if (InterfaceChanges.Bounds(command) is { } bounds && command is not PushClipCommand)
                Assert.True(Covers(changes.Covered, Clamp(bounds)), $"{change}: {command} is not laid over the scene");
    }

    [Fact]
    public void APictureChangedInPlaceRepaintsItsRectangleAndAFreshStartRepaintsEverything()
    {
        var changes = new InterfaceChanges();
        var version = 1;
        changes.Update([Panel, Icon], Width, Height, _ => version);
        Assert.Equal([new Rect(0f, 0f, Width, Height)], changes.Dirty);

        version = 2;
        changes.Update([Panel, Icon], Width, Height, _ => version);
        Assert.True(Covers(changes.Dirty, Icon.Rect), $"the changed picture is not repainted: {string.Join(", ", changes.Dirty)}");
        Assert.False(Covers(changes.Dirty, Panel.Rect), "the panel beside it was repainted too");

        changes.Update([Panel, Icon], Width, Height - 20, _ => version);
        Assert.Equal([new Rect(0f, 0f, Width, Height - 20)], changes.Dirty);
        // Without this, a second identical frame would have nothing to repaint.
        changes.Forget();
        changes.Update([Panel, Icon], Width, Height - 20, _ => version);
        Assert.Equal([new Rect(0f, 0f, Width, Height - 20)], changes.Dirty);
    }

    [Fact]
    public void ManyScatteredChangesAreRepaintedAsOneRectangleRoundThem()
    {
        // Twelve separate squares in steps of 100 and 50 run from (0, 0) to (1120, 570), inside
        // the screen, so the one rectangle must reach that far.
        var before = Enumerable.Range(0, 12).Select(i => (DrawCommand)new RectCommand(new Rect(i * 100f, i * 50f, 20f, 20f), Paper, 0f, 0f, default)).ToArray();
        var now = before.Select(c => (DrawCommand)((RectCommand)c with { Fill = PColor.Black })).ToArray();
        var changes = new InterfaceChanges();
        changes.Update(before, Width, Height, _ => 0);
        changes.Update(now, Width, Height, _ => 0);
        var region = Assert.Single(changes.Dirty);
        foreach (var command in now) Assert.True(Covers([region], ((RectCommand)command).Rect), $"{command} is outside {region}");
    }

    /// <summary>
    /// Cuts a rectangle to the screen, beyond which no pixel needs covering. One wholly outside
    /// comes out with a negative size; Covers then finds no pixel to check and returns true.
    /// </summary>
    private static Rect Clamp(Rect r)
    {
        var x = MathF.Max(0f, r.X);
        var y = MathF.Max(0f, r.Y);
        return new Rect(x, y, MathF.Min(Width, r.XMax) - x, MathF.Min(Height, r.YMax) - y);
    }

    /// <summary>Whether every pixel of <paramref name="rect"/> lies in one of the rectangles.</summary>
    private static bool Covers(IEnumerable<Rect> rects, Rect rect)
    {
        var list = rects.ToList();
        // Each pixel the rectangle touches is tested at its centre. The bar's last is 665, whose
        // centre 665.5 lies beyond the edge at 665.15, so a repainted rectangle has to be rounded
        // outward to pass. Different pixels may lie in different rectangles.
        for (var y = (int)rect.Y; y < (int)MathF.Ceiling(rect.YMax); y++)
            for (var x = (int)rect.X; x < (int)MathF.Ceiling(rect.XMax); x++)
                if (!list.Any(r => r.Contains(new Vector2(x + 0.5f, y + 0.5f)))) return false;
        return true;
    }
}
