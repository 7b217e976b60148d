using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Desktop.Tests.Input;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Rendering;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// The game of a headless host drawn by the real renderer into a 1280 × 720 window on a virtual
/// screen, in this process. The window library holds one window a process and the game's managers
/// live in static slots, so tests that use it share <see cref="ProgramWarmUpTests.Collection"/>.
/// </summary>
internal static class GameWindow
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Runs <paramref name="body"/> with the host's frames drawn into the window, and closes it afterwards.</summary>
    public static void Run(HeadlessHost host, string title, Action<RaylibRenderer> body)
    {
        host.Input.ScreenSize = new Vector2(Width, Height);
        host.FrameTime = 1f / 60f;
        using var screen = VirtualScreen.Start();
        screen.ShowThisProcessHere();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        var renderer = new RaylibRenderer(host.Engine.Log);
        host.Engine.Renderer = renderer;
        InterfacePainter.TextureSource = t => t is RenderTexture target ? renderer.Resources.TextureOf(target) : null;
        try
        {
            body(renderer);
        }
        finally
        {
            host.Engine.Renderer = null;
            InterfacePainter.TextureSource = null;
            InterfacePainter.Unload();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws frames until <paramref name="done"/> holds after one (at most <paramref name="limit"/>); says
    /// whether it did. <paramref name="done"/> runs before the frame is shown, so it may read it.
    /// </summary>
    public static bool Frames(HeadlessHost host, Func<bool> done, int limit = 600)
    {
        for (var i = 0; i < limit; i++)
        {
            Raylib.BeginDrawing();
            host.Step();
            var finished = done();
            Raylib.EndDrawing();
            if (finished) return true;
        }
        return false;
    }
}
