using System.Numerics;

namespace Tillvale.Platform.Input;

/// <summary>
/// What the player is doing with keyboard, mouse, touches and gamepad, as seen by the game in one
/// frame. Hosts feed events between frames; a press and release within one frame still shows as a
/// press in that frame and a release in the next, so fast clicks and taps are never lost.
/// Screen positions are pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Use = "Use";
    public const string Leave = "Leave";
    public const string SwitchView = "SwitchView";

    private static readonly Dictionary<string, (Key[] Negative, Key[] Positive)> KeyAxes = new()
    {
        [Horizontal] = ([Key.A, Key.LeftArrow], [Key.D, Key.RightArrow]),
        [Vertical] = ([Key.S, Key.DownArrow], [Key.W, Key.UpArrow]),
    };

    private static readonly Dictionary<string, Key[]> KeyButtons = new()
    {
        [Jump] = [Key.Space],
        [Submit] = [Key.Return],
        [Cancel] = [Key.Escape],
        [Use] = [Key.E],
        [Leave] = [Key.Q],
        [SwitchView] = [Key.C],
    };

    private readonly Edges<Key> keys = new();
    private readonly Edges<MouseButton> mouse = new();
    private readonly Edges<string> virtualButtons = new();
    private readonly Dictionary<string, float> axisOverrides = new();
    private readonly List<TouchTrack> touches = new();
    private readonly List<Touch> frameTouches = new();
    private readonly List<char> typed = new();
    private readonly Queue<(MouseButton Button, bool Pressed, Vector2 At)> waitingMouse = new();
    private Vector2 mousePosition;
    private Vector2 frameStartMouse;

    /// <summary>When on, the primary mouse button acts as touch 0.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Told of every key, button, pointer, wheel, text and axis event fed while set (not of touches or <see cref="ReleaseAll"/>).</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 MousePosition => mousePosition;
    public Vector2 MouseDelta => mousePosition - frameStartMouse;
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    public int TouchCount => frameTouches.Count;
    public IReadOnlyList<Touch> Touches => frameTouches;
    public Touch GetTouch(int index) => frameTouches[index];

    public bool GetKey(Key key) => keys.Held(key);
    public bool GetKeyDown(Key key) => keys.Down(key);
    public bool GetKeyUp(Key key) => keys.Up(key);
    public bool AnyKeyDown => keys.AnyDown || mouse.AnyDown;

    public bool GetMouseButton(int button) => mouse.Held((MouseButton)button);
    public bool GetMouseButtonDown(int button) => mouse.Down((MouseButton)button);
    public bool GetMouseButtonUp(int button) => mouse.Up((MouseButton)button);

    /// <summary>A named axis in −1..1 from its keys plus any host value (a gamepad stick or a test).</summary>
    public float GetAxis(string name)
    {
        var value = axisOverrides.GetValueOrDefault(name);
        if (KeyAxes.TryGetValue(name, out var axis))
        {
            if (Array.Exists(axis.Positive, keys.Held)) value += 1f;
            if (Array.Exists(axis.Negative, keys.Held)) value -= 1f;
        }
        return Math.Clamp(value, -1f, 1f);
    }

    public bool GetButton(string name) => virtualButtons.Held(name) || (KeyButtons.TryGetValue(name, out var k) && Array.Exists(k, keys.Held));
    public bool GetButtonDown(string name) => virtualButtons.Down(name) || (KeyButtons.TryGetValue(name, out var k) && Array.Exists(k, keys.Down));
    public bool GetButtonUp(string name) => virtualButtons.Up(name) || (KeyButtons.TryGetValue(name, out var k) && Array.Exists(k, keys.Up));

    // ---- fed by hosts and tests ----

    /// <summary>Called by the host after each frame: clears that frame's edges and applies releases held over from it.</summary>
    public void NextFrame()
    {
        keys.BeginFrame();
        mouse.BeginFrame();
        virtualButtons.BeginFrame();
        typed.Clear();
        ScrollDelta = 0f;
        frameStartMouse = mousePosition;
        touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (var t in touches)
        {
            t.FrameStart = t.Position;
            if (t.EndDeferred) { t.Phase = TouchPhase.Ended; t.EndDeferred = false; }
            else t.Phase = TouchPhase.Stationary;
        }
        PublishTouches();
        ApplyWaitingMouse();
    }

    public void PressKey(Key key)
    {
        Observer?.KeyPressed(key);
        keys.Press(key);
    }

    public void ReleaseKey(Key key)
    {
        Observer?.KeyReleased(key);
        keys.Release(key);
    }

    public void TypeCharacter(char c)
    {
        Observer?.CharacterTyped(c);
        typed.Add(c);
    }

    public void MoveMouse(Vector2 position)
    {
        Observer?.MouseMoved(position);
        PlacePointer(position);
    }

    /// <summary>
    /// Presses a button where the pointer is now. A press that comes in the frame its button's last
    /// release shows (or before that release has shown) waits for the next frame, with everything of
    /// the mouse's buttons fed after it, so each click is seen whole and at its own place.
    /// </summary>
    public void PressMouse(MouseButton button)
    {
        Observer?.MousePressed(button);
        if (waitingMouse.Count > 0 || mouse.Up(button) || mouse.ReleaseWaits(button)) waitingMouse.Enqueue((button, true, mousePosition));
        else ApplyPress(button, mousePosition);
    }

    public void ReleaseMouse(MouseButton button)
    {
        Observer?.MouseReleased(button);
        if (waitingMouse.Count > 0) waitingMouse.Enqueue((button, false, mousePosition));
        else ApplyRelease(button);
    }

    public void Scroll(float amount)
    {
        Observer?.Scrolled(amount);
        ScrollDelta += amount;
    }

    /// <summary>Sets a host value for a named axis (a gamepad stick, a test); 0 clears it.</summary>
    public void SetAxis(string name, float value)
    {
        Observer?.AxisSet(name, value);
        if (value == 0f) axisOverrides.Remove(name);
        else axisOverrides[name] = value;
    }

    public void PressButton(string name)
    {
        Observer?.ButtonPressed(name);
        virtualButtons.Press(name);
    }

    public void ReleaseButton(string name)
    {
        Observer?.ButtonReleased(name);
        virtualButtons.Release(name);
    }

    public void BeginTouch(int fingerId, Vector2 position)
    {
        touches.RemoveAll(t => t.FingerId == fingerId);
        touches.Add(new TouchTrack(fingerId, position));
        PublishTouches();
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        var t = touches.Find(x => x.FingerId == fingerId);
        // A finger already lifted (its end shows next frame) no longer moves.
        if (t is null || t.Phase is TouchPhase.Ended || t.EndDeferred) return;
        t.Position = position;
        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
        PublishTouches();
    }

    public void EndTouch(int fingerId)
    {
        var t = touches.Find(x => x.FingerId == fingerId);
        if (t is null) return;
        if (t.Phase == TouchPhase.Began) t.EndDeferred = true;
        else t.Phase = TouchPhase.Ended;
        PublishTouches();
    }

    /// <summary>Lets go of everything: used when the window loses focus so no key sticks down.</summary>
    public void ReleaseAll()
    {
        waitingMouse.Clear();
        keys.ReleaseAll();
        mouse.ReleaseAll();
        virtualButtons.ReleaseAll();
        axisOverrides.Clear();
        foreach (var t in touches) t.Phase = TouchPhase.Canceled;
        PublishTouches();
    }

    private void ApplyPress(MouseButton button, Vector2 at)
    {
        mouse.Press(button);
        if (MouseActsAsTouch && button == MouseButton.Left) BeginTouch(0, at);
    }

    private void ApplyRelease(MouseButton button)
    {
        mouse.Release(button);
        if (MouseActsAsTouch && button == MouseButton.Left) EndTouch(0);
    }

    /// <summary>Hands over, at the start of a frame, the waiting mouse events that can show in it, in order.</summary>
    private void ApplyWaitingMouse()
    {
        while (waitingMouse.TryPeek(out var e))
        {
            if (e.Pressed && (mouse.Up(e.Button) || mouse.ReleaseWaits(e.Button))) return;
            waitingMouse.Dequeue();
            if (!e.Pressed)
            {
                ApplyRelease(e.Button);
                continue;
            }
            // The press lands where it happened; the pointer's moves since then show as this frame's movement.
            var now = mousePosition;
            mousePosition = e.At;
            frameStartMouse = e.At;
            ApplyPress(e.Button, e.At);
            if (now != e.At) PlacePointer(now);
        }
    }

    private void PlacePointer(Vector2 position)
    {
        mousePosition = position;
        if (MouseActsAsTouch && mouse.Held(MouseButton.Left)) MoveTouch(0, position);
    }

    private void PublishTouches()
    {
        frameTouches.Clear();
        foreach (var t in touches) frameTouches.Add(new Touch(t.FingerId, t.Position, t.Position - t.FrameStart, t.Phase));
    }

    private sealed class TouchTrack(int fingerId, Vector2 position)
    {
        public int FingerId { get; } = fingerId;
        public Vector2 Position { get; set; } = position;
        public Vector2 FrameStart { get; set; } = position;
        public TouchPhase Phase { get; set; } = TouchPhase.Began;
        public bool EndDeferred { get; set; }
    }

    /// <summary>Held state with this frame's presses and releases; a release in the press's own frame waits a frame.</summary>
    private sealed class Edges<T> where T : notnull
    {
        private readonly HashSet<T> held = new();
        private readonly HashSet<T> down = new();
        private readonly HashSet<T> up = new();
        private readonly HashSet<T> releaseNextFrame = new();

        public bool Held(T item) => held.Contains(item);
        public bool Down(T item) => down.Contains(item);
        public bool Up(T item) => up.Contains(item);
        public bool AnyDown => down.Count > 0;

        /// <summary>True while a release in its press's own frame waits to show in the next.</summary>
        public bool ReleaseWaits(T item) => releaseNextFrame.Contains(item);

        public void BeginFrame()
        {
            down.Clear();
            up.Clear();
            foreach (var item in releaseNextFrame)
                if (held.Remove(item)) up.Add(item);
            releaseNextFrame.Clear();
        }

        public void Press(T item)
        {
            releaseNextFrame.Remove(item);
            if (held.Add(item)) down.Add(item);
        }

        public void Release(T item)
        {
            if (!held.Contains(item)) return;
            if (down.Contains(item)) releaseNextFrame.Add(item);
            else if (held.Remove(item)) up.Add(item);
        }

        public void ReleaseAll()
        {
            foreach (var item in held) up.Add(item);
            held.Clear();
            releaseNextFrame.Clear();
        }
    }
}
