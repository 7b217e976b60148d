using Tillvale.Platform.Services;

namespace Tillvale.Desktop.Tests;

/// <summary>Whether an address opened is what the desktop's opener answered, so the game can tell the player when nothing could.</summary>
public sealed class OpenAddressTests() : TempFolderTests("open")
{
    /// <summary>An opener that writes its arguments to a file and ends with <paramref name="status"/>.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string Opener(int status)
    {
        var path = Path.Combine(Folder, $"opener-{status}");
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"{path}.args\"\nexit {status}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheOpenersAnswerDecidesAndTheAddressIsOneArgumentThatNoShellReads()
    {
        using var log = new Log(null, echoToConsole: false);
        const string address = "https://tillvale.example/privacy?a=1&b=$(touch nope);x";
        var opened = Opener(0);
        Assert.True(await new DesktopServices(() => log, opened).OpenAddress(address));
        Assert.Equal([address], File.ReadAllLines(opened + ".args"));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "nope")));

        // xdg-open ends with 3 when no program for the address is found, 4 when opening failed.
        Assert.False(await new DesktopServices(() => log, Opener(3)).OpenAddress(address));
        Assert.False(await new DesktopServices(() => log, Path.Combine(Folder, "missing-opener")).OpenAddress(address));
        Assert.Contains(log.Recent, l => l.Text.Contains("missing-opener is not available"));
    }
}
