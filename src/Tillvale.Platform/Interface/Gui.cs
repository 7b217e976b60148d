using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>How an immediate-mode label looks; sizes are in screen pixels.</summary>
public sealed record GuiStyle
{
    public float FontSize { get; init; } = Theme.TextBody;
    public Color Color { get; init; } = Color.White;
    public bool Bold { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    public bool Wrap { get; init; }
    public bool RichText { get; init; } = true;
}

/// <summary>How a picture fills an immediate-mode rectangle.</summary>
public enum ScaleMode { StretchToFill, ScaleToFit, ScaleAndCrop }

/// <summary>
/// The immediate-mode pass: components call these from <c>OnGui</c>, and what they draw lands on top of
/// the frame's interface. Rectangles are screen pixels with the origin at the top-left.
/// </summary>
public static class Gui
{
    private static readonly GuiStyle DefaultStyle = new();

    public static void Label(Engine engine, Rect rect, string text, GuiStyle? style = null)
    {
        style ??= DefaultStyle;
        var system = InterfaceSystem.Of(engine);
        system.GuiPass().AddText(text, style.RichText, rect, style.FontSize, style.Color, style.Bold, style.Alignment, style.Wrap, system.Measurer);
    }

    /// <summary>Draws a picture in <paramref name="rect"/>; <paramref name="imageAspect"/> (width / height, 0 for the texture's own) shapes fit and crop.</summary>
    public static void DrawTexture(Engine engine, Rect rect, ITexture texture, ScaleMode scaleMode = ScaleMode.StretchToFill, bool alphaBlend = true, float imageAspect = 0f)
    {
        var aspect = imageAspect > 0f ? imageAspect : texture.Width / (float)texture.Height;
        var target = rect;
        var source = new Rect(0f, 0f, 1f, 1f);
        var rectAspect = rect.Width / MathF.Max(1e-3f, rect.Height);
        if (scaleMode == ScaleMode.ScaleToFit)
        {
            var width = MathF.Min(rect.Width, rect.Height * aspect);
            var height = width / aspect;
            target = new Rect(rect.X + (rect.Width - width) / 2f, rect.Y + (rect.Height - height) / 2f, width, height);
        }
        else if (scaleMode == ScaleMode.ScaleAndCrop)
        {
            source = aspect > rectAspect
                ? new Rect((1f - rectAspect / aspect) / 2f, 0f, rectAspect / aspect, 1f)
                : new Rect(0f, (1f - aspect / rectAspect) / 2f, 1f, aspect / rectAspect);
        }
        InterfaceSystem.Of(engine).GuiPass().AddImage(target, texture, Color.White, source, alphaBlend);
    }

    /// <summary>A filled, optionally rounded rectangle.</summary>
    public static void Box(Engine engine, Rect rect, Color color, float radius = 0f) =>
        InterfaceSystem.Of(engine).GuiPass().AddRect(rect, color, radius, 0f, Color.Clear);
}
