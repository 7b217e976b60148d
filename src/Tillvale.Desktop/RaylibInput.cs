using System.Numerics;
using Raylib_cs;
using Tillvale.Platform.Input;
using PMouseButton = Tillvale.Platform.Input.MouseButton;
using RMouseButton = Raylib_cs.MouseButton;

namespace Tillvale.Desktop;

/// <summary>
/// Feeds raylib's keyboard, mouse and gamepad into the engine's input once a frame. Keys come from
/// raylib's queue, so a key pressed and let go within one frame still counts. Mouse buttons come
/// from the X server's raw button events when they can be had (<see cref="X11ButtonWatcher"/>), so
/// a click shorter than a frame is not lost either; otherwise from raylib's button state. The
/// engine shows one press of a key or button per frame, so several quick presses of the same one
/// are handed over a frame or two apart (<see cref="PressQueue{T}"/>) and each is seen.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    /// <summary>Stick travel below this counts as centred.</summary>
    public const float StickDeadZone = 0.15f;
    private const int Gamepad = 0;

    private static readonly Dictionary<KeyboardKey, Key> Keys = BuildKeyMap();
    private static readonly (RMouseButton Raylib, PMouseButton Game, int X11)[] Buttons =
    [
        (RMouseButton.Left, PMouseButton.Left, 1), (RMouseButton.Right, PMouseButton.Right, 3), (RMouseButton.Middle, PMouseButton.Middle, 2),
    ];

    private static readonly (GamepadButton Pad, string Button)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, InputState.Jump), (GamepadButton.RightFaceDown, InputState.Submit), (GamepadButton.RightFaceRight, InputState.Cancel),
        (GamepadButton.RightFaceLeft, InputState.Use), (GamepadButton.RightFaceRight, InputState.Leave), (GamepadButton.RightFaceUp, InputState.SwitchView),
    ];

    private readonly PressQueue<Key> keys = new();
    private readonly PressQueue<PMouseButton> buttons = new();
    private readonly HashSet<PMouseButton> heldButtons = new();
    private readonly X11ButtonWatcher? watcher;
    private Vector2 lastMouse;
    private bool pointerKnown;

    public RaylibInput(Platform.Services.Log log)
    {
        watcher = X11ButtonWatcher.TryStart(log);
    }

    /// <summary>True when clicks come from the X server's raw events rather than raylib's state.</summary>
    public bool WatchesRawButtons => watcher is not null;

    /// <summary>Reads what happened since the last frame into <paramref name="input"/>.</summary>
    public void Poll(InputState input, bool focused)
    {
        int code;
        // Raylib queues presses only: a second press of a key still down means it was let go between.
        while ((code = Raylib.GetKeyPressed()) != 0)
            if (Keys.TryGetValue((KeyboardKey)code, out var key))
            {
                if (keys.IsDown(key)) keys.Enqueue(key, pressed: false);
                keys.Enqueue(key, pressed: true);
            }
        foreach (var (raylibKey, key) in Keys)
            if (keys.IsDown(key) && !Raylib.IsKeyDown(raylibKey)) keys.Enqueue(key, pressed: false);
        keys.Apply(e => input.PressKey(e.Item), e => input.ReleaseKey(e.Item));
        int character;
        while ((character = Raylib.GetCharPressed()) != 0)
            foreach (var c in char.ConvertFromUtf32(character)) input.TypeCharacter(c);

        // The host's size of the window, which follows fullscreen too (raylib's screen size keeps the windowed one).
        var height = (int)input.ScreenSize.Y;
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        if (!pointerKnown)
        {
            // Until the pointer first comes over the window the window reports no real place (its top-left
            // corner); its first report is where the pointer already stood, not a move, so it does not take
            // the engine's pointer from a script that has placed it.
            pointerKnown = Raylib.IsCursorOnScreen();
            if (pointerKnown) lastMouse = position;
        }
        else if (position != lastMouse)
        {
            input.MoveMouse(position);
            lastMouse = position;
        }
        if (watcher is not null) PollWatcher(input, focused, height);
        else PollButtons(input, position);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        if (Raylib.IsGamepadAvailable(Gamepad)) PollGamepad(input);
    }

    /// <summary>Lets go of everything held, as the engine's input did on losing focus.</summary>
    public void Forget()
    {
        keys.Clear();
        buttons.Clear();
        heldButtons.Clear();
    }

    public void Dispose() => watcher?.Dispose();

    /// <summary>Buttons from the window's state: a press lands where the window's pointer is.</summary>
    private void PollButtons(InputState input, Vector2 position)
    {
        foreach (var (raylib, game, _) in Buttons)
        {
            var down = Raylib.IsMouseButtonDown(raylib) || Raylib.IsMouseButtonPressed(raylib);
            if (down && heldButtons.Add(game))
            {
                if (pointerKnown && input.MousePosition != position) input.MoveMouse(position);
                lastMouse = position;
                input.PressMouse(game);
            }
            else if (!Raylib.IsMouseButtonDown(raylib) && heldButtons.Remove(game)) input.ReleaseMouse(game);
        }
    }

    private void PollWatcher(InputState input, bool focused, int height)
    {
        var origin = Raylib.GetWindowPosition();
        var size = new Vector2(input.ScreenSize.X, height);
        foreach (var e in watcher!.Drain())
        {
            var button = Array.Find(Buttons, b => b.X11 == e.Button);
            if (button.X11 == 0) continue;
            if (e.Pressed)
            {
                var inWindow = new Vector2(e.RootX - origin.X, e.RootY - origin.Y);
                if (!focused || inWindow.X < 0 || inWindow.Y < 0 || inWindow.X >= size.X || inWindow.Y >= size.Y) continue;
                if (!buttons.IsDown(button.Game)) buttons.Enqueue(button.Game, pressed: true, new Vector2(inWindow.X, height - inWindow.Y));
            }
            else if (buttons.IsDown(button.Game)) buttons.Enqueue(button.Game, pressed: false);
        }
        buttons.Apply(
            e =>
            {
                // The press lands where the pointer was when it happened, which may be frames ago.
                input.MoveMouse(e.At);
                lastMouse = e.At;
                input.PressMouse(e.Item);
            },
            e => input.ReleaseMouse(e.Item));
    }

    private void PollGamepad(InputState input)
    {
        input.SetAxis(InputState.Horizontal, DeadZone(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX)));
        // A stick pushed away from the player reads negative; forward is positive here.
        input.SetAxis(InputState.Vertical, -DeadZone(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)));
        foreach (var (pad, button) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, pad)) input.PressButton(button);
            if (Raylib.IsGamepadButtonReleased(Gamepad, pad)) input.ReleaseButton(button);
        }
    }

    /// <summary>
    /// Presses and releases in the order they came, handed to the engine as soon as each can show:
    /// a press waits while the same key's or button's last release has not yet been seen (the engine
    /// shows a release in its press's own frame one frame late). Everything behind a waiting press
    /// waits too, so the order is kept.
    /// </summary>
    private sealed class PressQueue<T> where T : notnull
    {
        private readonly Queue<(T Item, bool Pressed, Vector2 At)> pending = new();
        private readonly Dictionary<T, bool> latest = new();
        private readonly Dictionary<T, long> pressedIn = new();
        private readonly Dictionary<T, long> readyIn = new();
        private long frame;

        /// <summary>Whether the item is down once everything queued has been handed over.</summary>
        public bool IsDown(T item) => latest.GetValueOrDefault(item);

        public void Enqueue(T item, bool pressed, Vector2 at = default)
        {
            pending.Enqueue((item, pressed, at));
            latest[item] = pressed;
        }

        /// <summary>Hands over, for this frame, everything that can show in it.</summary>
        public void Apply(Action<(T Item, bool Pressed, Vector2 At)> press, Action<(T Item, bool Pressed, Vector2 At)> release)
        {
            frame++;
            while (pending.TryPeek(out var e))
            {
                if (e.Pressed && readyIn.GetValueOrDefault(e.Item) > frame) break;
                pending.Dequeue();
                if (e.Pressed)
                {
                    pressedIn[e.Item] = frame;
                    press(e);
                }
                else
                {
                    readyIn[e.Item] = pressedIn.Remove(e.Item, out var pressFrame) && pressFrame == frame ? frame + 2 : frame + 1;
                    release(e);
                }
            }
        }

        public void Clear()
        {
            pending.Clear();
            latest.Clear();
            pressedIn.Clear();
            readyIn.Clear();
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    private static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (var k = Key.A; k <= Key.Z; k++) map[KeyboardKey.A + (k - Key.A)] = k;
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[KeyboardKey.Zero + (k - Key.Alpha0)] = k;
        for (var k = Key.F1; k <= Key.F12; k++) map[KeyboardKey.F1 + (k - Key.F1)] = k;
        map[KeyboardKey.Space] = Key.Space;
        map[KeyboardKey.Enter] = Key.Return;
        map[KeyboardKey.Escape] = Key.Escape;
        map[KeyboardKey.Backspace] = Key.Backspace;
        map[KeyboardKey.Tab] = Key.Tab;
        map[KeyboardKey.Grave] = Key.BackQuote;
        map[KeyboardKey.Delete] = Key.Delete;
        map[KeyboardKey.LeftShift] = Key.LeftShift;
        map[KeyboardKey.RightShift] = Key.RightShift;
        map[KeyboardKey.LeftControl] = Key.LeftControl;
        map[KeyboardKey.RightControl] = Key.RightControl;
        map[KeyboardKey.LeftAlt] = Key.LeftAlt;
        map[KeyboardKey.RightAlt] = Key.RightAlt;
        map[KeyboardKey.Up] = Key.UpArrow;
        map[KeyboardKey.Down] = Key.DownArrow;
        map[KeyboardKey.Left] = Key.LeftArrow;
        map[KeyboardKey.Right] = Key.RightArrow;
        map[KeyboardKey.PageUp] = Key.PageUp;
        map[KeyboardKey.PageDown] = Key.PageDown;
        map[KeyboardKey.Home] = Key.Home;
        map[KeyboardKey.End] = Key.End;
        return map;
    }
}
