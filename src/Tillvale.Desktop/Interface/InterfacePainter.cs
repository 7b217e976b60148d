using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using ITexture = Tillvale.Platform.Rendering.ITexture;
using PColor = Tillvale.Platform.Rendering.Color;
using PTexture = Tillvale.Platform.Rendering.Texture;

namespace Tillvale.Desktop.Interface;

/// <summary>
/// Draws the frame's interface with raylib, over the 3D scene: rounded panels, pictures, text and
/// clipping, in the order the interface listed them. The renderer calls <see cref="Paint"/> after it
/// drew the scene and ran the immediate-mode pass, inside its drawing of the frame.
/// </summary>
public static class InterfacePainter
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Frames a picture may go unused before its GPU copy is freed.</summary>
    private const int UnusedFramesBeforeFree = 600;

    private static readonly Dictionary<PTexture, (Texture2D Gpu, int Version, long LastUsed)> Textures = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<Rect> Clips = new();
    private static readonly List<PTexture> Unused = new();
    private static InterfaceFonts? fonts;
    private static long frame;

    /// <summary>The atlas the last text came from, and the texture shapes are drawn with now.</summary>
    private static uint textTexture;
    private static uint shapesTexture;
    private static Texture2D blankShapes;
    private static Rectangle blankShapesRect;

    /// <summary>
    /// Where pictures the interface does not upload itself come from (render targets): the renderer
    /// sets this to its own lookup. Without it such pictures are not drawn.
    /// </summary>
    public static Func<ITexture, Texture2D?>? TextureSource { get; set; }

    /// <summary>Starts rasterising the fonts, so they are ready by the first frame; the host calls it before it opens the window.</summary>
    public static void PrepareFonts(Engine engine) => fonts ??= InterfaceFonts.Load(engine.Log);

    /// <param name="profile">When set, the layout of the interface is timed into it apart from its drawing.</param>
    public static void Paint(Engine engine, FrameProfile? profile = null)
    {
        var fonts = InterfacePainter.fonts ??= InterfaceFonts.Load(engine.Log);
        if (!ReferenceEquals(Ui.TextMeasurer(engine), fonts)) Ui.SetTextMeasurer(engine, fonts);
        frame++;
        var list = Ui.BuildDrawList(engine);
        profile?.Mark("layout");
        Clips.Clear();
        blankShapes = Raylib.GetShapesTexture();
        blankShapesRect = Raylib.GetShapesTextureRectangle();
        shapesTexture = blankShapes.Id;
        textTexture = 0;
        // Index loops: the painter runs every frame and should not allocate.
        var commands = list.Commands;
        for (var n = 0; n < commands.Count; n++)
        {
            switch (commands[n])
            {
                case RectCommand r: DrawRect(r, n + 1 < commands.Count && commands[n + 1] is RectCommand over ? Uncovered(r, over) : r.Rect); break;
                case CircleCommand c: DrawCircle(c); break;
                case TextCommand t: DrawText(t); break;
                case ImageCommand i: DrawImage(i); break;
                case PushClipCommand p: PushClip(p.Rect); break;
                case PopClipCommand: PopClip(); break;
            }
        }
        if (Clips.Count > 0) Raylib.EndScissorMode();
        Clips.Clear();
        Raylib.SetShapesTexture(blankShapes, blankShapesRect);
        FreeUnused();
    }

    /// <summary>Frees the fonts and pictures; the renderer calls this before it closes the window.</summary>
    public static void Unload()
    {
        foreach (var entry in Textures.Values) Raylib.UnloadTexture(entry.Gpu);
        Textures.Clear();
        fonts?.Dispose();
        fonts = null;
    }

    /// <summary>
    /// Shapes take their white from the atlas of the text before them, where it has one, so a panel and
    /// its label go to the GPU in one draw instead of one each.
    /// </summary>
    private static void ShapesAfterText()
    {
        if (fonts!.TryGetWhite(textTexture, out var white))
        {
            if (shapesTexture == textTexture) return;
            Raylib.SetShapesTexture(white.Atlas, white.Pixel);
            shapesTexture = textTexture;
        }
        else if (shapesTexture != blankShapes.Id)
        {
            Raylib.SetShapesTexture(blankShapes, blankShapesRect);
            shapesTexture = blankShapes.Id;
        }
    }

    /// <summary>
    /// The part of a rectangle that is still seen once <paramref name="over"/> is drawn on it. A drop
    /// shadow is the panel above it moved down: when that panel is opaque it hides all of the shadow
    /// but a band along the bottom, so only the band (the shadow's bottom corners and a little more)
    /// is drawn, with the shadow's own corners, and the picture stays the same.
    /// </summary>
    private static Rect Uncovered(RectCommand shadow, RectCommand over)
    {
        var rect = shadow.Rect;
        var panel = over.Rect;
        var drop = rect.Y - panel.Y;
        var radius = MathF.Min(shadow.Radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (over.Fill.A < 1f || drop <= 0f || shadow.BorderWidth > 0f || over.Radius != shadow.Radius
            || panel.X != rect.X || panel.Width != rect.Width || panel.Height != rect.Height)
            return rect;
        // The band's own top corners must fall where the panel covers the full width.
        var band = 2f * radius + drop + 1f;
        if (panel.Height < band + radius) return rect;
        return new Rect(rect.X, rect.YMax - band, rect.Width, band);
    }

    private static void DrawRect(RectCommand command, Rect rect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        ShapesAfterText();
        var radius = MathF.Min(command.Radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (command.Fill.A > 0f)
        {
            if (radius < 0.5f) Raylib.DrawRectangleRec(ToRaylib(rect), ToRaylib(command.Fill));
            else Raylib.DrawRectangleRounded(ToRaylib(rect), Roundness(rect, radius), Segments(radius), ToRaylib(command.Fill));
        }
        if (command.BorderWidth <= 0f || command.BorderColor.A <= 0f) return;
        // Raylib draws the line outside the rectangle it is given, so the border goes round the inset rectangle.
        var inner = rect.Inset(command.BorderWidth);
        var innerRadius = MathF.Max(0f, radius - command.BorderWidth);
        Raylib.DrawRectangleRoundedLinesEx(ToRaylib(inner), Roundness(inner, innerRadius), Segments(radius), command.BorderWidth, ToRaylib(command.BorderColor));
    }

    private static void DrawCircle(CircleCommand command)
    {
        ShapesAfterText();
        var segments = Math.Clamp((int)(command.Radius * 1.5f), 24, 96);
        if (command.InnerRadius > 0f)
            Raylib.DrawRing(command.Center, command.InnerRadius, command.Radius, 0f, 360f, segments, ToRaylib(command.Color));
        else
            Raylib.DrawCircleSector(command.Center, command.Radius, 0f, 360f, segments, ToRaylib(command.Color));
    }

    private static void DrawText(TextCommand command)
    {
        var clipped = !Contains(Clips.Count > 0 ? Clips.Peek() : null, command.Clip);
        if (clipped) PushClip(command.Clip);
        var runs = command.Runs;
        for (var i = 0; i < runs.Count; i++)
            textTexture = fonts!.Draw(runs[i].Text, runs[i].Position, command.FontSize, runs[i].Bold, ToRaylib(runs[i].Color));
        if (clipped) PopClip();
    }

    private static void DrawImage(ImageCommand command)
    {
        Texture2D? found = command.Texture is PTexture texture ? Upload(texture) : TextureSource?.Invoke(command.Texture);
        if (found is not { } gpu || gpu.Id == 0) return;
        var s = command.Source;
        // Pictures sit in GPU memory bottom row first; a negative source height turns them upright.
        var source = new Rectangle(s.X * gpu.Width, (1f - s.Y - s.Height) * gpu.Height, s.Width * gpu.Width, -s.Height * gpu.Height);
        if (!command.AlphaBlend)
        {
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        Raylib.DrawTexturePro(gpu, source, ToRaylib(command.Rect), Vector2.Zero, 0f, ToRaylib(command.Tint));
        if (!command.AlphaBlend) Raylib.EndBlendMode();
    }

    private static unsafe Texture2D Upload(PTexture texture)
    {
        if (Textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            Textures[texture] = entry with { LastUsed = frame };
            return entry.Gpu;
        }
        if (entry.Gpu.Id != 0) Raylib.UnloadTexture(entry.Gpu);
        var image = Raylib.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var bytes = (byte*)image.Data;
        var pixels = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = ToRaylib(pixels[i]);
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Textures[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    private static void FreeUnused()
    {
        Unused.Clear();
        foreach (var (texture, entry) in Textures)
            if (frame - entry.LastUsed > UnusedFramesBeforeFree) Unused.Add(texture);
        foreach (var texture in Unused)
        {
            Raylib.UnloadTexture(Textures[texture].Gpu);
            Textures.Remove(texture);
        }
    }

    private static void PushClip(Rect rect)
    {
        var clip = Clips.Count > 0 ? Clips.Peek().Intersect(rect) : rect;
        Clips.Push(clip);
        Scissor(clip);
    }

    private static void PopClip()
    {
        if (Clips.Count == 0) return;
        Clips.Pop();
        if (Clips.Count > 0) Scissor(Clips.Peek());
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rect clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    private static bool Contains(Rect? outer, Rect inner) =>
        outer is { } o && inner.X >= o.X && inner.Y >= o.Y && inner.XMax <= o.XMax && inner.YMax <= o.YMax;

    private static float Roundness(Rect rect, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 24);

    private static Rectangle ToRaylib(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static Raylib_cs.Color ToRaylib(PColor color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
