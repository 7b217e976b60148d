using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Platform.Hosting;

namespace Tillvale.Bench;

/// <summary>
/// The window benches' window: 1280 × 720 with no frame-rate cap, and a host drawn into it through the
/// game's renderer. Needs a display: run the benches that use it under xvfb-run.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private BenchWindow(HeadlessHost host)
    {
        Host = host;
        Renderer = new RaylibRenderer(host.Engine.Log);
        host.Engine.Renderer = Renderer;
    }

    public HeadlessHost Host { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Opens the window, then starts the host with <paramref name="start"/> and draws it there.</summary>
    public static BenchWindow Open(string title, Func<HeadlessHost> start)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        Raylib.SetTargetFPS(0);
        var host = start();
        host.Input.ScreenSize = new Vector2(Width, Height);
        return new BenchWindow(host);
    }

    /// <summary>One frame of the game, drawn.</summary>
    public void Frame()
    {
        Raylib.BeginDrawing();
        Host.Step();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Host.Dispose();
        Raylib.CloseWindow();
    }
}
