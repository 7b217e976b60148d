using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Tests.Input;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using PColor = Tillvale.Platform.Rendering.Color;

namespace Tillvale.Desktop.Tests.Interface;

/// <summary>
/// The painter saves work (a shadow under an opaque panel is drawn only where it shows; shapes share
/// the text's atlas so they go in the same draw; a frame repaints only what changed in the picture
/// it keeps), and none of it may change the picture: its frame must match, pixel for pixel, the same
/// draw list painted plainly, every rectangle whole.
/// </summary>
[Collection(VirtualScreen.InProcessWindow)]
public sealed class InterfacePainterTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void PanelsShadowsAndLabelsPaintExactlyAsDrawnWhole()
    {
        using var host = new HeadlessHost();
        Build(host);
        host.Step();
        InWindow(() =>
        {
            var painted = Frame(() => InterfacePainter.Paint(host.Engine));
            AssertPaintedWhole(host, painted, image =>
            {
                // Not two blank frames: the paper of the tall panel and a shadow darker than the stripe under it.
                Assert.Equal((0xFB, 0xF5, 0xE8), Rgb(Raylib.GetImageColor(image, 150, 40)));
                Assert.True(Raylib.GetImageColor(image, 150, 222).G < Raylib.GetImageColor(image, 150, 240).G, "no shadow under the tall panel");
            });
        });
    }

    [Fact]
    public void AFrameThatChangedPaintsExactlyAsDrawnWholeWithNothingLeftOfTheFrameBefore()
    {
        using var host = new HeadlessHost();
        var canvas = Build(host);
        host.Step();
        InWindow(() =>
        {
            Raylib.UnloadImage(Frame(() => InterfacePainter.Paint(host.Engine)));
            // A panel moves and a label grows: where the wide panel was, the stripe under it shows again; where it went, its paper.
            canvas.Find("Wide")!.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(700f, 400f), new Vector2(320f, 90f), Vector2.Zero);
            canvas.Find("Tall")!.Find("Text")!.SceneObject.GetComponent<Label>()!.Text = "Farmer's guide, page two";
            host.Step();
            AssertPaintedWhole(host, Frame(() => InterfacePainter.Paint(host.Engine)), image =>
            {
                Assert.Equal((0xFB, 0xF5, 0xE8), Rgb(Raylib.GetImageColor(image, 860, 440)));
                Assert.NotEqual((0xFB, 0xF5, 0xE8), Rgb(Raylib.GetImageColor(image, 460, 80)));
            });
            // A see-through panel goes (every later command moves up a place) and a button's label changes.
            canvas.Find("Glass")!.SceneObject.SetActive(false);
            canvas.Find("Button")!.SceneObject.GetComponentInChildren<Label>()!.Text = "Got it, thanks";
            host.Step();
            AssertPaintedWhole(host, Frame(() => InterfacePainter.Paint(host.Engine)), _ => { });
            // A frame with nothing changed lays the same picture again.
            var again = Frame(() => InterfacePainter.Paint(host.Engine));
            AssertPaintedWhole(host, again, _ => { });
        });
    }

    /// <summary>A striped backdrop with opaque and see-through panels, labels and a button; returns the canvas.</summary>
    private static Platform.Scenes.Transform Build(HeadlessHost host)
    {
        host.Input.ScreenSize = new Vector2(Width, Height);
        var canvas = Widgets.Canvas(host.Engine, "Canvas").Transform;
        // A striped backdrop, so a shadow left out or drawn twice shows in the pixels.
        for (var i = 0; i < 8; i++)
            Widgets.Image(canvas, $"Stripe {i}", color: i % 2 == 0 ? new PColor(0.3f, 0.6f, 0.4f) : new PColor(0.7f, 0.5f, 0.3f))
                .RectTransform.Place(Vector2.Zero, new Vector2(i * 160f, 0f), new Vector2(160f, Height));
        // Opaque panels of several shapes, each with its label; a button; a see-through panel whose shadow shows through it;
        // and a panel too short for its corners, whose shadow is drawn whole.
        Panel(canvas, "Tall", new Vector2(20f, 20f), new Vector2(260f, 200f), null, "Farmer's guide");
        Panel(canvas, "Wide", new Vector2(300f, 40f), new Vector2(320f, 90f), null, "Rank 1 · 0/1000");
        Panel(canvas, "Glass", new Vector2(300f, 160f), new Vector2(200f, 120f), new PColor(1f, 1f, 1f, 0.55f), "Seen through");
        Panel(canvas, "Thin", new Vector2(520f, 160f), new Vector2(100f, 24f), null, "");
        Widgets.Button(canvas, "Button", "Got it").GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40f, 300f), new Vector2(220f, 56f));
        return canvas;
    }

    private static void InWindow(Action run)
    {
        using var screen = VirtualScreen.Start();
        screen.ShowThisProcessHere();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "painter");
        try
        {
            run();
        }
        finally
        {
            InterfacePainter.Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Checks the painted frame against the same draw list painted plainly, pixel for pixel, then the extra checks; frees the frame.</summary>
    private static void AssertPaintedWhole(HeadlessHost host, Raylib_cs.Image painted, Action<Raylib_cs.Image> more)
    {
        using var fonts = InterfaceFonts.Load(new Platform.Services.Log(null, echoToConsole: false));
        var whole = Frame(() => PaintWhole(Ui.BuildDrawList(host.Engine), fonts));
        try
        {
            var differing = new List<string>();
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    if (Raylib.GetImageColor(painted, x, y) is var a && Raylib.GetImageColor(whole, x, y) is var b && (a.R, a.G, a.B) != (b.R, b.G, b.B))
                        differing.Add($"({x}, {y}): {a.R},{a.G},{a.B} against {b.R},{b.G},{b.B}");
            Assert.True(differing.Count == 0, $"{differing.Count} pixels differ, e.g. {string.Join("; ", differing.Take(8))}");
            more(painted);
        }
        finally
        {
            Raylib.UnloadImage(painted);
            Raylib.UnloadImage(whole);
        }
    }

    private static void Panel(Platform.Scenes.Transform canvas, string name, Vector2 at, Vector2 size, PColor? colour, string text)
    {
        var panel = Widgets.Panel(canvas, name, colour);
        panel.RectTransform.Place(Vector2.Zero, at, size, Vector2.Zero);
        if (text.Length > 0) Widgets.Label(panel.Transform, "Text", text).RectTransform.Stretch(12f, 4f, 12f, 4f);
    }

    private static Raylib_cs.Image Frame(Action paint)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        paint();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>The draw list with raylib's plain calls: every rectangle whole, with the blank shapes texture.</summary>
    private static void PaintWhole(DrawList list, InterfaceFonts fonts)
    {
        foreach (var command in list.Commands)
            switch (command)
            {
                case RectCommand r:
                    Assert.True(r.BorderWidth <= 0f, "the plain painter here draws no borders");
                    var radius = MathF.Min(r.Radius, MathF.Min(r.Rect.Width, r.Rect.Height) / 2f);
                    var rect = new Rectangle(r.Rect.X, r.Rect.Y, r.Rect.Width, r.Rect.Height);
                    var colour = new Raylib_cs.Color(Byte(r.Fill.R), Byte(r.Fill.G), Byte(r.Fill.B), Byte(r.Fill.A));
                    if (radius < 0.5f) Raylib.DrawRectangleRec(rect, colour);
                    else Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f), Math.Clamp((int)(radius / 2f), 6, 24), colour);
                    break;
                case TextCommand t:
                    foreach (var run in t.Runs)
                        fonts.Draw(run.Text, run.Position, t.FontSize, run.Bold, new Raylib_cs.Color(Byte(run.Color.R), Byte(run.Color.G), Byte(run.Color.B), Byte(run.Color.A)));
                    break;
                default:
                    Assert.Fail($"the plain painter here draws rectangles and text only, not {command}");
                    break;
            }
    }

    private static (int, int, int) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
