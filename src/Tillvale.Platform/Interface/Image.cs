using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A panel or picture: a rectangle in <see cref="Graphic.Color"/> with rounded corners and a border, or
/// <see cref="Texture"/> tinted by the colour. A clear image still takes pointers, which makes an
/// invisible touch area.
/// </summary>
public class Image : Graphic
{
    public ITexture? Texture;
    public float CornerRadius;
    public float BorderWidth;
    public Color BorderColor = Color.Clear;

    /// <summary>Keeps the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect;

    /// <summary>Draws a soft shadow under the rectangle, for panels that float over the scene.</summary>
    public bool DropShadow;

    protected internal override void Emit(DrawContext context)
    {
        var rect = ScreenRect;
        var scale = context.Scale;
        var radius = CornerRadius * scale;
        if (DropShadow)
            context.Rect(rect.Offset(new(0f, Theme.ShadowOffset * scale)), Theme.Shadow, radius);
        var color = CurrentColor;
        if (Texture is null)
        {
            context.Rect(rect, color, radius, BorderWidth * scale, BorderColor);
            return;
        }
        context.Image(PreserveAspect ? Fit(rect, Texture) : rect, Texture, color);
        if (BorderWidth > 0f) context.Rect(rect, Color.Clear, radius, BorderWidth * scale, BorderColor);
    }

    /// <summary>The largest rectangle with the texture's proportions centred in <paramref name="rect"/>.</summary>
    public static Rect Fit(Rect rect, ITexture texture)
    {
        var aspect = texture.Width / (float)texture.Height;
        var width = MathF.Min(rect.Width, rect.Height * aspect);
        var height = width / aspect;
        return new Rect(rect.X + (rect.Width - width) / 2f, rect.Y + (rect.Height - height) / 2f, width, height);
    }
}
