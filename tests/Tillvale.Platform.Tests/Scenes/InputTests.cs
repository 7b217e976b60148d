/*
 * Checks how InputState turns raw key, mouse and axis calls into per-frame answers. Most tests
 * drive an InputState by hand: they press, release or move, read the result, then call NextFrame
 * to age it, so the place of each NextFrame decides what is expected. The last test goes through a
 * headless host instead, where a component's Update reads the same state from the engine.
 */
using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Scenes;

public class InputTests
{
    [Fact]
    public void APressAndReleaseWithinOneFrameStillCountsAsAClick()
    {
        var input = new InputState();
        input.PressMouse(MouseButton.Left);
        input.ReleaseMouse(MouseButton.Left);
        // The release came in the same frame as the press, so it is held back: the button reads as
        // down and held now, and as up only after NextFrame. Without that delay a quick click
        // could be lost between two frames.
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonUp(0));
        input.NextFrame();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        input.NextFrame();
        Assert.False(input.GetMouseButtonUp(0));

        input.PressKey(Key.E);
        input.ReleaseKey(Key.E);
        Assert.True(input.GetKeyDown(Key.E));
        input.NextFrame();
        Assert.True(input.GetKeyUp(Key.E));
    }

    [Fact]
    public void ThePrimaryButtonActsAsTouchZeroThroughItsPhases()
    {
        var input = new InputState();
        input.MoveMouse(new Vector2(10, 10));
        input.PressMouse(MouseButton.Left);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.NextFrame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        input.MoveMouse(new Vector2(15, 12));
        // The delta is the move made in this frame: (15, 12) - (10, 10) = (5, 2).
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 2)), (input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        input.NextFrame();
        input.ReleaseMouse(MouseButton.Left);
        // The press is frames old here, so the release shows at once as Ended, unlike the
        // same-frame click below, which reports Began first.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        input.NextFrame();
        Assert.Equal(0, input.TouchCount);

        input.PressMouse(MouseButton.Left);
        input.ReleaseMouse(MouseButton.Left);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        input.NextFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
    }

    [Fact]
    public void NamedAxesComeFromKeysAndHostValuesWithinMinusOneToOne()
    {
        var input = new InputState();
        input.PressKey(Key.W);
        input.PressKey(Key.LeftArrow);
        Assert.Equal((1f, -1f), (input.GetAxis(InputState.Vertical), input.GetAxis(InputState.Horizontal)));
        input.SetAxis(InputState.Vertical, 0.5f);
        // W gives 1 and the host 0.5, yet the axis stays at 1 and not 1.5. Once W is up, the
        // stored 0.5 shows again.
        Assert.Equal(1f, input.GetAxis(InputState.Vertical));
        input.ReleaseKey(Key.W);
        input.NextFrame();
        Assert.Equal(0.5f, input.GetAxis(InputState.Vertical));
        input.PressKey(Key.Space);
        Assert.True(input.GetButtonDown(InputState.Jump));
        input.ReleaseAll();
        // ReleaseAll clears the axis value set by the host as well as the held keys.
        Assert.Equal(0f, input.GetAxis(InputState.Vertical));
        Assert.False(input.GetKey(Key.LeftArrow));
    }

    [Fact]
    public void HostInjectedClicksReachComponentsOnTheFrameTheyHappen()
    {
        using var host = Hosts.WithEmptyScene();
        var watcher = host.Engine.Create("w").AddComponent<ClickWatcher>();
        host.Step();
        host.Tap(new Vector2(100, 200));
        // Clicks is filled only from Update, so Tap itself must have run a frame in which the
        // button read as down at the tapped position.
        Assert.Equal([new Vector2(100, 200)], watcher.Clicks);
    }

    private sealed class ClickWatcher : Component
    {
        public List<Vector2> Clicks = new();

        protected override void Update()
        {
            if (Engine.Input.GetMouseButtonDown(0)) Clicks.Add(Engine.Input.MousePosition);
        }
    }
}
