using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Tillvale.Platform.Services;

/// <summary>
/// Notifications through the desktop's user service manager: each one is a transient timer unit that
/// runs the desktop's notifier at its fire time, so it shows even with the game closed, and is stopped
/// by its identifier to cancel it. Programs are started with argument lists, never through a shell.
/// Where the user manager, its timers or the notifier are missing, each request is only logged.
/// The programs run one after another on a background task, in the order of the requests, so the
/// game never waits on them; <see cref="WaitForPending"/> lets the quit see the last one through.
/// </summary>
public sealed class UserTimerNotifications : INotificationService
{
    public const string ServiceManager = "systemctl";
    public const string TimerRunner = "systemd-run";
    public const string Notifier = "notify-send";
    public const string UnitPrefix = "tillvale-reminder-";
    public const string AppName = "Tillvale";
    private static readonly TimeSpan ProgramTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long the quit waits for reminders still being set: the probe, a cancel and a send, each bounded by the program timeout.</summary>
    public static readonly TimeSpan QuitWait = 3 * ProgramTimeout;

    /// <summary>Runs a program with its arguments and gives its exit code and output (−1 when it cannot start).</summary>
    public delegate (int ExitCode, string Output) ProgramRunner(string program, IReadOnlyList<string> arguments);

    private readonly Func<Log?> log;
    private readonly ProgramRunner run;
    private readonly Func<string, bool> onPath;
    private readonly Dictionary<string, NotificationChannel> channels = new();
    private readonly Lock gate = new();
    private Task pending = Task.CompletedTask;
    private string? unavailable;
    private bool probed;

    public UserTimerNotifications(Func<Log?> log, ProgramRunner? run = null, Func<string, bool>? onPath = null)
    {
        this.log = log;
        this.run = run ?? Run;
        this.onPath = onPath ?? IsOnPath;
    }

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    /// <summary>Gives the reminder's identifier at once; the timer is set in the background.</summary>
    public int SendNotification(Notification notification, string channelId)
    {
        var id = NotificationIds.For(notification.FireTime);
        var arguments = TimerArguments(id, notification, channels.GetValueOrDefault(channelId));
        Queue(() =>
        {
            if (Unavailable() is { } reason)
            {
                log()?.Info($"Notifications: {reason}; \"{notification.Title}\" at {notification.FireTime:yyyy-MM-dd HH:mm} ({id}) is not shown.");
                return;
            }
            var (exit, output) = run(TimerRunner, arguments);
            if (exit == 0) log()?.Info($"Notifications: timer {UnitPrefix}{id} set for {notification.FireTime:yyyy-MM-dd HH:mm}.");
            else log()?.Warning($"Notifications: the timer for {id} could not be set ({TimerRunner} exit {exit}: {output.Trim()}).");
        });
        return id;
    }

    /// <summary>Stops the reminder's timer in the background, after every request made before.</summary>
    public void CancelNotification(int id) => Queue(() =>
    {
        if (Unavailable() is { } reason)
        {
            log()?.Info($"Notifications: {reason}; nothing to cancel for {id}.");
            return;
        }
        // A timer that has fired or was never set is gone already; that is not a problem.
        var (exit, output) = run(ServiceManager, ["--user", "stop", UnitPrefix + id + ".timer"]);
        log()?.Info(exit == 0 ? $"Notifications: timer {UnitPrefix}{id} stopped." : $"Notifications: no timer {UnitPrefix}{id} to stop ({output.Trim()}).");
    });

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the requests made so far to reach the desktop; false,
    /// with a warning, when some are still running by then.
    /// </summary>
    public bool WaitForPending(TimeSpan timeout)
    {
        Task last;
        lock (gate) last = pending;
        if (last.Wait(timeout)) return true;
        log()?.Warning($"Notifications: the desktop did not answer within {timeout.TotalSeconds:0} s; the last reminder may not be set.");
        return false;
    }

    /// <summary>Runs <paramref name="work"/> after the requests before it; a failure is a warning, never the game's.</summary>
    private void Queue(Action work)
    {
        lock (gate)
        {
            pending = pending.ContinueWith(_ =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    log()?.Warning($"Notifications: {e.GetType().Name}: {e.Message}");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>The timer runner's arguments: a transient user timer at the fire time (in UTC) that runs the notifier.</summary>
    public static List<string> TimerArguments(int id, Notification notification, NotificationChannel? channel)
    {
        var at = notification.FireTime.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        var urgency = (channel?.Importance ?? NotificationChannel.DefaultImportance) switch
        {
            < NotificationChannel.DefaultImportance => "low",
            NotificationChannel.DefaultImportance => "normal",
            _ => "critical",
        };
        return
        [
            "--user", "--quiet", "--collect",
            "--unit=" + UnitPrefix + id,
            "--description=" + AppName + " reminder",
            "--on-calendar=" + at,
            "--timer-property=AccuracySec=1s",
            "--",
            Notifier, "--app-name=" + AppName, "--urgency=" + urgency,
            // Title and text after "--" are never read as options, whatever they start with.
            "--", notification.Title, notification.Text,
        ];
    }

    /// <summary>Why reminders cannot be shown here, or null when they can; asked once.</summary>
    private string? Unavailable()
    {
        if (probed) return unavailable;
        probed = true;
        if (!onPath(TimerRunner) || !onPath(ServiceManager)) unavailable = "the desktop has no user service manager";
        else if (!onPath(Notifier)) unavailable = $"the desktop has no {Notifier}";
        else if (run(ServiceManager, ["--user", "show", "--property=Version"]).ExitCode != 0) unavailable = "the user service manager offers no timers here";
        if (unavailable is not null) log()?.Info($"Notifications: {unavailable}; reminders are only logged.");
        return unavailable;
    }

    private static (int, string) Run(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ProgramTimeout))
            {
                process.Kill(entireProcessTree: true);
                return (-1, $"{program} did not answer within {ProgramTimeout.TotalSeconds} s");
            }
            return (process.ExitCode, output.Result + errors.Result);
        }
        catch (Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private static bool IsOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}
