using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tillvale.Platform.Services;

namespace Tillvale.Bench;

/// <summary>
/// The return reminder on a pause and a resume (a timer set, then stopped) through the desktop backend,
/// each program a real process (/bin/true stands in for the service manager): what the frame that
/// loses focus pays, and the whole round trip the quit waits for.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
[MemoryDiagnoser]
public class NotificationBench
{
    private static readonly DateTime FireTime = new(2026, 12, 26, 9, 30, 0, DateTimeKind.Utc);
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly Log log = new(null, echoToConsole: false);
    private UserTimerNotifications service = null!;

    [GlobalSetup]
    public void Setup()
    {
        service = new UserTimerNotifications(() => log, (_, arguments) =>
        {
            var info = new ProcessStartInfo("/bin/true") { UseShellExecute = false };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return (process.ExitCode, "");
        }, _ => true);
        service.RegisterChannel(new NotificationChannel("tillvale-mobile", "default-channel", "repeatable notifications", 3));
        // The first request also asks whether the desktop offers timers; keep that out of the figures.
        service.CancelNotification(1);
        service.WaitForPending(Wait);
    }

    [IterationCleanup(Targets = [nameof(PauseAndResumeOnTheFrame)])]
    public void Drain() => service.WaitForPending(Wait);

    [Benchmark]
    public void PauseAndResumeOnTheFrame() => service.CancelNotification(service.SendNotification(new Notification("Title", "Text", FireTime), "tillvale-mobile"));

    [Benchmark]
    public bool PauseAndResumeToTheDesktop()
    {
        service.CancelNotification(service.SendNotification(new Notification("Title", "Text", FireTime), "tillvale-mobile"));
        return service.WaitForPending(Wait);
    }
}
