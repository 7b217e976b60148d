using System.Numerics;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests;

/// <summary>The whole game, headless, from the gate on; clicks go through the real pointer routing.</summary>
internal static class GameHost
{
    public static HeadlessHost Start(string? dataFolder = null, Action<Engine>? beforeStart = null)
    {
        var host = new HeadlessHost(GameScenes.Register, dataFolder);
        beforeStart?.Invoke(host.Engine);
        host.Engine.Scenes.Load(0);
        host.Step(2);
        return host;
    }

    /// <summary>A host that has passed the gate and shows the main menu; the farms' tutorial window counts as seen.</summary>
    public static HeadlessHost AtMainMenu(string? dataFolder = null, Action<Engine>? beforeStart = null)
    {
        var host = Start(dataFolder, e =>
        {
            e.Prefs.SetInt("PRIV_v1", 1);
            e.Prefs.SetInt("TEMS_v1", 1);
            e.Prefs.SetInt("firstTimeTut", 1);
            beforeStart?.Invoke(e);
        });
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu), "the main menu did not open");
        host.Step();
        return host;
    }

    /// <summary>Clicks the middle of a widget the way a player would.</summary>
    public static void Click(this HeadlessHost host, Widget widget)
    {
        Ui.ForceLayout(host.Engine);
        var rect = widget.ScreenRect;
        Assert.True(rect.Width > 0 && rect.Height > 0, $"{widget} has no size on screen");
        var screen = host.Input.ScreenSize;
        host.Tap(new Vector2(rect.X + rect.Width / 2f, screen.Y - (rect.Y + rect.Height / 2f)));
    }

    public static T Find<T>(this HeadlessHost host, string path) where T : class
    {
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == names[0] && o.Transform.Parent is null)
            ?? throw new InvalidOperationException($"no root object '{names[0]}'");
        var target = names.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', names[1..]))
            ?? throw new InvalidOperationException($"no object at '{path}'");
        return target.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");
    }

    public static bool Shown(this HeadlessHost host, string path) => host.Find<RectTransform>(path).SceneObject.ActiveInHierarchy;

    /// <summary>Steps until the active scene is <paramref name="scene"/> and its first frame has run.</summary>
    public static void WaitForScene(this HeadlessHost host, string scene)
    {
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == scene, 300), $"'{scene}' did not open; active is '{host.Engine.Scenes.ActiveName}'");
        host.Step(2);
    }
}
