using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Desktop.Tests.Input;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Color = Raylib_cs.Color;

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

    /// <summary>One frame of the present state, without stepping the game: its pixels and draws.</summary>
    public static (Color[] Pixels, int Draws) Draw(HeadlessHost host, RaylibRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Render(host.Engine);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return (pixels, renderer.DrawCalls);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Clicks the button at <paramref name="path"/> as the player does, and draws the frames it takes.</summary>
    public static void Press(HeadlessHost host, string path)
    {
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == names[0] && o.Transform.Parent is null);
        var button = root.Transform.Find(string.Join('/', names[1..]))!.SceneObject.GetComponent<Selectable>()!;
        Assert.True(button.IsActiveAndEnabled, $"{path} is not showing");
        PressAt(host, button);
    }

    /// <summary>Clicks the middle of a showing button, and draws the frames it takes.</summary>
    public static void PressAt(HeadlessHost host, Selectable button)
    {
        Ui.ForceLayout(host.Engine);
        var rect = button.ScreenRect;
        host.Tap(new Vector2(rect.X + rect.Width / 2f, Height - (rect.Y + rect.Height / 2f)));
        Frames(host, () => false, 2);
    }

    /// <summary>A screen point (bottom-left origin) where the main camera sees the part first, over the orbit field.</summary>
    public static Vector2 PointOn(HeadlessHost host, PartProperty part)
    {
        var camera = Camera.Main(host.Engine)!;
        var bounds = part.GetComponent<BoxCollider>()!.Bounds;
        for (var i = 0; i < 125; i++)
        {
            var t = new Vector3(i % 5, i / 5 % 5, i / 25) / 4f * 0.8f + new Vector3(0.1f);
            var screen = camera.WorldToScreenPoint(bounds.Min + (bounds.Max - bounds.Min) * t);
            if (screen.Z <= 0f) continue;
            var pixel = new Vector2(screen.X, screen.Y);
            if (Ui.WidgetAt(host.Engine, pixel) is not Tillvale.Game.Driving.OrbitTouchField) continue;
            if (PhysicsWorld.Of(host.Engine).Raycast(camera.ScreenPointToRay(pixel), out var hit) && hit.SceneObject == part.SceneObject) return pixel;
        }
        throw new InvalidOperationException($"{part.part.name} cannot be seen from the camera");
    }
}
