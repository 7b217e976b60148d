using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Content;

/// <summary>
/// The design assets: records such as the profile, farms, machines and paints, read from
/// &lt;root&gt;/&lt;name&gt;.json with <see cref="Json.Options"/> the first time they are asked for and
/// shared by reference from then on, so that their run-time values last the whole run.
/// </summary>
/// <remarks>Names are paths relative to the root with '/' between folders and without ".json",
/// e.g. "farms/Farm01". Names that are empty, rooted, hold "." or ".." segments, backslashes or
/// empty segments are refused.</remarks>
public sealed class DesignAssets
{
    private const string Extension = ".json";

    private readonly object gate = new();
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly string rootPrefix;

    public DesignAssets(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        rootPrefix = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    /// <summary>Full path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The one shared instance of the asset <paramref name="name"/>, read on first use.
    /// Throws <see cref="DesignAssetException"/> when the name is refused, the file is missing or
    /// garbled, or the name was first loaded as another type.</summary>
    public T Get<T>(string name) where T : class
    {
        var file = FileOf(name);
        lock (gate)
        {
            if (loaded.TryGetValue(name, out var existing))
            {
                return existing.GetType() == typeof(T)
                    ? (T)existing
                    : throw new DesignAssetException(
                        $"Design asset {file} was loaded as {existing.GetType().Name} and cannot also be a {typeof(T).Name}.");
            }
            var asset = Read<T>(file);
            loaded.Add(name, asset);
            return asset;
        }
    }

    /// <summary>Names (usable with <see cref="Get{T}"/>) of the assets directly in
    /// <paramref name="folder"/> ("" for the root), in ordinal order; none when the folder is missing.</summary>
    public IEnumerable<string> Names(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var trimmed = folder.TrimEnd('/');
        var directory = trimmed.Length == 0 ? Root : PathOf(trimmed, folder);
        if (!Directory.Exists(directory))
            return [];
        var prefix = trimmed.Length == 0 ? "" : trimmed + "/";
        return Directory.EnumerateFiles(directory, "*" + Extension)
            .Select(path => prefix + Path.GetFileNameWithoutExtension(path))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private string FileOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return PathOf(name, name) + Extension;
    }

    private string PathOf(string relative, string asked)
    {
        var segments = relative.Split('/');
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') ||
            segments.Any(s => s.Length == 0 || s == "." || s == ".."))
            throw new DesignAssetException($"Design asset name \"{asked}\" is not a plain path under {Root}.");
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(rootPrefix, StringComparison.Ordinal))
            throw new DesignAssetException($"Design asset name \"{asked}\" leads out of {Root}.");
        return full;
    }

    private static T Read<T>(string file) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new DesignAssetException($"Design asset {file} is missing.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesignAssetException($"Design asset {file} cannot be read: {e.Message}", e);
        }
        try
        {
            return Json.Read<T>(text);
        }
        catch (Exception e) when (e is FormatException or NotSupportedException or InvalidOperationException)
        {
            throw new DesignAssetException($"Design asset {file} is not a valid {typeof(T).Name}: {e.Message}", e);
        }
    }
}
