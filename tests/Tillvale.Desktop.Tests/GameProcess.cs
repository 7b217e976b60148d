using System.Diagnostics;

namespace Tillvale.Desktop.Tests;

/// <summary>Runs the real game executable (beside the tests), optionally in a virtual X server, and collects what it printed.</summary>
internal sealed class GameProcess
{
    public static readonly string Executable = Path.Combine(AppContext.BaseDirectory, "tillvale.dll");

    /// <summary>The virtual screen the window tests run on, unless a test asks for another.</summary>
    public const string DefaultScreen = "1280x720";

    /// <param name="environment">Variables the game runs with besides the tests' own.</param>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, bool window, TimeSpan timeout, string screen = DefaultScreen,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Start(args, window, screen, environment);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout}: {output.Result}{errors.Result}");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    public static Process Start(IEnumerable<string> args, bool window, string screen = DefaultScreen, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window)
        {
            Assert.True(File.Exists("/usr/bin/xvfb-run"), "The window tests need xvfb-run (bash .ci/run installs it).");
            info.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", Executable }) info.ArgumentList.Add(a);
        }
        else
        {
            info.FileName = "dotnet";
            info.ArgumentList.Add(Executable);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        return Process.Start(info)!;
    }
}
