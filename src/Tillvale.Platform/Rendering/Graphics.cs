using System.Runtime.CompilerServices;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>A drawing request that needs the host's GPU: a copy between images, or a camera drawn on request.</summary>
public abstract record RenderCommand;

/// <summary>Copies <paramref name="Source"/> into <paramref name="Destination"/> (the frame when null) through <paramref name="Material"/>, or plainly when null.</summary>
public sealed record BlitCommand(ITexture? Source, RenderTexture? Destination, Material? Material) : RenderCommand;

/// <summary>Draws <paramref name="Camera"/> into <paramref name="Target"/>, every object with <paramref name="Replacement"/> when given.</summary>
public sealed record RenderCameraCommand(Camera Camera, RenderTexture Target, Shader? Replacement) : RenderCommand;

/// <summary>
/// A step that runs after a camera has drawn: it gets the camera's image and must fill the
/// destination (a plain copy passes the image on). Components on the camera's object implement it.
/// </summary>
public interface IPostRenderStep
{
    /// <summary>False while the step would only pass the image on; the host then draws the camera straight to its place.</summary>
    bool HasWork => true;

    void OnRenderImage(RenderTexture source, RenderTexture destination);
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
    /// Copies an image into a render target (or the frame), through a material's shader when given.
    /// The material's values are taken now, so it may be changed for the next copy at once.
    /// </summary>
    public static void Blit(Engine engine, ITexture? source, RenderTexture? destination, Material? material = null) =>
        Of(engine).Add(new BlitCommand(source, destination, material is null ? null : new Material(material)));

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
