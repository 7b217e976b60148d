/*
 * Checks both outcomes of parsing a command line: a filled result with a null error, or a null
 * result with a readable reason.
 */
namespace Tillvale.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// An option left out reads as false or null, so the empty array gives (false, null, null).
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "120", "--data-dir", "/tmp/x" }, true, 120, "/tmp/x")]
    [InlineData(new string[0], false, null, null)]
    [InlineData(new[] { "--data-dir", "with space/dir" }, false, null, "with space/dir")]
    [InlineData(new[] { "--frames", "10" }, false, 10, null)]
    public void ReadsTheKnownOptions(string[] args, bool headless, int? frames, string? dataDir)
    {
        var line = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((headless, frames, dataDir), (line!.Headless, line.Frames, line.DataDir));
    }

    /// <summary>
    /// A value may itself start with a dash: -42 after --seed is a number, not an option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "-42", "--script", "a.txt" }, -42, null)]
    [InlineData(new[] { "--record", "sessions/a.txt", "--seed", "7" }, 7, "sessions/a.txt")]
    public void ReadsTheSeedAndTheRecording(string[] args, int? seed, string? record)
    {
        var line = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((seed, record), (line!.Seed, line.Record));
    }

    /// <summary>
    /// 99999999999 is refused because it exceeds the int maximum of 2147483647. --record a.txt is
    /// refused here only for its pairing with --headless, as a recording with a seed parses above.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen-please")]
    [InlineData("--frames", "many", "--headless")]
    [InlineData("--frames", "-3", "--headless")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--script")]
    [InlineData("--scene", "--headless")]
    [InlineData("--screenshot", "shot.png", "--headless")]
    [InlineData("--seed", "lucky")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--record")]
    [InlineData("--record", "a.txt", "--headless")]
    public void RefusesMistakesWithAReason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        // Any wording passes, but not a blank one.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
