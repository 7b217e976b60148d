using Tillvale.Game.GameFlow;
using Tillvale.Platform.Content;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Content;

/// <summary>The game's design assets by name, with the references between them resolved once.</summary>
public static class GameContent
{
    public const string PlayerProfileAsset = "profiles/player";
    public const string PaintCatalogueAsset = "paints/catalogue";

    /// <summary>Farm assets in map order.</summary>
    public static readonly string[] FarmAssets = ["farms/farm01", "farms/farm02", "farms/farm03", "farms/farm04"];

    public static Profile PlayerProfile(Engine engine) => engine.Assets.Get<Profile>(PlayerProfileAsset);

    /// <summary>
    /// Reads the player's profile once on a worker thread, from the shipped content, and drops it: the
    /// first read of a kind of record sets up its reader, which takes far longer than the read itself,
    /// and the game's own read at the start then finds the reader ready. Called before the save opens.
    /// </summary>
    public static void PrepareReading() => Task.Run(() =>
    {
        try
        {
            new DesignAssets(AssetPaths.Content).Get<Profile>(PlayerProfileAsset);
        }
        catch (DesignAssetException)
        {
            // The game's own read reports it.
        }
    });

    /// <summary>A farm with its default owner attached (the owner asset is loaded on first use).</summary>
    public static Farm Farm(Engine engine, string asset)
    {
        var farm = engine.Assets.Get<Farm>(asset);
        if (farm.owner is null && farm.ownerAsset.Length > 0) farm.owner = engine.Assets.Get<Profile>(farm.ownerAsset);
        return farm;
    }

    public static List<Farm> Farms(Engine engine) => FarmAssets.Select(a => Farm(engine, a)).ToList();

    /// <summary>A machine by its model name, e.g. "TractorT40".</summary>
    public static Tractor Machine(Engine engine, string model) => engine.Assets.Get<Tractor>("machines/" + model);

    public static List<StructurePaint> PaintCatalogue(Engine engine) => engine.Assets.Get<List<StructurePaint>>(PaintCatalogueAsset);
}
