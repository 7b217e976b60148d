using BenchmarkDotNet.Attributes;
using Tillvale.Game.Market;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;

namespace Tillvale.Bench;

/// <summary>
/// The farm map headless: one frame with the auction window open and all eight bidders shown (the
/// busiest the map gets), and a whole build of the map scene (valley, cards, pictures drawn once).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MapSceneBench
{
    /// <summary>The farm a new game starts with, owned by the bench's player.</summary>
    private const string StarterFarm = "Small Farm";

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = StartScene();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    [Benchmark]
    public void Build() => host.LoadScene(SceneNames.MapSelection);

    /// <summary>Past the gate, at the map, owning the starter farm, its auction run to its end with eight bidders.</summary>
    internal static HeadlessHost StartScene()
    {
        var host = new HeadlessHost(GameScenes.Register);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        host.Engine.Prefs.SetInt("Small Farmowner", 1);
        host.Engine.Prefs.SetInt("Game played", 1);
        host.Engine.Prefs.SetInt(StarterFarm + MapInfo.OwnerSuffix, 1);
        host.Engine.Scenes.Load(0);
        host.Step(200);
        host.LoadScene(SceneNames.MapSelection);
        var auction = host.Engine.FindFirst<FarmAuction>()!;
        for (var seed = 0; ; seed++)
        {
            host.Engine.Random.Seed(seed);
            if (new Platform.Services.RandomService(seed).Range(FarmAuction.MinBidders, FarmAuction.MaxBidders + 1) == FarmAuction.MaxBidders) break;
        }
        host.Engine.FindAll<MapInfo>().First(m => m.ValidateOwnership()).SellFarmOnAuction();
        host.RunSeconds(FarmAuction.MaxBidders * FarmAuction.SecondsBetweenBids + 1f);
        auction.OpenNegotiation();
        host.Step(10);
        return host;
    }
}

/// <summary>The same map and auction drawn in a 1280 × 720 window by the desktop renderer, with no frame-rate cap. Run it under xvfb-run.</summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MapSceneWindowBench
{
    private BenchWindow window = null!;

    [Params(false, true)]
    public bool AuctionOpen;

    [GlobalSetup]
    public void Setup() => window = BenchWindow.Open("map scene bench", () =>
    {
        var host = MapSceneBench.StartScene();
        if (!AuctionOpen) host.Engine.FindFirst<FarmAuction>()!.CloseAuction();
        return host;
    });

    [Benchmark]
    public void Frame() => window.Frame();

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();
}
