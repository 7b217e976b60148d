namespace Tillvale.Platform.Content;

/// <summary>Where the assets folder is: the build copies it next to every output.</summary>
public static class AssetPaths
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The design assets' folder (see <see cref="DesignAssets"/>).</summary>
    public static string Content { get; } = Path.Combine(Root, "content");

    /// <summary>The localization table.</summary>
    public static string LocalizationTable { get; } = Path.Combine(Root, "localization.json");
}
