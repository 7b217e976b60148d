/*
 * Checks where widgets land on screens of different sizes and what their text turns into when
 * drawn. The layout tests place panels in canvas units, force a layout without stepping the host,
 * and compare ScreenRect with rectangles worked out by hand. The text tests follow rich text from
 * RichText.Parse, which splits it into coloured spans, to the runs of a TextCommand in the draw
 * list. The rest read the same draw list for group transparency and for the immediate-mode pass,
 * whose order of commands is the order of painting.
 */
using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Interface;

public class LayoutAndTextTests
{
    /// <summary>
    /// The canvas is laid out for 1280 × 720, where one unit is one pixel. At 1920 × 1080 the scale
    /// is 1.5: the badge grows from 200 × 100 to 300 × 150, its margin from 20 to 30, and its left
    /// edge is 1920 − 30 − 300 = 1590.
    /// </summary>
    public static TheoryData<float, float, Rect, Rect, Rect, Rect> Screens => new()
    {
        // Window; then a top-right badge, a bottom-centre bar, a stretched header and a centred dialog.
        { 1280, 720, new(1060, 20, 200, 100), new(440, 640, 400, 60), new(16, 16, 1248, 80), new(340, 160, 600, 400) },
        { 1920, 1080, new(1590, 30, 300, 150), new(660, 960, 600, 90), new(24, 24, 1872, 120), new(510, 240, 900, 600) },
        // A taller window would scale by the blend of width and height (√(1 × 1.6) ≈ 1.265), but then the reference
        // width would no longer fit: it keeps the width's scale of 1.
        { 1280, 1152, new(1060, 20, 200, 100), new(440, 1072, 400, 60), new(16, 16, 1248, 80), new(340, 376, 600, 400) },
        // A narrow window shows the whole reference width at half size; nothing overlaps its neighbour.
        { 640, 720, new(530, 10, 100, 50), new(220, 680, 200, 30), new(8, 8, 624, 40), new(170, 260, 300, 200) },
        // A wide one is held to the height's scale (1.5), not the blend (≈ 1.73).
        { 2560, 1080, new(2560 - 330, 30, 300, 150), new(980, 960, 600, 90), new(24, 24, 2512, 120), new(830, 240, 900, 600) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchoredPanelsLandWhereTheyShouldAtEachWindowSize(float width, float height, Rect badge, Rect bar, Rect header, Rect dialog)
    {
        using var ui = new InterfaceFixture(new Vector2(width, height));
        // The first argument of Place serves as both anchor and pivot, with Y running downwards:
        // (1, 0) ties the panel's top-right corner to that of the canvas. Offsets therefore point
        // inwards as negative X on the right and negative Y at the bottom.
        var badgeRect = Widgets.Panel(ui.Root, "badge").RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        var barRect = Widgets.Panel(ui.Root, "bar").RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(400, 60));
        var headerRect = Widgets.Panel(ui.Root, "header").RectTransform.Stretch(16, 16, 16, 0);
        // Pulls the bottom anchor up to the top edge, so the header stretches in X only. SizeDelta
        // then means two things: −32 is taken off the parent's width (1280 − 32 = 1248), while 80
        // is the height itself. With the pivot in the middle, X 0 leaves 16 on either side.
        headerRect.AnchorMax = new Vector2(1, 0);
        headerRect.Pivot = new Vector2(0.5f, 0);
        headerRect.AnchoredPosition = new Vector2(0, 16);
        headerRect.SizeDelta = new Vector2(-32, 80);
        var dialogRect = Widgets.Panel(ui.Root, "dialog").RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        Ui.ForceLayout(ui.Engine);

        AssertNear(badge, badgeRect.ScreenRect);
        AssertNear(bar, barRect.ScreenRect);
        AssertNear(header, headerRect.ScreenRect);
        AssertNear(dialog, dialogRect.ScreenRect);
    }

    [Fact]
    public void StretchedChildrenKeepTheirMarginsInsideTheirParent()
    {
        using var ui = new InterfaceFixture(new Vector2(1920, 1080));
        var panel = Widgets.Panel(ui.Root, "panel");
        panel.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        var inner = Widgets.Rect(panel.Transform, "inner").Stretch(10, 20, 30, 40);
        Ui.ForceLayout(ui.Engine);
        // At scale 1.5 the panel is (150, 150, 600, 450). The margins are left, top, right and
        // bottom, so the child starts at 150 + 15 and 150 + 30, and measures 600 − 60 by 450 − 90.
        AssertNear(new Rect(165, 180, 540, 360), inner.ScreenRect);
    }

    /// <summary>
    /// Each expected run is written as text|colour|weight, the form the test builds from the parsed
    /// spans. White is the base colour passed to Parse, so it marks text outside any colour tag.
    /// </summary>
    public static TheoryData<string, string[]> RichTexts => new()
    {
        { "plain", ["plain|white|regular"] },
        { "<color=lime>85%</color>", ["85%|lime|regular"] },
        { "Condition: <color=\"yellow\">60%</color> ok", ["Condition: |white|regular", "60%|yellow|regular", " ok|white|regular"] },
        { "<color=red>a<color=lightblue>b</color>c</color>", ["a|red|regular", "b|lightblue|regular", "c|red|regular"] },
        { "<b>Bold</b> <color=magenta>x</color>", ["Bold|white|bold", " |white|regular", "x|magenta|regular"] },
        { "<color=#ff8000>hex</color>", ["hex|#ff8000|regular"] },
        // What cannot be read stays as written; a closing tag without an opening one is dropped.
        { "<color=nope>x</color> a < b", ["<color=nope>x a < b|white|regular"] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void RichTextIsReadIntoColouredRuns(string text, string[] expected)
    {
        var spans = RichText.Parse(text, Color.White);
        Assert.Equal(expected, spans.Select(s => $"{s.Text}|{Name(s.Color)}|{(s.Bold ? "bold" : "regular")}"));
    }

    /// <summary>
    /// The flag picks the surface: true for a label on the dark panels, false for one on paper.
    /// Magenta and lightblue are checked on dark only.
    /// </summary>
    public static TheoryData<string, bool> NamedColours => new()
    {
        { "lime", false }, { "yellow", false }, { "red", false },
        { "lime", true }, { "yellow", true }, { "red", true }, { "magenta", true }, { "lightblue", true },
    };

    /// <summary>A label in ink stands on the paper cards; one in paper stands on the dark panels. Each named colour must read there.</summary>
    [Theory]
    [MemberData(nameof(NamedColours))]
    public void NamedColoursAreDrawnInThemeTonesThatReadOnTheLabelsSurface(string name, bool onDark)
    {
        using var ui = new InterfaceFixture();
        // The label's own colour decides which tones its named colours get; the surface is never
        // drawn here and serves only to measure the contrast.
        var (ink, surface) = onDark ? (Theme.Paper, Theme.Night) : (Theme.Ink, Theme.Paper);
        var label = Widgets.Label(ui.Root, "l", $"Condition: <color={name}>60%</color>", 20, ink);
        label.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        ui.Settle();

        var run = Assert.Single(Assert.Single(Ui.BuildDrawList(ui.Engine).Commands.OfType<TextCommand>()).Runs, r => r.Text == "60%");
        Assert.True(Contrast(run.Color, surface) >= 4.5f, $"{name} on {(onDark ? "dark" : "paper")}: {Contrast(run.Color, surface):F2}:1");
        // A tone equal to the label's own colour would pass the contrast check and yet highlight
        // nothing.
        Assert.NotEqual(ink, run.Color);
        Assert.Equal("Condition: 60%", string.Concat(RichText.Parse(label.Text, ink).Select(s => s.Text)));
    }

    /// <summary>
    /// Contrast ratio as WCAG defines it: channels are made linear, weighted into a luminance, and
    /// the lighter is divided by the darker after adding 0.05 to both. The order of the arguments
    /// does not matter. Equal colours give 1, black on white gives 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void ALabelDrawsItsRichTextRunsInTheirColoursAndWrapsToItsWidth()
    {
        using var ui = new InterfaceFixture();
        var label = Widgets.Label(ui.Root, "l", "Engine <color=lime>100%</color> and a long tail of words that cannot fit on one line", 20);
        label.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        // With shrinking off, the long text has to fit by wrapping, which is what the line count
        // below relies on.
        label.ShrinkToFit = false;
        ui.Settle();

        var text = Assert.Single(Ui.BuildDrawList(ui.Engine).Commands.OfType<TextCommand>());
        var lime = Assert.Single(text.Runs, r => r.Text == "100%");
        Assert.Equal(Theme.ToneOf("lime", Theme.Ink), lime.Color);
        Assert.All(text.Runs.Where(r => r.Text != "100%"), r => Assert.Equal(Theme.Ink, r.Color));
        // Runs on one line share their Y, so the distinct values count the lines.
        var lines = text.Runs.Select(r => r.Position.Y).Distinct().Count();
        Assert.True(lines >= 2, $"expected wrapping, got {lines} line(s)");
        // The label's right edge is at 100 + 300 = 400; half a pixel is allowed for rounding.
        Assert.All(text.Runs, r => Assert.True(r.Position.X + r.Width <= 400.5f, $"'{r.Text}' overflows"));
    }

    [Fact]
    public void ATranslatedLabelFollowsTheLanguage()
    {
        using var ui = new InterfaceFixture();
        var label = Widgets.Label(ui.Root, "l", "");
        label.Term = "language-name";
        Assert.Equal("English", label.Text);
        // The copy is taken while the language is English, so its Russian text shows that it kept
        // the term and follows later changes by itself, not just the text it was copied with.
        var copy = ui.Engine.Copy(label, ui.Root);
        ui.Engine.Localization.CurrentLanguage = "ru";
        Assert.Equal(("Русский", "Русский"), (label.Text, copy.Text));
        ui.Engine.Localization.CurrentLanguage = "en";
    }

    [Fact]
    public void GroupTransparencyFadesEverythingUnderIt()
    {
        using var ui = new InterfaceFixture();
        var panel = Widgets.Panel(ui.Root, "panel", Theme.Paper);
        // Without the shadow the panel yields one RectCommand, which Single below depends on.
        panel.DropShadow = false;
        Widgets.Label(panel.Transform, "l", "hi");
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Settle();

        var commands = Ui.BuildDrawList(ui.Engine).Commands;
        // The group's alpha reaches both the panel's own fill and the text of its child.
        Assert.Equal(0.5f, commands.OfType<RectCommand>().Single().Fill.A, 3);
        Assert.Equal(0.5f, commands.OfType<TextCommand>().Single().Runs[0].Color.A, 3);
    }

    [Fact]
    public void TheImmediateModePassDrawsOverTheInterfaceForItsFrameOnly()
    {
        using var ui = new InterfaceFixture();
        Widgets.Panel(ui.Root, "panel");
        var readout = ui.Engine.Create("fps").AddComponent<Readout>();
        ui.Settle();

        var commands = Ui.BuildDrawList(ui.Engine).Commands;
        // The last two commands must be the readout's, in the order OnGui issued them: whatever
        // comes later in the list is painted over what came before.
        Assert.IsType<TextCommand>(commands[^2]);
        Assert.IsType<ImageCommand>(commands[^1]);
        Assert.Equal("16.7 ms", string.Concat(((TextCommand)commands[^2]).Runs.Select(r => r.Text)));
        var image = (ImageCommand)commands[^1];
        // ScaleToFit keeps the texture's shape: 128 × 256 already fills the height of the 256 ×
        // 256 box, so it stays at that size and is centred, (256 − 128) / 2 = 64 from the left.
        Assert.Equal(new Rect(64, 0, 128, 256), image.Rect);
        Assert.False(image.AlphaBlend);

        // Once disabled, the component issues no more commands, and the next frame's list must not
        // keep the old ones.
        readout.Enabled = false;
        ui.Host.Step();
        Assert.DoesNotContain(Ui.BuildDrawList(ui.Engine).Commands, c => c is ImageCommand);
    }

    /// <summary>
    /// Issues one label and one texture per OnGui call. The texture is deliberately half as wide as
    /// its box, so that scaling to fit shows in the resulting rectangle.
    /// </summary>
    private sealed class Readout : Component
    {
        private readonly Texture splat = new(128, 256);

        protected override void OnGui()
        {
            Gui.Label(Engine, new Rect(0, 0, Engine.Input.ScreenSize.X, 14), "16.7 ms", new GuiStyle { FontSize = 14, Bold = true, Color = Color.Green });
            Gui.DrawTexture(Engine, new Rect(0, 0, 256, 256), splat, ScaleMode.ScaleToFit, alphaBlend: false);
        }
    }

    /// <summary>
    /// Turns a colour back into the name used in the expected runs. A colour outside this list
    /// becomes lower-case hex, each channel rounded to 0–255, so #ff8000 comes back as written.
    /// </summary>
    private static string Name(Color c) =>
        c == Color.White ? "white" : c == Color.Lime ? "lime" : c == Color.Red ? "red" : c == Color.Magenta ? "magenta"
        : c == Color.LightBlue ? "lightblue" : Color.TryParse("yellow", out var y) && c == y ? "yellow"
        : $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}";

    private static void AssertNear(Rect expected, Rect actual)
    {
        // Scaled coordinates are floats, so edges may differ by less than a twentieth of a pixel.
        const float tolerance = 0.05f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
