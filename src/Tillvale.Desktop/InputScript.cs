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
/// key down W          key up W          key press Space (down, up in the next frame)
/// move 640 360        pixels from the window's top-left corner
/// click 640 360       a press and, in the next frame, a release (add "right" or "middle")
/// drag 100 200 500 200 0.5   press at the first point, move to the second over 0.5 s, release
/// scroll -1           type hello
/// screenshot shots/a.png      quit
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a drag's move is spread over per second.</summary>
    private const float DragFramesPerSecond = 60f;
    private const float DefaultDragSeconds = 0.3f;

    private readonly List<Step> steps;
    private int next;
    private float waitSeconds;
    private int waitFrames;

    private InputScript(List<Step> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count && waitSeconds <= 0f && waitFrames <= 0;

    /// <summary>Reads a script; on a mistake returns null with the file, line number and reason in <paramref name="error"/>.</summary>
    public static InputScript? Load(string path, out string? error)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot read the script '{path}': {e.Message}";
            return null;
        }
        return Parse(lines, path, out error);
    }

    public static InputScript? Parse(IReadOnlyList<string> lines, string name, out string? error)
    {
        var steps = new List<Step>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var problem = ParseLine(words, steps);
            if (problem is not null)
            {
                error = $"{name}:{i + 1}: {problem}";
                return null;
            }
        }
        error = null;
        return new InputScript(steps);
    }

    /// <summary>
    /// Runs the script up to its next wait. Points are turned from top-left pixels into the input's
    /// bottom-left ones with <paramref name="screenSize"/>.
    /// </summary>
    public void Advance(InputState input, float frameSeconds, Vector2 screenSize, Action<string> screenshot, Action quit)
    {
        if (waitFrames > 0 && --waitFrames > 0) return;
        if (waitSeconds > 0f && (waitSeconds -= frameSeconds) > 0f) return;
        while (next < steps.Count)
        {
            var step = steps[next++];
            switch (step)
            {
                case NextFrame:
                    return;
                case WaitSeconds w:
                    waitSeconds = w.Seconds;
                    if (waitSeconds > 0f) return;
                    break;
                case WaitFrames w:
                    waitFrames = w.Frames;
                    if (waitFrames > 0) return;
                    break;
                case KeyDown k: input.PressKey(k.Key); break;
                case KeyUp k: input.ReleaseKey(k.Key); break;
                case Move m: input.MoveMouse(new Vector2(m.Point.X, screenSize.Y - m.Point.Y)); break;
                case ButtonDown b: input.PressMouse(b.Button); break;
                case ButtonUp b: input.ReleaseMouse(b.Button); break;
                case Scroll s: input.Scroll(s.Amount); break;
                case Type t:
                    foreach (var c in t.Text) input.TypeCharacter(c);
                    break;
                case Screenshot s: screenshot(s.Path); break;
                case Quit: quit(); return;
            }
        }
    }

    private static string? ParseLine(string[] w, List<Step> steps)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "wait":
                if (w.Length == 3 && w[2].Equals("frames", StringComparison.OrdinalIgnoreCase))
                {
                    if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames)) return $"'{w[1]}' is not a whole number of frames.";
                    steps.Add(new WaitFrames(frames));
                    return null;
                }
                if (w.Length != 2) return "wait takes seconds, or a number and 'frames'.";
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
                if (w.Length != 3 || !TryPoint(w[1], w[2], out var to)) return "move takes x and y in pixels.";
                steps.Add(new Move(to));
                return null;
            case "click":
                if (w.Length is < 3 or > 4 || !TryPoint(w[1], w[2], out var at)) return "click takes x and y in pixels, and optionally 'right' or 'middle'.";
                if (!TryButton(w.Length == 4 ? w[3] : "left", out var button)) return $"unknown mouse button '{w[3]}'.";
                steps.AddRange([new Move(at), new ButtonDown(button), new NextFrame(), new ButtonUp(button)]);
                return null;
            case "drag":
                if (w.Length is < 5 or > 6 || !TryPoint(w[1], w[2], out var from) || !TryPoint(w[3], w[4], out var end))
                    return "drag takes two points (x y x y) and optionally seconds.";
                var duration = DefaultDragSeconds;
                if (w.Length == 6 && (!TryNumber(w[5], out duration) || duration < 0f)) return $"'{w[5]}' is not a number of seconds.";
                var frameCount = Math.Max(1, (int)MathF.Ceiling(duration * DragFramesPerSecond));
                steps.AddRange([new Move(from), new ButtonDown(MouseButton.Left)]);
                for (var f = 1; f <= frameCount; f++)
                    steps.AddRange([new NextFrame(), new Move(Vector2.Lerp(from, end, (float)f / frameCount))]);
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
    private sealed record KeyDown(Key Key) : Step;
    private sealed record KeyUp(Key Key) : Step;
    private sealed record Move(Vector2 Point) : Step;
    private sealed record ButtonDown(MouseButton Button) : Step;
    private sealed record ButtonUp(MouseButton Button) : Step;
    private sealed record Scroll(float Amount) : Step;
    private sealed record Type(string Text) : Step;
    private sealed record Screenshot(string Path) : Step;
    private sealed record Quit : Step;
}
