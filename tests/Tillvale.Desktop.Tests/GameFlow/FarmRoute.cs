using System.Globalization;
using System.Numerics;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// A walk on a farm played headless while it is written down as a window script: each drag, walk,
/// click and wait runs on the headless host as the script will run it in the window, so the script
/// turns to face what the headless walk faced.
/// </summary>
internal sealed class FarmRoute(HeadlessHost host, Dictionary<string, string> clicks)
{
    /// <summary>Where drags start: the middle of the view, clear of the panels at the sides.</summary>
    private static readonly Vector2 ViewCentre = new(640f, 400f);

    /// <summary>The longest drag in one go, so it stays on the view.</summary>
    private const float MaxDrag = 700f;

    public List<string> Lines { get; } = new();

    public void Wait(float seconds)
    {
        Lines.Add("wait " + Number(seconds));
        host.RunSeconds(seconds);
    }

    public void Shot(string path) => Lines.Add("screenshot " + path);

    /// <summary>Clicks a button or toggle by its path and gives the interface half a second.</summary>
    public void Click(string name, string path)
    {
        WindowPlan.Click(host, clicks, name, path);
        Lines.Add("click " + clicks[name]);
        Wait(0.5f);
    }

    /// <summary>Clicks a button that changes the scene and gives the new scene time to settle.</summary>
    public void ToScene(string name, string path, string scene)
    {
        Click(name, path);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == scene, 600), scene + " did not open");
        host.Step(60);
        Lines.AddRange(WindowPlan.Arrive(scene));
    }

    /// <summary>Starts the game and waits for the main menu.</summary>
    public void ToMainMenu()
    {
        host.Engine.Scenes.Load(0);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600), "the main menu did not open");
        host.Step(5);
        Lines.AddRange(WindowPlan.Arrive(SceneNames.MainMenu, 0.5f));
    }

    /// <summary>Reads the farm guide's page if one came up (the first sale pane of a game brings one) and closes it.</summary>
    public void CloseGuide()
    {
        foreach (var page in new[] { "Tutorial Page Start", "Tutorial Page Sale", "Tutorial Page Repair" })
            if (Shown($"Tutorial/Window/Card/{page}")) Click("got it " + page, $"Tutorial/Window/Card/{page}/Got It");
    }

    private bool Shown(string path)
    {
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == names[0] && o.Transform.Parent is null);
        return root?.Transform.Find(string.Join('/', names[1..])) is { } found && found.SceneObject.ActiveInHierarchy;
    }

    /// <summary>Clicks the middle of the view, where the aimed object is.</summary>
    public void ClickView()
    {
        host.Tap(host.Input.ScreenSize / 2f);
        Lines.Add("click " + WindowPlan.Format(host.Input.ScreenSize / 2f));
        Wait(0.25f);
    }

    /// <summary>Holds a key for a time.</summary>
    public void Hold(Key key, float seconds)
    {
        host.Input.PressKey(key);
        Lines.Add($"key down {key}");
        Wait(seconds);
        host.Input.ReleaseKey(key);
        Lines.Add($"key up {key}");
        Wait(0.4f);
    }

    /// <summary>A drag as the script plays it: pressed at the start, one move a frame at sixty a second, let go at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds)
    {
        WindowPlan.Drag(host, from, to, seconds);
        Lines.Add($"drag {WindowPlan.Format(from)} {WindowPlan.Format(to)} {Number(seconds)}");
    }

    /// <summary>Drags the view round until its centre points at <paramref name="point"/>.</summary>
    public void Face(Vector3 point)
    {
        var walker = host.Engine.FindWithTag(Game.Scenes.FarmScenes.PlayerTag)!.GetComponent<FirstPersonWalker>()!;
        for (var pass = 0; pass < 4; pass++)
        {
            var (yaw, pitch) = Errors(point);
            if (MathF.Abs(yaw) < 0.3f && MathF.Abs(pitch) < 0.3f) return;
            // Turning right is a drag to the right; looking up a drag up.
            var move = new Vector2(yaw / walker.Look.XSensitivity, -pitch / walker.Look.YSensitivity);
            if (move.Length() > MaxDrag) move *= MaxDrag / move.Length();
            var from = ViewCentre - move / 2f;
            Drag(from, from + new Vector2(MathF.Round(move.X), MathF.Round(move.Y)), 0.5f);
            Wait(0.2f);
        }
    }

    /// <summary>Turns towards a spot on the ground and walks there, in a second leg if the first fell short.</summary>
    public void WalkTo(Vector2 spot, float within = 1f)
    {
        var eye = Camera.Main(host.Engine)!.Transform;
        float Away() => Vector2.Distance(spot, new Vector2(eye.Position.X, eye.Position.Z));
        for (var leg = 0; leg < 2 && Away() > within; leg++)
        {
            Face(new Vector3(spot.X, eye.Position.Y, spot.Y));
            Hold(Key.W, Away() / Game.Scenes.FarmScenes.WalkSpeed);
        }
        Assert.True(Away() <= within + 0.5f, $"the walk to {spot} stopped at {eye.Position}");
    }

    /// <summary>How far the view must turn right and up, in degrees, to point at <paramref name="point"/>.</summary>
    private (float Yaw, float Pitch) Errors(Vector3 point)
    {
        var eye = Camera.Main(host.Engine)!.Transform;
        var f = eye.Forward;
        var d = Vector3.Normalize(point - eye.Position);
        var yaw = (MathF.Atan2(d.X, d.Z) - MathF.Atan2(f.X, f.Z)) / Rotations.DegToRad;
        while (yaw > 180f) yaw -= 360f;
        while (yaw < -180f) yaw += 360f;
        var pitch = (MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(f.Y, -1f, 1f))) / Rotations.DegToRad;
        return (yaw, pitch);
    }

    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
