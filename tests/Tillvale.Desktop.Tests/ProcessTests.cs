/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its printed
 * text and the files it leaves. Bad arguments, an unreadable script, an unwritable recording and
 * an unknown scene must end with 2 and a message. A save folder that cannot be made must still let
 * the run end with 0. The signal test drives a live process instead, since it has to act while the
 * game is running.
 */
using System.Diagnostics;

namespace Tillvale.Desktop.Tests;

/// <summary>The executable's answers to mistakes, and its way out on a signal.</summary>
public sealed class ProcessTests() : TempFolderTests("process")
{
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--scene", "--scene needs a scene name")]
    public void AMistakeOnTheCommandLineShowsUsageAndExits2(string arg, string message)
    {
        var (code, output) = GameProcess.Run([arg], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains(message, output);
        Assert.Contains("Usage: tillvale", output);
    }

    [Fact]
    public void ABrokenScriptIsRefusedWithItsLineBeforeAnyWindowOpens()
    {
        var script = Path.Combine(Folder, "bad.txt");
        File.WriteAllLines(script, ["wait 1", "click 10 ten"]);
        // Without a display a window could not open: exit 2 proves the script was checked first.
        var (code, output) = GameProcess.Run(["--data-dir", Folder, "--script", script], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains($"{script}:2: click takes x and y", output);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenIsRefusedBeforeAnyWindowOpens()
    {
        // A path beneath an ordinary file cannot be created whatever rights the user has, whereas
        // root could still write to a read-only folder.
        var blocked = Path.Combine(Folder, "a-file");
        File.WriteAllText(blocked, "");
        var (code, output) = GameProcess.Run(["--data-dir", Folder, "--record", Path.Combine(blocked, "session.txt")], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains("Cannot write the recording", output);
    }

    [Fact]
    public void AnUnknownSceneIsRefused()
    {
        var (code, output) = GameProcess.Run(["--data-dir", Folder, "--headless", "--scene", "Nowhere"], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(2, code);
        Assert.Contains("There is no scene 'Nowhere'", output);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeStillStartsTheGameAndSaysSo()
    {
        var blocker = Path.Combine(Folder, "a file");
        File.WriteAllText(blocker, "");
        // The frame limit lets the run end by itself, so exit code 0 can be checked without a
        // signal.
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(blocker, "save"), "--headless", "--frames", "60"], window: false, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, output);
        Assert.Contains("Cannot create the save folder", output);
        Assert.Contains("Told the player that progress is not saved (ReadOnly)", output);
    }

    [Fact]
    public void SigtermEndsTheRunAndWritesTheSave()
    {
        using var process = GameProcess.Start(["--data-dir", Folder, "--headless", "--scene", "Demo"], window: false);
        var output = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        // Attached before reading begins, so the start line cannot be missed. It runs on another
        // thread, hence the lock, and gets null data when the output ends.
        process.OutputDataReceived += (_, e) =>
        {
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("Scene 'Demo' active.") == true) started.Set();
        };
        process.BeginOutputReadLine();
        Assert.True(started.Wait(TimeSpan.FromMinutes(1)), "the game did not start");
        // Process.Kill would send SIGKILL on Unix, which no program can handle, so the kill
        // command sends SIGTERM.
        Process.Start("kill", ["-TERM", process.Id.ToString()])!.WaitForExit();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on SIGTERM");
        // The timed wait can return before the last lines of output have been handed over; this one waits for them.
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        lock (output) Assert.Contains("Headless run ended", output.ToString());
        Assert.True(File.Exists(Path.Combine(Folder, "prefs.db")));
    }
}
