using System.Globalization;
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests;

/// <summary>Finds where a window script must click by walking the same path headless first.</summary>
internal static class WindowPlan
{
    /// <summary>Clicks the button (or toggle) at <paramref name="path"/> headless and notes its centre, from the top-left, under <paramref name="name"/>.</summary>
    public static void Click(HeadlessHost host, Dictionary<string, string> clicks, string name, string path)
    {
        Ui.ForceLayout(host.Engine);
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == names[0] && o.Transform.Parent is null);
        var widget = root.Transform.Find(string.Join('/', names[1..]))!.SceneObject.GetComponent<Selectable>()!;
        Assert.True(widget.IsActiveAndEnabled, $"{path} is not showing");
        var rect = widget.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        clicks[name] = Format(centre);
        host.Tap(new Vector2(centre.X, host.Input.ScreenSize.Y - centre.Y));
        host.Step(2);
    }

    /// <summary>
    /// A drag as a script plays it, in the script's points from the top-left: pressed at the start, one move
    /// a frame at sixty a second, let go at the end, and one frame more.
    /// </summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, float seconds)
    {
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds * 60f));
        Vector2 Up(Vector2 p) => new(p.X, host.Input.ScreenSize.Y - p.Y);
        host.Input.MoveMouse(Up(from));
        host.Input.PressMouse(MouseButton.Left);
        for (var f = 1; f <= frames; f++)
        {
            host.Step();
            host.Input.MoveMouse(Up(Vector2.Lerp(from, to, (float)f / frames)));
        }
        host.Step();
        host.Input.ReleaseMouse(MouseButton.Left);
        host.Step();
    }

    /// <summary>
    /// A window script's wait for a scene to open and settle: a machine under load may take seconds over a
    /// load that takes a fraction of one here, so the script waits for the scene itself, then a steady time in it.
    /// </summary>
    public static string[] Arrive(string scene, float settleSeconds = 1f) =>
        [$"wait scene {scene}", string.Create(CultureInfo.InvariantCulture, $"wait {settleSeconds}")];

    /// <summary>A point as a script writes it: whole pixels, x then y.</summary>
    public static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");
}
