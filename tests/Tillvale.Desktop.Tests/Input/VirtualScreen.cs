using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tillvale.Desktop.Tests.Input;

/// <summary>
/// A virtual X server of its own on a free display, with the game started on it and driven from
/// outside by xdotool, as a user's tools would drive the window.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    /// <summary>Tests that open the window library inside the test process share this collection: it holds one window at a time.</summary>
    public const string InProcessWindow = "The window library in this process";

    public const int Width = 1280;
    public const int Height = 720;
    private const string Xvfb = "/usr/bin/Xvfb";
    private const string XDoTool = "/usr/bin/xdotool";
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(30);

    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The X display name, e.g. ":3".</summary>
    public string Display { get; }

    /// <summary>Points this process's own windows at the screen (the window library reads the display from the native environment).</summary>
    public void ShowThisProcessHere() => Assert.Equal(0, SetEnvironment("DISPLAY", Display, 1));

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>Starts the server; fails with what to install when Xvfb or xdotool is missing.</summary>
    public static VirtualScreen Start()
    {
        Assert.True(File.Exists(Xvfb), "This test needs Xvfb: apt-get install xvfb (bash .ci/run installs it).");
        Assert.True(File.Exists(XDoTool), "This test needs xdotool to drive the window from outside: apt-get install xdotool (bash .ci/run installs it).");
        var info = new ProcessStartInfo(Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd: the server picks a free display itself and writes its number once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(CommandTimeout) && int.TryParse(line.Result, out var number)) return new VirtualScreen(server, ":" + number);
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        throw new InvalidOperationException($"Xvfb did not start: {errors.Result}");
    }

    /// <summary>Runs xdotool with the given arguments and returns what it printed.</summary>
    public string XDo(params string[] args)
    {
        var info = new ProcessStartInfo(XDoTool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CommandTimeout))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>Where the game's window sits on the screen, from its top-left.</summary>
    public Vector2 WindowOrigin()
    {
        var window = XDo("search", "--sync", "--name", $"^{DesktopHost.Title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var shell = XDo("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return new Vector2(float.Parse(shell["X"], CultureInfo.InvariantCulture), float.Parse(shell["Y"], CultureInfo.InvariantCulture));
    }

    /// <summary>Starts the game on this display, its printed lines collected in <paramref name="lines"/>.</summary>
    public Process StartGame(IEnumerable<string> args, OutputLines lines)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Display;
        info.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        var game = new Process { StartInfo = info };
        game.OutputDataReceived += (_, e) => lines.Add(e.Data);
        game.ErrorDataReceived += (_, e) => lines.Add(e.Data);
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}

/// <summary>Lines a process printed, collected as they come, with a wait for the ones a test expects.</summary>
internal sealed class OutputLines
{
    private readonly List<string> lines = new();

    public void Add(string? line)
    {
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    public List<string> Snapshot()
    {
        lock (lines) return new List<string>(lines);
    }

    /// <summary>Waits until <paramref name="done"/> holds for the lines so far; false on timeout.</summary>
    public bool WaitFor(Func<IReadOnlyList<string>, bool> done, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (lines)
        {
            while (!done(lines))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(lines, left);
            }
            return true;
        }
    }

    public override string ToString() => string.Join('\n', Snapshot());
}
