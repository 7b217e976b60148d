namespace Tillvale.Desktop.Tests;

/// <summary>
/// A test class whose every test gets a fresh temporary folder (data folders, scripts, screenshots),
/// deleted with everything in it when the test ends.
/// </summary>
public abstract class TempFolderTests : IDisposable
{
    /// <param name="name">Part of the folder's name, so a folder left by a killed run says whose it was.</param>
    protected TempFolderTests(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"tillvale-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
    }

    protected string Folder { get; }

    /// <summary>Where a screenshot of that name goes.</summary>
    protected string Shot(string name) => Path.Combine(Folder, name + ".png");

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
