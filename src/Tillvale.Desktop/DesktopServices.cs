using System.Diagnostics;
using System.ComponentModel;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>Host services of a windowed run: addresses open with the desktop's own opener.</summary>
public sealed class DesktopServices(Func<Log?> log) : IHostServices
{
    public const string Opener = "xdg-open";

    /// <summary>Hands the address to the opener as one argument, without a shell, so nothing in it is run.</summary>
    public void OpenAddress(string address)
    {
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(info);
            log()?.Info($"Opening {address}.");
        }
        catch (Win32Exception e)
        {
            log()?.Warning($"Cannot open {address}: {Opener} is not available ({e.Message}).");
        }
    }
}
