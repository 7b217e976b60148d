/*
 * Exercises Log through its public face: the lines held in memory, the event raised for a line,
 * and the file it appends to and rotates. Each test builds its own Log with console echo off, and
 * passes null for the path when no file is wanted. The tests that need files put them in a
 * temporary folder, which is disposed after the test. File contents are read back once the Log
 * that wrote them has been disposed.
 */
using Tillvale.Platform.Services;
using Tillvale.Platform.Tests.Storage;

namespace Tillvale.Platform.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Lines_are_kept_in_order_with_their_level()
    {
        using var log = new Log(null, echoToConsole: false);
        log.Info("one");
        log.Warning("two");
        log.Error("три");

        Assert.Equal([new LogLine(LogLevel.Info, "one"), new LogLine(LogLevel.Warning, "two"), new LogLine(LogLevel.Error, "три")], log.Recent);
    }

    [Fact]
    public void Recent_keeps_only_the_last_lines()
    {
        using var log = new Log(null, echoToConsole: false);
        for (var i = 0; i < Log.RecentCapacity + 20; i++)
            log.Info($"line {i}");

        var recent = log.Recent;
        Assert.Equal(Log.RecentCapacity, recent.Count);
        Assert.Equal("line 20", recent[0].Text);
        Assert.Equal($"line {Log.RecentCapacity + 19}", recent[^1].Text);
    }

    [Fact]
    public void Written_is_raised_for_each_line()
    {
        using var log = new Log(null, echoToConsole: false);
        var seen = new List<LogLine>();
        log.Written += seen.Add;

        log.Warning("careful");

        Assert.Equal([new LogLine(LogLevel.Warning, "careful")], seen);
    }

    [Fact]
    public void Lines_are_appended_to_the_file_with_timestamp_and_level()
    {
        var path = temp.File("logs/tillvale.log");
        using (var log = new Log(path, echoToConsole: false))
        {
            log.Info("started");
            log.Error("Нет денег");
            Assert.Equal(Path.GetFullPath(path), log.FilePath);
        }
        // A second Log on the same path must add to what the first left there. Had it started the
        // file afresh, one line would be found below instead of three.
        using (var again = new Log(path, echoToConsole: false))
            again.Warning("second run");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        // The pattern pins the whole layout: a time to the millisecond ending in Z, the level in
        // lower case within brackets, then the text.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[info\] started$", lines[0]);
        Assert.EndsWith("[error] Нет денег", lines[1]);
        Assert.EndsWith("[warning] second run", lines[2]);
    }

    [Fact]
    public void The_file_is_rotated_past_its_limit_and_only_the_last_few_are_kept()
    {
        var path = temp.File("tillvale.log");
        var line = new string('x', 1000);
        // Several runs, each writing well over the limit.
        for (var run = 0; run < 3; run++)
        {
            using var log = new Log(path, echoToConsole: false);
            // Each message is a little over 1000 characters, so one run writes more than 2.5 times
            // the limit and the three runs more than 7.5 times, which the four files allowed below
            // cannot hold without dropping the oldest.
            for (var i = 0; i < 2.5 * Log.MaxFileBytes / line.Length; i++) log.Info($"run {run}: {line}");
        }
        using (var last = new Log(path, echoToConsole: false))
            last.Info("the last run");

        var files = Directory.GetFiles(temp.Path, "tillvale.log*").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["tillvale.log", "tillvale.log.1", "tillvale.log.2", "tillvale.log.3"], files);
        // The limit may be passed by the line that reaches it, so a file is allowed two message
        // lengths, 2000 bytes, of slack.
        Assert.All(files, f => Assert.InRange(new FileInfo(temp.File(f!)).Length, 0, Log.MaxFileBytes + 2 * line.Length));
        Assert.EndsWith("the last run", File.ReadAllLines(path)[^1]);
        // Suffix .1 is the most recently rotated file, so it must end with a line from run 2, the
        // last of the large runs.
        Assert.Contains("run 2:", File.ReadAllLines(path + ".1")[^1]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_the_console_and_says_so_once()
    {
        // A folder stands where the log file should go, so opening the path as a file fails.
        var folderInTheWay = temp.File("taken");
        Directory.CreateDirectory(folderInTheWay);

        using var log = new Log(folderInTheWay, echoToConsole: false);
        log.Info("a");
        log.Info("b");

        Assert.Null(log.FilePath);
        // Two lines are logged but one warning is expected, so the failure is not repeated for
        // each line. It names the path so that the player can find it.
        Assert.Single(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains(folderInTheWay));
        Assert.Contains(new LogLine(LogLevel.Info, "b"), log.Recent);
    }

    [Fact]
    public void Lines_after_dispose_still_reach_recent()
    {
        var path = temp.File("x.log");
        var log = new Log(path, echoToConsole: false);
        log.Dispose();

        log.Info("late");

        Assert.Contains(new LogLine(LogLevel.Info, "late"), log.Recent);
        // Reading the file needs it to exist, so the Log must have created it although no line was
        // logged before Dispose.
        Assert.Equal("", File.ReadAllText(path));
    }
}
