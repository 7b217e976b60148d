using BenchmarkDotNet.Attributes;
using Tillvale.Game.Art;
using Tillvale.Platform.Hosting;

namespace Tillvale.Bench;

/// <summary>Building one machine's model, every part its own mesh and material, as a scene does on load.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MachineModelsBench
{
    private HeadlessHost host = null!;

    [Params("Tractorstandartv2.0", "Harvesterv2.0")]
    public string Model { get; set; } = "";

    [GlobalSetup]
    public void Setup() => host = new HeadlessHost();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public MachineModel Build()
    {
        var built = MachineModels.Build(host.Engine, Model);
        host.Engine.Destroy(built.Root);
        host.Step();
        return built;
    }
}
