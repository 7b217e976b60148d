using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Tests.Visuals;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.Farm;

/// <summary>The farm's keys while a window is open over it: they do nothing behind it and act again once it closes.</summary>
public class WindowOverFarmTests
{
    public enum Window { StartGuide, Calendar, Settings, Pause, Console }

    public enum Control { Use, Walk, View, Throttle, StoreFields }

    private const string ActionPane = Root + "Action Pane";
    private const string Throttle = Root + "Drive Controls/Throttle";

    /// <summary>Frames a key is held for; long enough for a walk or the throttle to show.</summary>
    private const int HeldFrames = 30;

    /// <summary>Every window with every control, but a machine is never driven with the start guide up: it shows on arrival, on foot.</summary>
    public static TheoryData<Window, Control> Cases()
    {
        // Five windows times five controls, less the one impossible pair, gives 24 cases.
        var cases = new TheoryData<Window, Control>();
        foreach (var window in Enum.GetValues<Window>())
            foreach (var control in Enum.GetValues<Control>())
                if (!(window == Window.StartGuide && control == Control.Throttle)) cases.Add(window, control);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFarmKeyDoesNothingBehindAWindowAndActsAgainOnceItCloses(Window window, Control control)
    {
        // The start guide can't be opened by a key or button here: a stored 0 makes it appear on
        // arrival, and 1 keeps it away from the other windows' cases.
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(TutorialManager.FirstTimeKey, window == Window.StartGuide ? 0 : 1));
        Ready(host, control);
        Open(host, window);

        switch (control)
        {
            // These keys act once per press, so the risk is a press that is remembered and carried
            // out late. Walk and throttle instead depend on the key being down.
            case Control.Use or Control.View or Control.StoreFields:
                var key = control switch { Control.Use => Key.E, Control.View => Key.C, _ => Key.B };
                host.PressKey(key);
                Assert.False(Acted(host, control), $"{key} acted behind the {window} window");
                Close(host, window);
                // A press made behind the window is gone, not acted on when it closes.
                host.Step(5);
                Assert.False(Acted(host, control), $"{key} pressed behind the {window} window acted once it closed");
                // A fresh press must work, which also proves that the player was placed where the
                // key has an effect and that the earlier silence was not for want of a target.
                host.PressKey(key);
                Assert.True(Acted(host, control), $"{key} did nothing once the {window} window closed");
                break;
            case Control.Walk or Control.Throttle:
                // The start is measured with the window already open, so any later distance comes
                // from W. The throttle check ignores it.
                var start = FarmFixture.Player(host).Transform.Position;
                host.Input.PressKey(Key.W);
                host.Step(HeldFrames);
                Assert.False(Acted(host, control, start), $"W held behind the {window} window acted");
                // Still held as the window closes, W acts at once, as the key is down.
                Close(host, window);
                // W is not pressed again: the same hold that did nothing behind the window has to
                // count now.
                host.Step(HeldFrames);
                Assert.True(Acted(host, control, start), $"W still held did nothing once the {window} window closed");
                break;
        }
    }

    [Fact]
    public void TheGamepadStaysWithAnOpenWindowAndTheButtonThatClosesItLeavesTheMachineAlone()
    {
        using var host = FarmFixture.Open();
        Ready(host, Control.Throttle);
        Open(host, Window.Settings);
        // The stick is pushed once and left there until after the window closes, so the same push
        // is tested on both sides of it.
        host.Input.SetAxis(InputState.Vertical, 1f);
        host.Step(HeldFrames);
        Assert.False(Acted(host, Control.Throttle), "the stick drove behind the settings");

        // The pad's B is both Cancel and Leave: it closes the window, and the player stays in the machine.
        PressPad(host, InputState.Cancel, InputState.Leave);
        Assert.False(host.Shown(PathOf(Window.Settings)));
        // If the same press also reached the farm as Leave, the controller would be back in first
        // person here.
        Assert.Equal((int)InputController.controlType.Drive, Input(host).controller);
        host.Step(HeldFrames);
        Assert.True(Acted(host, Control.Throttle), "the stick still pushed did not drive once the settings closed");
        host.Input.SetAxis(InputState.Vertical, 0f);
        // Leave on its own, with no window open, does take the player out, so the button works and
        // it was the window that held it back before.
        PressPad(host, InputState.Leave);
        Assert.Equal((int)InputController.controlType.FirstPerson, Input(host).controller);
    }

    [Fact]
    public void ALookDragHeldAsTheGamePausesTurnsNothingBehindTheVeilAndGoesOnWithoutAJump()
    {
        using var host = FarmFixture.Open();
        var player = FarmFixture.Player(host).Transform;
        var at = host.Input.ScreenSize / 2f + new Vector2(0f, 60f);
        host.Input.MoveMouse(at);
        host.Input.PressMouse(MouseButton.Left);
        // A frame passes between the press and the first movement, so the drag starts from this
        // point.
        host.Step();
        var yaw = Yaw(player);
        Drag(host, ref at, 40f);
        Assert.NotEqual(yaw, Yaw(player), 2);

        host.PressKey(Key.Escape);
        Assert.True(host.Shown(PathOf(Window.Pause)));
        yaw = Yaw(player);
        // The pointer moves twice as far as in the other drags while the view must stay still; the
        // position in at moves along, so the next drag goes on from the real pointer place.
        Drag(host, ref at, 80f);
        Assert.Equal(yaw, Yaw(player), 2);
        host.PressKey(Key.Escape);
        Assert.False(host.Shown(PathOf(Window.Pause)));
        // The pointer moved behind the veil: the view does not catch up with it at once.
        Assert.Equal(yaw, Yaw(player), 2);
        // The mouse button was never released, so the drag resumes and only these 40 pixels may
        // turn the view.
        Drag(host, ref at, 40f);
        Assert.NotEqual(yaw, Yaw(player), 2);
    }

    /// <summary>
    /// The heading in degrees, 0 along +Z and 90 along +X, taken from the forward vector so that
    /// looking up or down does not change it.
    /// </summary>
    private static float Yaw(Platform.Scenes.Transform player) => MathF.Atan2(player.Forward.X, player.Forward.Z) / Platform.Scenes.Rotations.DegToRad;

    /// <summary>
    /// The position is passed by reference, so successive drags add up: after 40, 80 and 40 the
    /// pointer is 160 to the right of its start.
    /// </summary>
    private static void Drag(HeadlessHost host, ref Vector2 at, float dx)
    {
        at += new Vector2(dx, 0f);
        host.Input.MoveMouse(at);
        host.Step(2);
    }

    private static void PressPad(HeadlessHost host, params string[] buttons)
    {
        // All buttons go down before any comes up and before a frame runs, so two actions bound to
        // one physical button arrive in the same frame.
        foreach (var b in buttons) host.Input.PressButton(b);
        foreach (var b in buttons) host.Input.ReleaseButton(b);
        host.Step(2);
    }

    /// <summary>Puts the player where the control has something to act on: facing the barn's wall for Use, in the tractor for the throttle.</summary>
    private static void Ready(HeadlessHost host, Control control)
    {
        // C circles what is aimed at: both need something in front of the player.
        if (control is Control.Use or Control.View)
        {
            var (point, outward) = SideWall(host, "Barn");
            StandFacing(host, point, outward, 3f);
        }
        // B stores the fields: with none stored yet, a stored one shows that it acted.
        if (control == Control.StoreFields)
            foreach (var field in Fields(host)) host.Engine.Prefs.DeleteKey(field.UniqueFieldID);
        if (control != Control.Throttle) return;
        FarmSceneTests.WalkUpTo(host, FarmFixture.Manager.tractorPosition!);
        host.PressKey(Key.E);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Drive"));
        Assert.True(host.Shown(Throttle));
    }

    /// <summary>
    /// Looks for the effect of a control, not for its key. Only Walk uses the start, and it wants
    /// more than 0.5 of movement so that slight settling does not count. The throttle needs both
    /// the slider and the car's own input above zero, and the car is looked up only if the slider
    /// has moved.
    /// </summary>
    private static bool Acted(HeadlessHost host, Control control, Vector3 start = default) => control switch
    {
        Control.Use => host.Shown(ActionPane),
        Control.View => Input(host).OnOrbitMode(),
        Control.Walk => Vector3.Distance(FarmFixture.Player(host).Transform.Position, start) > 0.5f,
        Control.StoreFields => Fields(host).Any(f => host.Engine.Prefs.HasKey(f.UniqueFieldID)),
        _ => host.Find<Slider>(Throttle).Value > 0f && Input(host).driveTarget!.GetComponent<SimpleCarControllerOG>()!.driveInput > 0f,
    };

    private static List<Game.Fields.FarmFieldScript> Fields(HeadlessHost host) => host.Engine.FindAll<Game.Fields.FarmFieldScript>();

    private static InputController Input(HeadlessHost host) => FarmFixture.Player(host).GetComponent<InputController>()!;

    private static void Open(HeadlessHost host, Window window)
    {
        // The start guide has no case because it is already up; the check below still confirms
        // that it shows.
        switch (window)
        {
            case Window.Calendar: host.Click(host.Find<Button>(Root + "Menu Group/Daily Reward")); break;
            case Window.Settings: host.Click(host.Find<Button>("HUD/Bar/Settings")); break;
            case Window.Pause: host.Click(host.Find<Button>("HUD/Bar/Pause")); break;
            case Window.Console: host.PressKey(Key.BackQuote); break;
        }
        Assert.True(host.Shown(PathOf(window)), $"the {window} window is not showing");
    }

    private static void Close(HeadlessHost host, Window window)
    {
        switch (window)
        {
            case Window.StartGuide: host.CloseGuide(); break;
            case Window.Calendar: host.Click(host.Find<Button>("Daily Reward/Calendar/Card/Close")); break;
            case Window.Settings: host.Click(host.Find<Button>("HUD/Settings Menu/Settings/Card/Done")); break;
            // The bar's pause button works as a toggle, as the console's key does, so the same
            // action opens and closes each of them.
            case Window.Pause: host.Click(host.Find<Button>("HUD/Bar/Pause")); break;
            case Window.Console: host.PressKey(Key.BackQuote); break;
        }
        Assert.False(host.Shown(PathOf(window)), $"the {window} window did not close");
    }

    private static string PathOf(Window window) => window switch
    {
        Window.StartGuide => OnboardingPath.Guide,
        Window.Calendar => "Daily Reward/Calendar",
        Window.Settings => "HUD/Settings Menu/Settings",
        Window.Pause => "HUD/Paused",
        _ => "Developer Console/Console",
    };
}
