using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop;

/// <summary>
/// A bare scene for checking the window's input from outside: two buttons, and a log line for every
/// mouse-button press, key press and button click the game sees, each with its running count.
/// Escape quits. Registered only when asked for by name on the command line.
/// </summary>
internal static class InputProbe
{
    public const string SceneName = "InputProbe";
    public const string ReadyLine = "Input probe ready.";

    /// <summary>The two buttons' centres and their size, in pixels of a 1280 × 720 window from its top-left.</summary>
    public static readonly (string Name, Vector2 Centre)[] Targets = [("Left target", new(320f, 360f)), ("Right target", new(960f, 360f))];
    public static readonly Vector2 TargetSize = new(240f, 160f);

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, Build);

    private static IEnumerable<float> Build(Engine engine)
    {
        var root = Widgets.Canvas(engine, "Probe").Transform;
        foreach (var (name, centre) in Targets)
        {
            var clicks = 0;
            var button = Widgets.Button(root, name, name, () => engine.Log.Info($"Input probe: {name} clicked {++clicks}"));
            button.RectTransform.Place(Vector2.Zero, centre, TargetSize, new Vector2(0.5f, 0.5f));
        }
        engine.Create("Counter").AddComponent<Counter>();
        yield break;
    }

    private sealed class Counter : Component
    {
        private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        private bool ready;
        private int mouseDowns;
        private int keyDowns;

        protected override void Update()
        {
            var input = Engine.Input;
            if (!ready)
            {
                ready = true;
                Engine.Log.Info(ReadyLine);
            }
            if (input.GetMouseButtonDown(0))
            {
                var at = input.MousePosition;
                Engine.Log.Info($"Input probe: mouse down {++mouseDowns} at {at.X:0},{input.ScreenSize.Y - at.Y:0}");
            }
            foreach (var key in AllKeys)
                if (input.GetKeyDown(key)) Engine.Log.Info($"Input probe: key {key} down {++keyDowns}");
            if (input.GetKeyDown(Key.Escape)) Engine.App.Quit();
        }
    }
}
