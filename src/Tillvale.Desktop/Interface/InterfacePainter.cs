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
/// clipping, in the order the interface listed them. Inside its drawing of the frame, the renderer
/// calls <see cref="Prepare"/> after the immediate-mode pass and before the scene, and <see cref="Lay"/>
/// after the scene; <see cref="Paint"/> does both at once.
/// The interface is painted into a picture of its own, kept from frame to frame: only the parts a
/// frame changed are painted again, and the picture is laid over the 3D scene where the interface
/// covers it. It holds colour already weighted by coverage, so laying it over the scene gives what
/// painting straight onto the scene gives.
/// </summary>
public static class InterfacePainter
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Frames a picture may go unused before its GPU copy is freed.</summary>
    private const int UnusedFramesBeforeFree = 600;

    private static readonly Dictionary<PTexture, (Texture2D Gpu, int Version, long LastUsed)> Textures = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<Rect> Clips = new();
    private static readonly List<PTexture> Unused = new();
    private static InterfaceFonts? fonts;
    private static long frame;

    /// <summary>The interface painted so far, and what changed in the frame being painted.</summary>
    private static RenderTexture2D? painted;
    private static readonly InterfaceChanges Changes = new();

    /// <summary>Clips below this depth are the region being painted again, not the interface's own.</summary>
    private static int clipFloor;

    /// <summary>The commands prepared for this frame, and whether they were painted into the kept picture.</summary>
    private static IReadOnlyList<DrawCommand>? prepared;
    private static bool kept;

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

    /// <summary>Lays out and paints the frame's interface in one go, onto whatever is bound.</summary>
    /// <param name="profile">When set, the layout of the interface is timed into it apart from its drawing.</param>
    public static void Paint(Engine engine, FrameProfile? profile = null)
    {
        Prepare(engine, profile);
        Lay();
    }

    /// <summary>
    /// Lays out the frame's interface and paints what changed into the kept picture. The renderer
    /// calls it before it draws the 3D scene: a software rasteriser then paints the interface ahead
    /// of the scene, and laying the picture over the scene later waits for nothing.
    /// </summary>
    public static void Prepare(Engine engine, FrameProfile? profile = null)
    {
        var fonts = InterfacePainter.fonts ??= InterfaceFonts.Load(engine.Log);
        if (!ReferenceEquals(Ui.TextMeasurer(engine), fonts)) Ui.SetTextMeasurer(engine, fonts);
        frame++;
        var commands = Ui.BuildDrawList(engine).Commands;
        profile?.Mark("layout");
        blankShapes = Raylib.GetShapesTexture();
        blankShapesRect = Raylib.GetShapesTextureRectangle();
        prepared = commands;
        kept = Keepable(commands);
        if (kept) PaintChanges(commands);
        // A picture drawn this frame (a camera's target) or one that replaces what is under it is
        // painted straight onto the scene, and the kept picture is painted whole next time.
        else Changes.Forget();
        Raylib.SetShapesTexture(blankShapes, blankShapesRect);
    }

    /// <summary>Puts the prepared interface over what is bound (the scene on the screen).</summary>
    public static void Lay()
    {
        if (prepared is not { } commands) return;
        prepared = null;
        if (kept && painted is { } picture) LayKept(picture);
        else PaintCommands(commands, null);
        Raylib.SetShapesTexture(blankShapes, blankShapesRect);
        FreeUnused();
    }

    /// <summary>Frees the kept picture; the next frame paints the interface whole.</summary>
    private static void ReleasePainted()
    {
        Changes.Forget();
        if (painted is not { } picture) return;
        Raylib.UnloadRenderTexture(picture);
        painted = null;
    }

    /// <summary>
    /// Whether the frame's interface can be kept from frame to frame: every picture it shows is one
    /// the interface uploads itself (so its version says when it changed) and is blended.
    /// Marks those pictures used, so pictures kept on screen are not freed.
    /// </summary>
    private static bool Keepable(IReadOnlyList<DrawCommand> commands)
    {
        var keepable = true;
        for (var n = 0; n < commands.Count; n++)
        {
            if (commands[n] is not ImageCommand image) continue;
            if (image.Texture is PTexture texture && image.AlphaBlend)
            {
                if (Textures.TryGetValue(texture, out var entry)) Textures[texture] = entry with { LastUsed = frame };
            }
            else keepable = false;
        }
        return keepable;
    }

    /// <summary>Paints what changed since the last frame into the kept picture.</summary>
    private static void PaintChanges(IReadOnlyList<DrawCommand> commands)
    {
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        if (painted is not { } picture || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            ReleasePainted();
            picture = Raylib.LoadRenderTexture(width, height);
            painted = picture;
        }
        Changes.Update(commands, width, height, image => ((PTexture)image.Texture).Version);
        if (Changes.Dirty.Count == 0) return;
        Raylib.BeginTextureMode(picture);
        // Colour is weighted by each layer's coverage as it goes down, and coverage adds up in alpha.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var region in Changes.Dirty) PaintCommands(commands, region);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Lays the kept picture over what is bound, where the interface covers it.</summary>
    private static void LayKept(RenderTexture2D picture)
    {
        var height = picture.Texture.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var r in Changes.Covered)
        {
            // The picture sits bottom row first; a negative source height turns it upright.
            var source = new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(picture.Texture, source, ToRaylib(r), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Paints the commands in order, onto whatever is bound. With a region, only commands that reach
    /// into it are painted, clipped to it, over the region cleared to nothing.
    /// </summary>
    private static void PaintCommands(IReadOnlyList<DrawCommand> commands, Rect? region)
    {
        Clips.Clear();
        clipFloor = 0;
        Raylib.SetShapesTexture(blankShapes, blankShapesRect);
        shapesTexture = blankShapes.Id;
        textTexture = 0;
        if (region is { } only)
        {
            Clips.Push(only);
            clipFloor = 1;
            Scissor(only);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        }
        // Index loops: the painter runs every frame and should not allocate.
        for (var n = 0; n < commands.Count; n++)
        {
            var command = commands[n];
            if (region is { } r && command is not (PushClipCommand or PopClipCommand) && !InterfaceChanges.Touches(command, r)) continue;
            switch (command)
            {
                case RectCommand rect: DrawRect(rect, n + 1 < commands.Count && commands[n + 1] is RectCommand over ? Uncovered(rect, over) : rect.Rect); break;
                case CircleCommand c: DrawCircle(c); break;
                case TextCommand t: DrawText(t); break;
                case ImageCommand i: DrawImage(i); break;
                case PushClipCommand p: PushClip(p.Rect); break;
                case PopClipCommand: PopClip(); break;
            }
        }
        if (Clips.Count > 0) Raylib.EndScissorMode();
        Clips.Clear();
        clipFloor = 0;
    }

    /// <summary>Frees the fonts and pictures; the renderer calls this before it closes the window.</summary>
    public static void Unload()
    {
        ReleasePainted();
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
        if (Clips.Count <= clipFloor) return;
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
