namespace Tillvale.Platform.Scenes;

/// <summary>The 32 object layers by name, and masks built from names for ray casts and cameras.</summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Interface = 5;

    /// <summary>Every layer but "Ignore Raycast": what a ray hits when no mask is given.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private readonly string[] names = new string[Count];

    public Layers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Interface] = "UI";
    }

    /// <summary>Gives a free layer a name, or returns the layer that already has it.</summary>
    public int Define(string name)
    {
        var existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (var i = 8; i < Count; i++)
            if (names[i] is null)
            {
                names[i] = name;
                return i;
            }
        throw new InvalidOperationException($"No free layer for '{name}'.");
    }

    /// <summary>The layer with this name, or −1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
