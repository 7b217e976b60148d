using BenchmarkDotNet.Attributes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Scenes;

namespace Tillvale.Bench;

/// <summary>Cost of one engine frame with many objects that each have a per-frame component.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class EngineBench
{
    private HeadlessHost host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(engine => engine.Scenes.Register("Bench", e =>
        {
            for (var i = 0; i < Objects; i++) e.Create($"spinner {i}").AddComponent<Spinner>();
            return [];
        }));
        host.LoadScene("Bench");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of 0.02 s: one physics step, Update and LateUpdate for every object.</summary>
    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Spinner : Component
    {
        private float angle;

        protected override void Update()
        {
            angle += 90f * Engine.Time.DeltaTime;
            Transform.LocalEulerAngles = new System.Numerics.Vector3(0, angle, 0);
        }

        protected override void FixedUpdate() => angle += 0.01f;
    }
}
