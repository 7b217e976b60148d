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
/// a click shorter than a frame is not lost either; otherwise from raylib's button state.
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
    ];

    private readonly HashSet<Key> heldKeys = new();
    private readonly HashSet<PMouseButton> heldButtons = new();
    private readonly X11ButtonWatcher? watcher;
    private Vector2 lastMouse = new(float.NaN);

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
        while ((code = Raylib.GetKeyPressed()) != 0)
            if (Keys.TryGetValue((KeyboardKey)code, out var key) && heldKeys.Add(key)) input.PressKey(key);
        foreach (var (raylibKey, key) in Keys)
            if (heldKeys.Contains(key) && !Raylib.IsKeyDown(raylibKey))
            {
                heldKeys.Remove(key);
                input.ReleaseKey(key);
            }
        int character;
        while ((character = Raylib.GetCharPressed()) != 0)
            foreach (var c in char.ConvertFromUtf32(character)) input.TypeCharacter(c);

        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        if (position != lastMouse)
        {
            input.MoveMouse(position);
            lastMouse = position;
        }
        if (watcher is not null) PollWatcher(input, focused, height);
        else PollButtons(input);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        if (Raylib.IsGamepadAvailable(Gamepad)) PollGamepad(input);
    }

    /// <summary>Lets go of everything held, as the engine's input did on losing focus.</summary>
    public void Forget()
    {
        heldKeys.Clear();
        heldButtons.Clear();
    }

    public void Dispose() => watcher?.Dispose();

    private void PollButtons(InputState input)
    {
        foreach (var (raylib, game, _) in Buttons)
        {
            var down = Raylib.IsMouseButtonDown(raylib) || Raylib.IsMouseButtonPressed(raylib);
            if (down && heldButtons.Add(game)) input.PressMouse(game);
            else if (!Raylib.IsMouseButtonDown(raylib) && heldButtons.Remove(game)) input.ReleaseMouse(game);
        }
    }

    private void PollWatcher(InputState input, bool focused, int height)
    {
        var origin = Raylib.GetWindowPosition();
        var size = new Vector2(Raylib.GetScreenWidth(), height);
        foreach (var e in watcher!.Drain())
        {
            var button = Array.Find(Buttons, b => b.X11 == e.Button);
            if (button.X11 == 0) continue;
            if (e.Pressed)
            {
                var inWindow = new Vector2(e.RootX - origin.X, e.RootY - origin.Y);
                if (!focused || inWindow.X < 0 || inWindow.Y < 0 || inWindow.X >= size.X || inWindow.Y >= size.Y) continue;
                var position = new Vector2(inWindow.X, height - inWindow.Y);
                input.MoveMouse(position);
                lastMouse = position;
                if (heldButtons.Add(button.Game)) input.PressMouse(button.Game);
            }
            else if (heldButtons.Remove(button.Game)) input.ReleaseMouse(button.Game);
        }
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
