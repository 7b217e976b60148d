using System.Globalization;
using System.Numerics;
using Tillvale.Platform.Hosting;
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

    /// <summary>A point as a script writes it: whole pixels, x then y.</summary>
    public static string Format(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");
}
