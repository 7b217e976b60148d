/*
 * Drives simulated mouse and finger input through the interface and checks which control, if any,
 * receives it, and whether world code sees the same press. Each test builds its own
 * InterfaceFixture, places controls by interface coordinates, calls Settle before the first input,
 * then feeds presses and reads results from the control or from a list its listeners append to.
 * Tap, Press, MoveTo and Release take interface coordinates, while raw calls on Host.Input need
 * positions converted with ui.Screen and take effect only when the host steps. WorldPicker plays
 * the part of game code that polls the mouse and must ignore presses the interface owns.
 */
using System.Numerics;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Interface;

public class PointerRoutingTests
{
    [Fact]
    public void AClickRunsOnlyTheTopmostButtonAndOnlyOnce()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        InterfaceFixture.Button(ui.Root, "back", new Rect(100, 100, 300, 100), clicks);
        InterfaceFixture.Button(ui.Root, "front", new Rect(250, 120, 300, 100), clicks);
        ui.Settle();

        // The buttons overlap for x 250..400 and y 120..200, so this point lies on both; "front"
        // wins because it was created later under the same root.
        ui.Tap(300, 150);
        // The extra frames would reveal a click that is delivered again after its release.
        ui.Host.Step(3);
        Assert.Equal(["front"], clicks);

        // x 150 is left of where "front" starts at 250, so only "back" is under the pointer.
        ui.Tap(150, 150);
        Assert.Equal(["front", "back"], clicks);

        ui.Tap(700, 500);
        Assert.Equal(["front", "back"], clicks);
    }

    [Fact]
    public void APressThatLeavesTheButtonBeforeReleaseDoesNotClick()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        InterfaceFixture.Button(ui.Root, "b", new Rect(100, 100, 200, 60), clicks);
        ui.Settle();

        ui.Press(150, 130);
        ui.MoveTo(600, 400);
        // The pointer is now at (600, 400), outside the button's 100..300 by 100..160, so press
        // and release don't meet on the same control.
        ui.Release();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The mouse fed as a host feeds it between frames, in interface pixels: "m x y" moves, "d" presses,
    /// "u" lets go, "|" ends the frame. Two buttons, A at (100..300, 100..160) and B at (700..900, 500..560);
    /// each press acts on the control under the pointer where it went down, however far the pointer jumped.
    /// </summary>
    [Theory]
    [InlineData("m 200 130 | d | u | m 800 530 d | u | | |", "A B")]
    [InlineData("m 800 530 d | u | m 200 130 d | u | | |", "B A")]
    [InlineData("m 200 130 d | u m 800 530 d | u | | |", "A B")]
    [InlineData("m 200 130 d u d u | | | | |", "A A")]
    [InlineData("m 200 130 d | u d | u m 800 530 d u | | | | |", "A A B")]
    [InlineData("m 200 130 d m 800 530 | u | |", "")]
    [InlineData("m 200 130 | d m 800 530 u | | |", "")]
    public void APressActsWhereThePointerWentDownInItsFrame(string feed, string expected)
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        InterfaceFixture.Button(ui.Root, "A", new Rect(100, 100, 200, 60), clicks);
        InterfaceFixture.Button(ui.Root, "B", new Rect(700, 500, 200, 60), clicks);
        ui.Settle();

        var words = feed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
            switch (words[i])
            {
                // The two ++i run left to right, so x is read before y and the loop resumes after
                // both numbers.
                case "m": ui.Host.Input.MoveMouse(ui.Screen(float.Parse(words[++i]), float.Parse(words[++i]))); break;
                case "d": ui.Host.Input.PressMouse(MouseButton.Left); break;
                case "u": ui.Host.Input.ReleaseMouse(MouseButton.Left); break;
                case "|": ui.Host.Step(); break;
            }
        // Clicks are compared only once the whole feed has run, so the spare "|" at the end of a
        // feed leave frames for late presses to be handled.
        Assert.Equal(expected, string.Join(' ', clicks));
    }

    [Fact]
    public void APointerThatJumpsAndPressesInOneFrameReachesWorldCodeAndDragsFromThere()
    {
        using var ui = new InterfaceFixture();
        var slider = Widgets.Slider(ui.Root, "s");
        slider.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        var world = ui.Engine.Create("World").AddComponent<WorldPicker>();
        ui.Settle();
        var input = ui.Host.Input;
        // Positions along the track come from its laid-out rectangle, so it is read after Settle.
        var track = slider.ScreenRect;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // Released over the world, then pressed on the slider's first quarter in the same frame and dragged on.
        input.MoveMouse(ui.Screen(800, 600));
        input.PressMouse(MouseButton.Left);
        ui.Host.Step();
        input.ReleaseMouse(MouseButton.Left);
        input.MoveMouse(ui.Screen(track.X + track.Width / 4, 120));
        input.PressMouse(MouseButton.Left);
        // This move comes after the press but before the frame ends: the press must still count at
        // a quarter of the track, with the half reached as a drag.
        input.MoveMouse(ui.Screen(track.X + track.Width / 2, 120));
        ui.Host.Step(2);
        // The second press fell on the slider, so world code holds only the first, recorded in
        // screen coordinates.
        Assert.Equal(ui.Screen(800, 600), Assert.Single(world.Picks));
        Assert.Equal(SelectionState.Pressed, slider.State);
        input.MoveMouse(ui.Screen(track.X + track.Width * 0.75f, 120));
        ui.Host.Step();
        // Three changes are expected: 0.25 from the press, 0.5 from the move in the same frame,
        // 0.75 from the later drag. Rounding absorbs small errors from the coordinate conversion.
        Assert.Equal([0.25f, 0.5f, 0.75f], values.Select(v => MathF.Round(v, 2)));
        input.ReleaseMouse(MouseButton.Left);
        ui.Host.Step(2);
        Assert.NotEqual(SelectionState.Pressed, slider.State);
        Assert.Single(world.Picks);
    }

    [Fact]
    public void ADisabledButtonIgnoresClicksButStillShieldsWhatIsBehindIt()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        InterfaceFixture.Button(ui.Root, "behind", new Rect(100, 100, 300, 100), clicks);
        // Same rectangle as "behind", so any tap that reaches "behind" must have passed through
        // this one.
        var front = InterfaceFixture.Button(ui.Root, "front", new Rect(100, 100, 300, 100), clicks);
        front.Interactable = false;
        ui.Settle();

        ui.Tap(200, 150);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, front.State);

        front.Interactable = true;
        // The button's own flag is true again, so from here only the group can hold the click
        // back.
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(200, 150);
        Assert.Empty(clicks);

        group.Interactable = true;
        ui.Tap(200, 150);
        Assert.Equal(["front"], clicks);

        // A group that lets pointers through hands the click to the button behind.
        group.BlocksRaycasts = false;
        ui.Tap(200, 150);
        Assert.Equal(["front", "behind"], clicks);
    }

    [Fact]
    public void WorldCodeSeesThatAPressOnTheInterfaceIsNotItsOwn()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        InterfaceFixture.Button(ui.Root, "b", new Rect(100, 100, 200, 60), clicks);
        var world = ui.Engine.Create("world").AddComponent<WorldPicker>();
        ui.Settle();

        ui.Tap(150, 130);
        Assert.Equal(["b"], clicks);
        Assert.Empty(world.Picks);

        ui.Tap(800, 500);
        // Still one entry: the earlier tap on the button added nothing.
        Assert.Equal([ui.Screen(800, 500)], world.Picks);

        // A drag that began on the button stays the interface's even over open ground.
        ui.Press(150, 130);
        ui.MoveTo(800, 500);
        // Checked before the release, while the pointer is over open ground and only the press
        // that began on the button ties it to the interface.
        Assert.True(Ui.IsPointerOverInterface(ui.Engine, 0));
        ui.Release();
        Assert.Single(world.Picks);
    }

    [Fact]
    public void ATouchFieldIsPressedByAPointerDownAndReportsEachFramesMovement()
    {
        using var ui = new InterfaceFixture();
        var field = Widgets.TouchField(ui.Root, "look");
        // Covers x 640..1280, so the presses at 900 land inside and the one at 100 outside.
        field.RectTransform.Place(Vector2.Zero, new Vector2(640, 0), new Vector2(640, 720));
        ui.Settle();

        ui.Press(900, 300, finger: 3);
        Assert.True(field.Pressed);
        Assert.Equal(3, field.PointerId);
        Assert.Equal(Vector2.Zero, field.TouchDist);

        ui.MoveTo(910, 295, finger: 3);
        // Interface y grows downwards but the reported movement grows upwards: going from y 300 to
        // 295 gives +5.
        Assert.Equal(new Vector2(10, 5), field.TouchDist);

        ui.Host.Step();
        // A frame without movement must report zero, not repeat the last distance.
        Assert.Equal(Vector2.Zero, field.TouchDist);

        ui.MoveTo(880, 300, finger: 3);
        // Measured from the previous position (910, 295), not from where the press began: 880 -
        // 910 = -30.
        Assert.Equal(new Vector2(-30, -5), field.TouchDist);

        ui.Release(finger: 3);
        Assert.False(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);

        // A press outside the field leaves it alone.
        ui.Press(100, 300);
        Assert.False(field.Pressed);
    }

    [Fact]
    public void TheJoystickGivesTwoAxesWithinMinusOneToOneWhileHeld()
    {
        using var ui = new InterfaceFixture();
        var stick = Widgets.Joystick(ui.Root, "stick");
        stick.RectTransform.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(200, 200));
        ui.Settle();
        var center = stick.ScreenRect.Center;
        // The handle's travel for full deflection, so half of it should read 0.5 on the axis.
        var range = stick.HandleRange;

        ui.Press(center.X, center.Y);
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);

        ui.MoveTo(center.X + range / 2, center.Y);
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);

        // Five times the range upwards must be held to 1; a smaller y is up, which gives a
        // positive Vertical.
        ui.MoveTo(center.X, center.Y - 5 * range);
        Assert.Equal((0f, 1f), (MathF.Round(stick.Horizontal, 3), MathF.Round(stick.Vertical, 3)));

        ui.Release();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void AFailingClickHandlerIsLoggedAndTheOtherListenersStillRun()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        var button = InterfaceFixture.Button(ui.Root, "b", new Rect(0, 0, 100, 100), clicks);
        // Added between the listener that records "b" and the one that records "after", so the
        // exception must neither stop the later one nor escape from Tap and fail the test.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        ui.Settle();

        ui.Tap(50, 50);
        Assert.Equal(["b", "after"], clicks);
    }

    private sealed class WorldPicker : Component
    {
        public List<Vector2> Picks = new();

        protected override void Update()
        {
            // The position is stored in the frame the press is seen, and only if the interface
            // doesn't claim pointer 0 in that frame.
            if (Engine.Input.GetMouseButtonDown(0) && !Ui.IsPointerOverInterface(Engine, 0)) Picks.Add(Engine.Input.MousePosition);
        }
    }
}
