/*
 * Turns the argument list into one immutable record of options, or into a single message for the
 * first mistake found. Parse walks the arguments from left to right, and TryValue takes the value
 * that follows an option and moves the shared index past it. Each option accepted replaces the
 * record with a changed copy, so a repeated option keeps its last value. Combinations that exclude
 * each other are checked only after the walk, when every option is known.
 */
using System.Globalization;

namespace Tillvale.Desktop;

/// <summary>The options the game accepts on its command line.</summary>
public sealed record CommandLine
{
    public const string Usage = """
        Usage: tillvale [options]
          --data-dir DIR      keep the save and the log in DIR (default: $TILLVALE_DATA_DIR,
                              else $XDG_DATA_HOME/tillvale, else ~/.local/share/tillvale)
          --headless          run without a window
          --frames N          stop after N frames (with or without a window)
          --scene NAME        start in the scene NAME instead of the first one, as if the
                              player had travelled there (e.g. Tillvale-AgrotechnicT40, Demo)
          --script FILE       play the timed input in FILE (keys, clicks, drags, waits, screenshots),
                              or replay a recording frame for frame
          --record FILE       write the session played in the window to FILE, for --script to replay
          --seed N            seed every random draw of the run with N (default: picked and logged)
          --screenshot FILE   save the last frame before quitting as a PNG picture
          --help              show this text
        """;

    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when the option was not given, which is distinct from 0, a value Parse accepts.
    /// </summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? Script { get; init; }
    public string? Record { get; init; }
    /// <summary>
    /// Null when no seed was given; 0 and negative numbers are seeds like any other.
    /// </summary>
    public int? Seed { get; init; }
    public string? Screenshot { get; init; }
    public bool Help { get; init; }

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Names match exactly, case included, so "--frames=60" or "--Headless" ends in the
            // default case.
            switch (arg)
            {
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--data-dir":
                    // The length check is separate because TryValue accepts an empty argument.
                    // After a successful Parse the text options are therefore either null or not
                    // empty.
                    if (!TryValue(args, ref i, out var dir) || dir.Length == 0) { error = "--data-dir needs a folder."; return null; }
                    result = result with { DataDir = dir };
                    break;
                case "--frames":
                    // "-5" gets through TryValue, which refuses only a double dash, and is turned
                    // down here by the range check. Text that is no number, or one too large for
                    // an int, fails in TryParse with the same message.
                    if (!TryValue(args, ref i, out var text) || !int.TryParse(text, out var frames) || frames < 0)
                    {
                        error = "--frames needs a whole number of frames, 0 or more.";
                        return null;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene) || scene.Length == 0) { error = "--scene needs a scene name."; return null; }
                    result = result with { Scene = scene };
                    break;
                case "--script":
                    if (!TryValue(args, ref i, out var script) || script.Length == 0) { error = "--script needs a file."; return null; }
                    result = result with { Script = script };
                    break;
                case "--record":
                    if (!TryValue(args, ref i, out var record) || record.Length == 0) { error = "--record needs a file."; return null; }
                    result = result with { Record = record };
                    break;
                case "--seed":
                    // A leading sign is allowed, so "-7" is a valid seed, but spaces and digit
                    // separators are not. The invariant culture makes the same text give the same
                    // seed on every machine.
                    if (!TryValue(args, ref i, out var seedText) || !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number.";
                        return null;
                    }
                    result = result with { Seed = seed };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var shot) || shot.Length == 0) { error = "--screenshot needs a file name."; return null; }
                    result = result with { Screenshot = shot };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        // Checked after the loop so that the order of the two options makes no difference.
        if (result.Screenshot is not null && result.Headless)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return null;
        }
        if (result.Record is not null && result.Headless)
        {
            error = "--record writes a session played in the window; leave out --headless.";
            return null;
        }
        return result;
    }

    /// <summary>
    /// Reads the argument after position i and steps i onto it, so the caller's loop goes on behind
    /// the value: with "--frames 60 --headless" and i = 0, value is "60", i becomes 1 and the loop
    /// next reads index 2. On failure i stays put. A following "--headless" counts as a missing
    /// value, so no value can begin with two dashes.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        value = i + 1 < args.Count ? args[i + 1] : "";
        if (i + 1 >= args.Count || value.StartsWith("--", StringComparison.Ordinal)) return false;
        i++;
        return true;
    }
}
