namespace Tillvale.Platform.Services;

/// <summary>What the host does for the application: open an address outside the game.</summary>
public interface IHostServices
{
    /// <summary>Opens a web or mail-to address with the desktop's own opener; the task tells whether something opened it.</summary>
    Task<bool> OpenAddress(string address);
}

/// <summary>The application as the game sees it: quit, open an address, version, frame-rate target, platform.</summary>
public sealed class App(IHostServices host, string platformName)
{
    public string Version { get; } = typeof(App).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public string PlatformName { get; } = platformName;

    /// <summary>Frames per second the host aims for; 0 or less means the host's default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after the current frame (the save is flushed on the way out).</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens the address outside the game; the task ends false when nothing on this computer could open it.</summary>
    public Task<bool> OpenAddress(string address) => host.OpenAddress(address);
}
