using System.Globalization;
using System.Numerics;
using Tillvale.Platform.Input;

namespace Tillvale.Desktop;

/// <summary>
/// Timed input read from a small text file, one command a line, run one frame at a time:
/// <code>
/// # a comment; blank lines are skipped
/// wait 0.5            seconds of frame time
/// wait 30 frames
/// wait scene Tillvale_Map01   until that scene is active with no other loading behind it
/// key down W          key up W          key press Space (down, up in the next frame)
/// move 640 360        pixels from the window's top-left corner
/// click 640 360       a press and, in the next frame, a release (add "right" or "middle")
/// drag 100 200 500 200 0.5   press at the first point, move to the second over 0.5 s, release
/// scroll -1           type hello
/// screenshot shots/a.png      of this frame, as the lines above left it; the next line acts in the next frame
/// quit
/// </code>
/// A recording (<see cref="SessionRecorder"/>) is a script too, with these besides:
/// <code>
/// seed 12345          the run's random seed        (these three before any input)
/// clock 2026-12-24T08:00:00.0000000+01:00          the wall clock at the start
/// scene Demo          the scene the run starts in, when not the first
/// frame 0.016667      run one frame of exactly that many seconds, with the input above it
/// size 1280 720       the window's size in pixels
/// focus off           the window lost focus (the game pauses, all input is let go); focus on
/// button down left    button up left (or right, middle)
/// char 35             one typed character by its UTF-16 code, for those 'type' cannot carry
/// pad down Jump       pad up Jump       axis Horizontal 0.5      a gamepad's buttons and sticks
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a drag's move is spread over per second.</summary>
    private const float DragFramesPerSecond = 60f;
    private const float DefaultDragSeconds = 0.3f;

    /// <summary>Frame time a <c>wait scene</c> gives its scene before the script goes on without it.</summary>
    public const float SceneWaitLimitSeconds = 60f;

    private readonly List<Step> steps;
    private int next;
    private float waitSeconds;
    private int waitFrames;
    private WaitScene? waitScene;
    private float sceneWaitedSeconds;

    private InputScript(List<Step> steps, int? seed, DateTimeOffset? clock, string? scene)
    {
        this.steps = steps;
        Seed = seed;
        Clock = clock;
        Scene = scene;
        IsRecording = steps.Exists(s => s is RunFrame);
    }

    public bool Finished => next >= steps.Count && waitSeconds <= 0f && waitFrames <= 0 && waitScene is null;

    /// <summary>The random seed the script asks for, if any.</summary>
    public int? Seed { get; }

    /// <summary>The wall clock at the start the script asks for, if any.</summary>
    public DateTimeOffset? Clock { get; }

    /// <summary>The scene the script asks to start in, if any.</summary>
    public string? Scene { get; }

    /// <summary>True when the script sets its frames' lengths itself, as a recording does.</summary>
    public bool IsRecording { get; }

    /// <summary>Frames with a length of their own the script holds.</summary>
    public int FrameCount => steps.Count(s => s is RunFrame);

    /// <summary>
    /// Reads a script; on a mistake returns null with the file, line number and reason in <paramref name="error"/>.
    /// A recording cut off mid-line (its session was killed) loses only that torn last line.
    /// </summary>
    public static InputScript? Load(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot read the script '{path}': {e.Message}";
            return null;
        }
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        // Split leaves an empty last entry after a final line end; in a recording, a last line without one is torn.
        if (text.StartsWith(SessionRecorder.Header, StringComparison.Ordinal) && lines[^1].Length > 0) lines = lines[..^1];
        return Parse(lines, path, out error);
    }

    public static InputScript? Parse(IReadOnlyList<string> lines, string name, out string? error)
    {
        var steps = new List<Step>();
        int? seed = null;
        DateTimeOffset? clock = null;
        string? scene = null;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var problem = words[0].ToLowerInvariant() switch
            {
                "seed" => ParseSeed(words, steps.Count, ref seed),
                "clock" => ParseClock(words, steps.Count, ref clock),
                "scene" => ParseScene(words, steps.Count, ref scene),
                _ => ParseLine(words, steps),
            };
            if (problem is not null)
            {
                error = $"{name}:{i + 1}: {problem}";
                return null;
            }
        }
        error = null;
        return new InputScript(steps, seed, clock, scene);
    }

    /// <summary>
    /// Runs the script up to its next wait, before a frame of <paramref name="frameSeconds"/> measured by
    /// the host. Points are turned from top-left pixels into the input's bottom-left ones with the
    /// input's screen size. Returns the frame's length when a <c>frame</c> line sets it.
    /// </summary>
    public float? Advance(IScriptHost host, float frameSeconds)
    {
        if (waitFrames > 0 && --waitFrames > 0) return null;
        if (waitSeconds > 0f && (waitSeconds -= frameSeconds) > 0f) return null;
        if (waitScene is { } scene)
        {
            if (host.ReadyScene != scene.Name)
            {
                if ((sceneWaitedSeconds += frameSeconds) < SceneWaitLimitSeconds) return null;
                host.Warn($"The script waited {SceneWaitLimitSeconds:0} s for the scene '{scene.Name}' and goes on without it.");
            }
            waitScene = null;
        }
        var input = host.Input;
        while (next < steps.Count)
        {
            var step = steps[next++];
            switch (step)
            {
                case NextFrame:
                    return null;
                case RunFrame f:
                    return f.Seconds;
                case WaitSeconds w:
                    waitSeconds = w.Seconds;
                    if (waitSeconds > 0f) return null;
                    break;
                case WaitFrames w:
                    waitFrames = w.Frames;
                    if (waitFrames > 0) return null;
                    break;
                case WaitScene w when host.ReadyScene != w.Name:
                    waitScene = w;
                    sceneWaitedSeconds = 0f;
                    return null;
                case KeyDown k: input.PressKey(k.Key); break;
                case KeyUp k: input.ReleaseKey(k.Key); break;
                // Worked in double, so a point written from a bottom-left position comes back to the same float.
                case Move m: input.MoveMouse(new Vector2((float)m.X, (float)(input.ScreenSize.Y - m.Y))); break;
                case ButtonDown b: input.PressMouse(b.Button); break;
                case ButtonUp b: input.ReleaseMouse(b.Button); break;
                case Scroll s: input.Scroll(s.Amount); break;
                case Type t:
                    foreach (var c in t.Text) input.TypeCharacter(c);
                    break;
                case PadDown p: input.PressButton(p.Name); break;
                case PadUp p: input.ReleaseButton(p.Name); break;
                case Axis a: input.SetAxis(a.Name, a.Value); break;
                case Size z: host.SetSize(z.Pixels); break;
                case Focus f: host.SetFocus(f.On); break;
                // The picture is of this frame, so it ends the frame's input: a line after it acts in the next frame
                // and never shows in the shot (a screenshot then Escape used to show the game paused).
                case Screenshot s:
                    host.Screenshot(s.Path);
                    return null;
                case Quit: host.Quit(); return null;
            }
        }
        return null;
    }

    private static string? ParseSeed(string[] w, int stepsSoFar, ref int? seed)
    {
        if (stepsSoFar > 0 || seed is not null) return "seed comes once, before any input.";
        if (w.Length != 2 || !int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return "seed takes a whole number.";
        seed = value;
        return null;
    }

    private static string? ParseScene(string[] w, int stepsSoFar, ref string? scene)
    {
        if (stepsSoFar > 0 || scene is not null) return "scene comes once, before any input.";
        if (w.Length < 2) return "scene takes a scene name.";
        scene = string.Join(' ', w[1..]);
        return null;
    }

    private static string? ParseClock(string[] w, int stepsSoFar, ref DateTimeOffset? clock)
    {
        if (stepsSoFar > 0 || clock is not null) return "clock comes once, before any input.";
        if (w.Length != 2 || !DateTimeOffset.TryParseExact(w[1], "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var value))
            return "clock takes a date and time such as 2026-12-24T08:00:00.0000000+01:00.";
        clock = value;
        return null;
    }

    private static string? ParseLine(string[] w, List<Step> steps)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                if (w.Length >= 2 && w[1].Equals("scene", StringComparison.OrdinalIgnoreCase))
                {
                    if (w.Length < 3) return "wait scene takes a scene name.";
                    steps.Add(new WaitScene(string.Join(' ', w[2..])));
                    return null;
                }
                if (w.Length == 3 && w[2].Equals("frames", StringComparison.OrdinalIgnoreCase))
                {
                    if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)) return $"'{w[1]}' is not a whole number of frames.";
                    steps.Add(new WaitFrames(frames));
                    return null;
                }
                if (w.Length != 2) return "wait takes seconds, a number and 'frames', or 'scene' and a scene name.";
                if (!TryNumber(w[1], out var seconds) || seconds < 0f) return $"'{w[1]}' is not a number of seconds.";
                steps.Add(new WaitSeconds(seconds));
                return null;
            case "key":
                if (w.Length != 3) return "key takes 'down', 'up' or 'press' and a key name.";
                if (!TryKey(w[2], out var key)) return $"unknown key '{w[2]}'.";
                switch (w[1].ToLowerInvariant())
                {
                    case "down": steps.Add(new KeyDown(key)); return null;
                    case "up": steps.Add(new KeyUp(key)); return null;
                    case "press": steps.AddRange([new KeyDown(key), new NextFrame(), new KeyUp(key)]); return null;
                    default: return $"key takes 'down', 'up' or 'press', not '{w[1]}'.";
                }
            case "move":
                if (w.Length != 3 || !TryCoordinate(w[1], out var x) || !TryCoordinate(w[2], out var y)) return "move takes x and y in pixels.";
                steps.Add(new Move(x, y));
                return null;
            case "click":
                if (w.Length is < 3 or > 4 || !TryPoint(w[1], w[2], out var at)) return "click takes x and y in pixels, and optionally 'right' or 'middle'.";
                if (!TryButton(w.Length == 4 ? w[3] : "left", out var button)) return $"unknown mouse button '{w[3]}'.";
                steps.AddRange([Move.To(at), new ButtonDown(button), new NextFrame(), new ButtonUp(button)]);
                return null;
            case "button":
                if (w.Length != 3 || !TryButton(w[2], out var pressed)) return "button takes 'down' or 'up' and 'left', 'right' or 'middle'.";
                switch (w[1].ToLowerInvariant())
                {
                    case "down": steps.Add(new ButtonDown(pressed)); return null;
                    case "up": steps.Add(new ButtonUp(pressed)); return null;
                    default: return $"button takes 'down' or 'up', not '{w[1]}'.";
                }
            case "frame":
                if (w.Length != 2 || !TryNumber(w[1], out var length) || length < 0f) return "frame takes the frame's length in seconds.";
                steps.Add(new RunFrame(length));
                return null;
            case "size":
                // A minimised window may report no size at all; the game saw that too.
                if (w.Length != 3 || !TryPoint(w[1], w[2], out var pixels) || pixels.X < 0f || pixels.Y < 0f) return "size takes the window's width and height in pixels.";
                steps.Add(new Size(pixels));
                return null;
            case "focus":
                if (w.Length != 2 || w[1].ToLowerInvariant() is not ("on" or "off")) return "focus takes 'on' or 'off'.";
                steps.Add(new Focus(w[1].Equals("on", StringComparison.OrdinalIgnoreCase)));
                return null;
            case "char":
                if (w.Length != 2 || !ushort.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return "char takes a character's code, 0 to 65535.";
                steps.Add(new Type(((char)code).ToString()));
                return null;
            case "pad":
                if (w.Length != 3) return "pad takes 'down' or 'up' and a button name.";
                switch (w[1].ToLowerInvariant())
                {
                    case "down": steps.Add(new PadDown(w[2])); return null;
                    case "up": steps.Add(new PadUp(w[2])); return null;
                    default: return $"pad takes 'down' or 'up', not '{w[1]}'.";
                }
            case "axis":
                if (w.Length != 3 || !TryNumber(w[2], out var value) || value is < -1f or > 1f) return "axis takes a name and a value from -1 to 1.";
                steps.Add(new Axis(w[1], value));
                return null;
            case "drag":
                if (w.Length is < 5 or > 6 || !TryPoint(w[1], w[2], out var from) || !TryPoint(w[3], w[4], out var end))
                    return "drag takes two points (x y x y) and optionally seconds.";
                var duration = DefaultDragSeconds;
                if (w.Length == 6 && (!TryNumber(w[5], out duration) || duration < 0f)) return $"'{w[5]}' is not a number of seconds.";
                var frameCount = Math.Max(1, (int)MathF.Ceiling(duration * DragFramesPerSecond));
                steps.AddRange([Move.To(from), new ButtonDown(MouseButton.Left)]);
                for (var f = 1; f <= frameCount; f++)
                    steps.AddRange([new NextFrame(), Move.To(Vector2.Lerp(from, end, (float)f / frameCount))]);
                steps.AddRange([new NextFrame(), new ButtonUp(MouseButton.Left)]);
                return null;
            case "scroll":
                if (w.Length != 2 || !TryNumber(w[1], out var amount)) return "scroll takes a number.";
                steps.Add(new Scroll(amount));
                return null;
            case "type":
                if (w.Length < 2) return "type takes the text to type.";
                steps.Add(new Type(string.Join(' ', w[1..])));
                return null;
            case "screenshot":
                if (w.Length != 2) return "screenshot takes one file name (without spaces).";
                steps.Add(new Screenshot(w[1]));
                return null;
            case "quit":
                if (w.Length != 1) return "quit takes nothing.";
                steps.Add(new Quit());
                return null;
            default:
                return $"unknown command '{w[0]}'.";
        }
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TryCoordinate(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TryPoint(string x, string y, out Vector2 point)
    {
        point = default;
        if (!TryNumber(x, out var px) || !TryNumber(y, out var py)) return false;
        point = new Vector2(px, py);
        return true;
    }

    private static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) name = "Alpha" + name;
        key = name.ToLowerInvariant() switch
        {
            "enter" => Key.Return,
            "esc" => Key.Escape,
            "up" => Key.UpArrow,
            "down" => Key.DownArrow,
            "left" => Key.LeftArrow,
            "right" => Key.RightArrow,
            _ => Enum.TryParse<Key>(name, ignoreCase: true, out var parsed) && !int.TryParse(name, out _) ? parsed : Key.None,
        };
        return key != Key.None;
    }

    private static bool TryButton(string name, out MouseButton button)
    {
        button = MouseButton.Left;
        switch (name.ToLowerInvariant())
        {
            case "left": return true;
            case "right": button = MouseButton.Right; return true;
            case "middle": button = MouseButton.Middle; return true;
            default: return false;
        }
    }

    private abstract record Step;
    private sealed record NextFrame : Step;
    private sealed record WaitSeconds(float Seconds) : Step;
    private sealed record WaitFrames(int Frames) : Step;
    private sealed record WaitScene(string Name) : Step;
    private sealed record KeyDown(Key Key) : Step;
    private sealed record KeyUp(Key Key) : Step;
    private sealed record RunFrame(float Seconds) : Step;
    private sealed record Move(double X, double Y) : Step
    {
        public static Move To(Vector2 point) => new(point.X, point.Y);
    }
    private sealed record ButtonDown(MouseButton Button) : Step;
    private sealed record ButtonUp(MouseButton Button) : Step;
    private sealed record Scroll(float Amount) : Step;
    private sealed record Type(string Text) : Step;
    private sealed record PadDown(string Name) : Step;
    private sealed record PadUp(string Name) : Step;
    private sealed record Axis(string Name, float Value) : Step;
    private sealed record Size(Vector2 Pixels) : Step;
    private sealed record Focus(bool On) : Step;
    private sealed record Screenshot(string Path) : Step;
    private sealed record Quit : Step;
}
