/*
 * Checks InputScript without a window: Parse turns lines into a script or an error, and Advance
 * plays it one frame at a time against an IScriptHost. ScriptTarget is that host here, holding the
 * InputState the script writes to and recording its requests for the tests to read. The tests play
 * the game loop themselves, so a frame is one Advance, and NextFrame has to follow before the next
 * one.
 */
using System.Numerics;
using Tillvale.Platform.Input;

namespace Tillvale.Desktop.Tests;

public class InputScriptTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait 0.5\nwait soon", 2, "'soon' is not a number of seconds")]
    [InlineData("# setup\n\nclick 10 x", 3, "click takes x and y")]
    [InlineData("key down Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("wait 3 frames\nwait -1 frames", 2, "not a whole number of frames")]
    [InlineData("drag 0 0 10 10 fast", 1, "'fast' is not a number of seconds")]
    [InlineData("wait 1\nwait scene", 2, "wait scene takes a scene name")]
    public void AMistakeNamesItsLine(string text, int line, string reason)
    {
        // One bad line rejects the whole script, even when the lines before it are valid.
        Assert.Null(InputScript.Parse(text.Split('\n'), "play.txt", out var error));
        Assert.StartsWith($"play.txt:{line}: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AClickPressesInOneFrameAndReleasesInTheNextAtTheFlippedPoint()
    {
        var script = InputScript.Parse(["click 100 20"], "s", out _)!;
        var input = new InputState();
        Run(script, input);
        Assert.True(input.GetMouseButtonDown(0));
        // The script's y of 20 from the top becomes 720 - 20 = 700 from the bottom.
        Assert.Equal(new Vector2(100, 700), input.MousePosition);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.NextFrame();
        Run(script, input);
        Assert.True(input.GetMouseButtonUp(0));
        Assert.True(script.Finished);
    }

    [Fact]
    public void WaitsCountFramesAndSecondsBeforeTheNextCommand()
    {
        var script = InputScript.Parse(["wait 3 frames", "key down W", "wait 0.09", "key up W", "screenshot a.png", "quit"], "s", out _)!;
        var host = new ScriptTarget();
        var input = host.Input;
        void Frame(float dt)
        {
            script.Advance(host, dt);
            input.NextFrame();
        }
        // Three frames pass and the fourth presses W. The 0.09 second wait then starts: four more
        // frames make 0.08, so W is still held, and the fifth makes 0.10 and releases it. The
        // screenshot is taken in that same frame, while quit waits for the next.
        for (var i = 0; i < 3; i++) Frame(0.02f);
        Assert.False(input.GetKey(Key.W));
        Frame(0.02f);
        Assert.True(input.GetKey(Key.W));
        for (var i = 0; i < 4; i++) Frame(0.02f);
        Assert.True(input.GetKey(Key.W));
        Frame(0.02f);
        Assert.False(input.GetKey(Key.W));
        Assert.Equal(["a.png"], host.Shots);
        Frame(0.02f);
        Assert.True(host.Quitted);
    }

    [Fact]
    public void AScreenshotIsOfTheFrameTheLinesAboveItLeftAndTheNextLineActsAfterIt()
    {
        var script = InputScript.Parse(["key down W", "screenshot a.png", "key press Escape", "quit"], "s", out _)!;
        var host = new ScriptTarget();
        var input = host.Input;
        script.Advance(host, 0.02f);
        Assert.Equal(["a.png"], host.Shots);
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.GetKey(Key.Escape), "the line after the screenshot acted in the shot's frame");
        input.NextFrame();
        script.Advance(host, 0.02f);
        Assert.True(input.GetKeyDown(Key.Escape));
        // The key press takes up this frame, so the quit after it is not reached yet.
        Assert.False(host.Quitted);
    }

    [Fact]
    public void AWaitForASceneHoldsTheScriptUntilThatSceneIsReadyOrItsLimitHasPassed()
    {
        var script = InputScript.Parse(["wait scene Tillvale_Map01", "key down W", "wait scene Farm Map", "key down S"], "s", out _)!;
        var host = new ScriptTarget();
        void Frame(string? ready, float dt = 0.02f)
        {
            host.ReadyScene = ready;
            script.Advance(host, dt);
            host.Input.NextFrame();
        }
        // Still on the map, then the farm loading behind the loading screen: nothing yet.
        Frame("Tillvale_MapSelection");
        // A null ready scene stands for loading in progress, which must not satisfy the wait.
        Frame(null);
        Assert.False(host.Input.GetKey(Key.W));
        Frame("Tillvale_Map01");
        Assert.True(host.Input.GetKey(Key.W));
        Assert.Empty(host.Warnings);

        // A scene that never comes: the script goes on once the limit has passed, and says so.
        Frame("Tillvale_Map01", InputScript.SceneWaitLimitSeconds / 2f);
        Assert.False(host.Input.GetKey(Key.S));
        // The two halves add up to the full limit, so this frame ends the wait and runs the next
        // line as well.
        Frame("Tillvale_Map01", InputScript.SceneWaitLimitSeconds / 2f);
        Assert.True(host.Input.GetKey(Key.S));
        Assert.Contains("'Farm Map'", Assert.Single(host.Warnings));
        Assert.True(script.Finished);
    }

    [Fact]
    public void ADragMovesTheTouchFromStartToEnd()
    {
        // Flipped on a screen 720 high, the drag runs from (0, 0) to (100, 100). At 0.02 seconds a
        // frame, 0.05 seconds spans several frames, which leaves room for a Moved phase between
        // Began and Ended.
        var script = InputScript.Parse(["drag 0 720 100 620 0.05"], "s", out _)!;
        var input = new InputState();
        var phases = new List<TouchPhase>();
        while (!script.Finished)
        {
            Run(script, input);
            // The phase is read before NextFrame, while it still describes the frame just played.
            phases.Add(input.GetTouch(0).Phase);
            input.NextFrame();
        }
        Assert.Equal(new Vector2(100, 100), input.MousePosition);
        Assert.Equal(TouchPhase.Began, phases[0]);
        Assert.Contains(TouchPhase.Moved, phases);
        Assert.Equal(TouchPhase.Ended, phases[^1]);
    }

    /// <summary>
    /// Each call makes a new host around the same input, so the script's progress and the input
    /// carry over but recorded requests are lost; tests that read those keep their own
    /// ScriptTarget.
    /// </summary>
    private static void Run(InputScript script, InputState input) => script.Advance(new ScriptTarget(input), 0.02f);
}

/// <summary>A script's host in a test: the input, and what the script asked of the host.</summary>
internal sealed class ScriptTarget(InputState? input = null) : IScriptHost
{
    /// <summary>
    /// An input passed in keeps its own screen size; only the default one is set to 1280 by 720
    /// here.
    /// </summary>
    public InputState Input { get; } = input ?? new InputState { ScreenSize = new System.Numerics.Vector2(1280, 720) };
    public List<string> Shots { get; } = new();
    public List<bool> FocusChanges { get; } = new();
    public bool Quitted { get; private set; }
    public string? ReadyScene { get; set; }
    public List<string> Warnings { get; } = new();

    public void Screenshot(string path) => Shots.Add(path);
    /// <summary>
    /// Only records the request, so a test can go on advancing the script afterwards.
    /// </summary>
    public void Quit() => Quitted = true;
    public void SetFocus(bool focused) => FocusChanges.Add(focused);
    public void SetSize(System.Numerics.Vector2 size) => Input.ScreenSize = size;
    public void Warn(string message) => Warnings.Add(message);
}
