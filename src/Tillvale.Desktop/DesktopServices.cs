using System.Diagnostics;
using System.ComponentModel;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>Host services of a windowed run: addresses open with the desktop's own opener (<paramref name="opener"/>).</summary>
public sealed class DesktopServices(Func<Log?> log, string opener = DesktopServices.Opener) : IHostServices
{
    public const string Opener = "xdg-open";

    /// <summary>
    /// How long the opener may take to say it failed. One that is still running by then has handed the
    /// address to a program (some openers wait for the browser), so it counts as opened.
    /// </summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(5);

    /// <summary>Hands the address to the opener as one argument, without a shell, so nothing in it is run.</summary>
    public Task<bool> OpenAddress(string address) => Task.Run(async () =>
    {
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(info);
            if (process is null) return false;
            // Read the opener's chatter so it never blocks on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var wait = new CancellationTokenSource(AnswerWait);
            try
            {
                await process.WaitForExitAsync(wait.Token);
            }
            catch (OperationCanceledException)
            {
                log()?.Info($"Opening {address}.");
                return true;
            }
            if (process.ExitCode == 0)
            {
                log()?.Info($"Opened {address}.");
                return true;
            }
            log()?.Warning($"Cannot open {address}: {opener} ended with status {process.ExitCode} ({(await errors).Trim()}).");
            return false;
        }
        catch (Win32Exception e)
        {
            log()?.Warning($"Cannot open {address}: {opener} is not available ({e.Message}).");
            return false;
        }
    });
}
