using System.Numerics;
using System.Runtime.CompilerServices;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>A drawing request that needs the host's GPU: a copy between images, or a camera drawn on request.</summary>
public abstract record RenderCommand;

/// <summary>A part of an image in viewport units: 0..1 from the bottom-left.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Whole = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The whole pixels of a <paramref name="width"/> × <paramref name="height"/> image that lie within
    /// <paramref name="radius"/> of the segment from <paramref name="from"/> to <paramref name="to"/>
    /// (all in viewport units), with a pixel to spare against rounding, clipped to the image; null
    /// when none of it is on the image.
    /// </summary>
    public static ViewportRect? AroundStroke(Vector2 from, Vector2 to, float radius, int width, int height)
    {
        var low = Vector2.Min(from, to) - new Vector2(radius);
        var high = Vector2.Max(from, to) + new Vector2(radius);
        var x0 = Math.Max(0, (int)MathF.Floor(low.X * width) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(low.Y * height) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling(high.X * width) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling(high.Y * height) + 1);
        if (x1 <= x0 || y1 <= y0) return null;
        return new ViewportRect((float)x0 / width, (float)y0 / height, (float)(x1 - x0) / width, (float)(y1 - y0) / height);
    }
}

/// <summary>
/// Copies <paramref name="Source"/> into <paramref name="Destination"/> (the frame when null) through
/// <paramref name="Material"/>, or plainly when null; only the <paramref name="Region"/> of both when given.
/// </summary>
public sealed record BlitCommand(ITexture? Source, RenderTexture? Destination, Material? Material, ViewportRect? Region = null) : RenderCommand;

/// <summary>Draws <paramref name="Camera"/> into <paramref name="Target"/>, every object with <paramref name="Replacement"/> when given.</summary>
public sealed record RenderCameraCommand(Camera Camera, RenderTexture Target, Shader? Replacement) : RenderCommand;

/// <summary>
/// A step that runs after a camera has drawn: it gets the camera's image and must fill the
/// destination (a plain copy passes the image on). Components on the camera's object implement it.
/// </summary>
public interface IPostRenderStep
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}

/// <summary>
/// A step that draws over a camera's finished picture in place, after the camera and its image
/// steps; what it asks for (cameras drawn into targets, copies onto the frame) is drawn at once.
/// Components on the camera's object implement it. Cheaper than an image step, which copies the
/// whole picture twice.
/// </summary>
public interface IPostRenderOverlay
{
    /// <summary>False while there is nothing to draw; the host then skips the step.</summary>
    bool HasWork { get; }

    /// <summary>Draws over the picture, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    void OnRenderOverlay(int width, int height);
}

/// <summary>
/// What an engine's host draws: the enabled renderers, lights, cameras, outlines and atmosphere,
/// and the drawing requests made since the host last took them. Headless runs leave requests unread.
/// </summary>
public sealed class Graphics
{
    private const int MaxPendingCommands = 4096;
    private static readonly ConditionalWeakTable<Engine, Graphics> PerEngine = new();
    private readonly List<RenderCommand> commands = new();

    private Graphics() { }

    public List<MeshRenderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Outline> Outlines { get; } = new();
    public List<Atmosphere> Atmospheres { get; } = new();

    public static Graphics Of(Engine engine) => PerEngine.GetValue(engine, _ => new Graphics());

    /// <summary>
    /// Copies an image into a render target (or the frame), through a material's shader when given,
    /// over the whole image or only a region of it. The material's values are taken now, so it may
    /// be changed for the next copy at once.
    /// </summary>
    public static void Blit(Engine engine, ITexture? source, RenderTexture? destination, Material? material = null, ViewportRect? region = null) =>
        Of(engine).Add(new BlitCommand(source, destination, material is null ? null : new Material(material), region));

    /// <summary>Requests not yet drawn, oldest first; the host takes them and draws them in order.</summary>
    public List<RenderCommand> TakeCommands()
    {
        var taken = new List<RenderCommand>(commands);
        commands.Clear();
        return taken;
    }

    internal void Add(RenderCommand command)
    {
        // Without a host nobody takes requests: keep only the newest so a headless run stays small.
        if (commands.Count >= MaxPendingCommands) commands.RemoveAt(0);
        commands.Add(command);
    }
}
