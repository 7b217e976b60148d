/*
 * Sends real mouse clicks and key presses to the game's probe scene through an X server and checks
 * them against the lines the probe prints. The test records each click as it sends it, waits until
 * as many events have been printed, ends the game with Escape and only then compares. Clicks are
 * checked for order and place, buttons and keys by count. The window's origin must be known before
 * anything is sent, since xdotool aims in screen coordinates.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Tillvale.Desktop.Tests.Input;

/// <summary>
/// The real window on a virtual X server, clicked and typed at from outside by xdotool, whose clicks
/// (a press and release 12 ms apart) often fall within one frame: every one must reach the game, at
/// the place it was aimed.
/// </summary>
public sealed partial class FastClickTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillvale-fastclick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EveryQuickClickAndKeyPressReachesTheGameWhereItWasAimed()
    {
        using var screen = VirtualScreen.Start();
        var lines = new OutputLines();
        using var game = screen.StartGame(["--data-dir", Path.Combine(folder, "data"), "--scene", InputProbe.SceneName], lines);
        try
        {
            Assert.True(lines.WaitFor(l => l.Any(x => x.Contains(InputProbe.ReadyLine)), Timeout), "the probe scene did not start:\n" + lines);
            Assert.True(lines.Snapshot().Exists(l => l.Contains("clicks from raw X events")), "the window does not read raw button events:\n" + lines);
            var origin = screen.WindowOrigin();

            var left = InputProbe.Targets[0].Centre;
            var right = InputProbe.Targets[1].Centre;
            var between = new Vector2(640f, 620f);
            var clicks = new List<Vector2>();
            void Click(string[] extra, params Vector2[] at)
            {
                var args = new List<string>();
                foreach (var p in at)
                {
                    // One xdotool command chains all the points: two of them give "mousemove x y
                    // click 1 mousemove x y click 1", with no new process between the clicks.
                    // Options such as --repeat must come before the button number.
                    args.AddRange(["mousemove", Coordinate(origin.X + p.X), Coordinate(origin.Y + p.Y), "click", .. extra, "1"]);
                    clicks.Add(p);
                }
                screen.XDo([.. args]);
            }
            // One click per command, back and forth between the buttons.
            for (var i = 0; i < 3; i++)
            {
                Click([], left);
                Click([], right);
            }
            // Several in one command, with a miss between the buttons.
            Click([], left, right, between, left);
            // Three clicks in one place, a millisecond apart: several fall in one frame.
            Click(["--repeat", "3", "--delay", "1"], right);
            // Click noted the repeated spot once, but xdotool pressed three times, so two more are
            // added. The list now holds 6 + 4 + 3 = 13 clicks.
            clicks.AddRange([right, right]);

            screen.XDo("key", "a", "b", "Return");
            // The same key again and again within one frame.
            screen.XDo("key", "--delay", "1", "a", "a", "a", "space", "space");
            var keys = new Dictionary<string, int> { ["A"] = 4, ["B"] = 1, ["Return"] = 1, ["Space"] = 2 };

            var expectedKeys = keys.Values.Sum();
            // Escape has to wait until 13 clicks and 8 keys are printed, or the probe could end
            // with events still unread. A timeout is not asserted here; the comparisons below then
            // report what is missing.
            lines.WaitFor(l => Count(l, MouseDown()) >= clicks.Count && Count(l, KeyDown()) >= expectedKeys, Timeout);
            screen.XDo("key", "Escape");
            Assert.True(game.WaitForExit(Timeout), "Escape did not end the probe:\n" + lines);
            // The timed wait can return before redirected output has been read to its end; this
            // call without a limit waits for that, so the snapshot has the last lines.
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{lines}");

            var output = lines.Snapshot();
            var seen = output.Select(l => MouseDown().Match(l)).Where(m => m.Success)
                .Select(m => new Vector2(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
                .ToList();
            // An exact comparison, in order: the probe prints whole numbers, so the target centres
            // must be whole pixels too.
            Assert.True(clicks.SequenceEqual(seen), $"clicks sent at {string.Join(' ', clicks)}, seen at {string.Join(' ', seen)}:\n{lines}");

            var pressed = output.Select(l => ButtonClicked().Match(l)).Where(m => m.Success).GroupBy(m => m.Groups[1].Value).ToDictionary(g => g.Key, g => g.Count());
            foreach (var (name, centre) in InputProbe.Targets)
                Assert.True(clicks.Count(c => c == centre) == pressed.GetValueOrDefault(name), $"{name}: {clicks.Count(c => c == centre)} clicks sent, {pressed.GetValueOrDefault(name)} seen:\n{lines}");

            var typed = output.Select(l => KeyDown().Match(l)).Where(m => m.Success).GroupBy(m => m.Groups[1].Value).ToDictionary(g => g.Key, g => g.Count());
            keys["Escape"] = 1;
            Assert.Equal(keys.OrderBy(k => k.Key), typed.OrderBy(k => k.Key));
        }
        finally
        {
            // Disposing a Process does not stop it, so a failed assertion would otherwise leave
            // the game running.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static string Coordinate(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    private static int Count(IReadOnlyList<string> lines, Regex pattern) => lines.Count(l => pattern.IsMatch(l));

    [GeneratedRegex(@"Input probe: mouse down \d+ at (-?\d+),(-?\d+)")]
    private static partial Regex MouseDown();

    [GeneratedRegex(@"Input probe: (.+) clicked \d+")]
    private static partial Regex ButtonClicked();

    [GeneratedRegex(@"Input probe: key (\w+) down \d+")]
    private static partial Regex KeyDown();
}
