using System.Diagnostics;
using System.Globalization;
using Tillvale.Game.Fields;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Bench;

/// <summary>
/// Times steps one by one with both machines working Red Barn Acres, as <see cref="FieldWorkBench"/>
/// sets them up: the tractor ploughing untouched plots of the first field, the harvester reaping the
/// ripe third field. Every <c>--run</c> steps the machines are put back at the field's edge and the
/// plots they worked are made as they were, so every run works plots; the first steps after each
/// put-back are left out. With <c>--grass</c> the same drive runs on open grass beside the fields.
/// <c>--frame</c> times the whole headless frame (every component and one physics step) instead of
/// the physics step alone. Prints the median, 10th and 90th percentile and mean time, the bytes
/// allocated per step, and how many plots the machines worked.
/// Usage: fieldsteps [--steps N] [--run N] [--throttle T] [--frame] [--field | --grass]
/// </summary>
public static class FieldSteps
{
    private const int SettleSteps = 5;

    public static int Run(string[] args)
    {
        var steps = 3000;
        var run = 200;
        var throttle = 1f;
        var frame = false;
        var places = new List<bool>();
        for (var i = 0; i < args.Length; i++)
            switch (args[i])
            {
                case "--steps": steps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--run": run = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--throttle": throttle = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frame": frame = true; break;
                case "--field": places.Add(true); break;
                case "--grass": places.Add(false); break;
                default:
                    Console.Error.WriteLine($"fieldsteps: unknown option '{args[i]}'");
                    return 2;
            }
        if (places.Count == 0) places.AddRange([true, false]);
        Console.WriteLine($"{(frame ? "frame" : "physics step")} at throttle {throttle.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"{"where",-8} {"steps",6} {"ms median",9} {"ms p10-p90",12} {"ms mean",8} {"B/step",7} {"plots worked",12}");
        foreach (var inField in places) Measure(inField, steps, Math.Max(run, SettleSteps + 1), throttle, frame);
        return 0;
    }

    private static void Measure(bool inField, int steps, int run, float throttle, bool frame)
    {
        var (host, starts) = FieldWorkBench.Start(inField, throttle);
        using (host)
        {
            var physics = PhysicsWorld.Of(host.Engine);
            var farm = FarmManager.instance!;
            var times = new List<double>(steps);
            long allocated = 0;
            var worked = 0;
            var watch = new Stopwatch();
            for (var done = 0; times.Count < steps; done++)
            {
                if (done % run == 0)
                {
                    var restored = FieldWorkBench.Restore(farm);
                    if (done > 0) worked += restored;
                    FieldWorkBench.Reset(host, starts);
                    for (var i = 0; i < SettleSteps; i++) host.Step();
                    continue;
                }
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                if (frame) host.Step();
                else physics.Step(Time.DefaultFixedDeltaTime);
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            worked += FieldWorkBench.Restore(farm);
            times.Sort();
            double At(double q) => times[(int)Math.Min(times.Count - 1, q * times.Count)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(inField ? "field" : "grass"),-8} {times.Count,6} {At(0.5),9:F3} {At(0.1),5:F3}-{At(0.9),-6:F3} {times.Average(),8:F3} {allocated / times.Count,7} {worked,12}"));
        }
    }
}
