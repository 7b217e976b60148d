/*
 * Checks how UserTimerNotifications turns reminders into systemd-run and systemctl commands
 * without starting any program. The service is given three delegates: one that supplies the log,
 * one that runs a program and returns its exit code and output, and one that tells whether a
 * program is installed. Sending and cancelling queue work for another thread, so a test calls
 * WaitForPending before it looks at the recorded commands or the log. The cases cover the exact
 * arguments, a desktop that lacks timers or a notifier, a command that fails, and one that hangs.
 */
using Tillvale.Platform.Services;

namespace Tillvale.Platform.Tests.Services;

/// <summary>The desktop's reminder backend, with the programs it would start recorded instead of run.</summary>
public class NotificationTests
{
    /// <summary>
    /// Fixed and in UTC, so the expected calendar text and id do not depend on when or where the
    /// tests run.
    /// </summary>
    private static readonly DateTime FireTime = new(2026, 12, 26, 9, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// An upper bound for a queue that should drain at once; a test waits this long only when
    /// something is stuck.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Stands in for the installed programs: it records each start and answers with success, except
    /// that the service manager answers with ManagerAnswer.
    /// </summary>
    private sealed class Desktop
    {
        public readonly List<(string Program, List<string> Arguments)> Started = new();
        public readonly Log Log = new(null, echoToConsole: false);
        public int ManagerAnswer;

        public UserTimerNotifications Service(params string[] installed) => new(() => Log,
            (program, arguments) =>
            {
                // The arguments are copied to a list so that the record stays as it was at the
                // time of the call.
                Started.Add((program, arguments.ToList()));
                return (program == UserTimerNotifications.ServiceManager ? ManagerAnswer : 0, "");
            },
            installed.Contains);
    }

    [Fact]
    public void AReminderIsATransientUserTimerStartedWithAnArgumentListAndStoppedByItsId()
    {
        var desktop = new Desktop();
        var service = desktop.Service("systemd-run", "systemctl", "notify-send");
        service.RegisterChannel(new NotificationChannel("tillvale-mobile", "default-channel", "repeatable notifications", 3));
        // Texts that would mean something to a shell or to an option parser are passed as they are.
        var id = service.SendNotification(new Notification("--help; rm -rf ~", "$(reboot) `x` 'q'", FireTime.ToLocalTime(), LargeIcon: "default_icon"), "tillvale-mobile");
        Assert.Equal(NotificationIds.For(FireTime), id);
        Assert.True(service.WaitForPending(Wait));

        // The last start is taken because the service may first question the service manager, as
        // the thread test below shows.
        var (program, arguments) = desktop.Started[^1];
        Assert.Equal("systemd-run", program);
        // The first "--" ends the options of systemd-run and the second those of notify-send.
        // Without the second, a title such as "--help; rm -rf ~" would be read as an option.
        Assert.Equal(
        [
            "--user", "--quiet", "--collect", $"--unit=tillvale-reminder-{id}", "--description=Tillvale reminder",
            "--on-calendar=2026-12-26 09:30:00 UTC", "--timer-property=AccuracySec=1s", "--",
            "notify-send", "--app-name=Tillvale", "--urgency=normal", "--", "--help; rm -rf ~", "$(reboot) `x` 'q'",
        ], arguments);

        service.CancelNotification(id);
        Assert.True(service.WaitForPending(Wait));
        Assert.Equal("systemctl", desktop.Started[^1].Program);
        // Stopping the timer unit needs just the id, since the unit name is built from it in the
        // same way when the reminder is set.
        Assert.Equal(["--user", "stop", $"tillvale-reminder-{id}.timer"], desktop.Started[^1].Arguments);
        Assert.DoesNotContain(desktop.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(new string[0], 0, "no user service manager")]
    [InlineData(new[] { "systemd-run", "systemctl" }, 0, "no notify-send")]
    [InlineData(new[] { "systemd-run", "systemctl", "notify-send" }, 1, "offers no timers")]
    public void WithoutTimersOrANotifierARemindersOnlyALogLine(string[] installed, int managerAnswer, string reason)
    {
        var desktop = new Desktop { ManagerAnswer = managerAnswer };
        var service = desktop.Service(installed);
        var id = service.SendNotification(new Notification("Title", "Text", FireTime), "tillvale-mobile");
        service.CancelNotification(id);
        Assert.True(service.WaitForPending(Wait));
        Assert.True(id > 0);
        // The question put to the service manager may still be recorded, so the check rules out
        // just the commands that set or stop a timer.
        Assert.DoesNotContain(desktop.Started, s => s.Program == "systemd-run" || s.Arguments.Contains("stop"));
        // Sending and cancelling both meet the missing support, but the reason is logged a single
        // time.
        Assert.Single(desktop.Log.Recent, l => l.Text.Contains(reason) && l.Text.Contains("only logged"));
        Assert.All(desktop.Log.Recent, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void ATimerThatCannotBeSetIsAWarningAndTheGameGoesOn()
    {
        var log = new Log(null, echoToConsole: false);
        // The service manager answers with 0, so support looks complete and the failure comes from
        // systemd-run itself. Its output must end up in the warning.
        var service = new UserTimerNotifications(() => log, (program, _) => program == "systemd-run" ? (1, "Failed to start transient timer unit") : (0, ""), _ => true);
        var id = service.SendNotification(new Notification("Title", "Text", FireTime), "tillvale-mobile");
        Assert.True(service.WaitForPending(Wait));
        Assert.True(id > 0);
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("Failed to start transient timer unit"));
    }

    [Fact]
    public void ProgramsRunOffTheCallersThreadInTheOrderAskedAndTheQuitWaitIsBounded()
    {
        var log = new Log(null, echoToConsole: false);
        var caller = Environment.CurrentManagedThreadId;
        // Closed until Set is called, which keeps the first program from returning and so holds up
        // the whole queue.
        using var desktopAnswers = new ManualResetEventSlim(false);
        var started = new List<(int Thread, string Program, string Last)>();
        var service = new UserTimerNotifications(() => log, (program, arguments) =>
        {
            // The desktop hangs until the test lets it answer.
            desktopAnswers.Wait(Wait);
            lock (started) started.Add((Environment.CurrentManagedThreadId, program, arguments[^1]));
            return (0, "");
        }, _ => true);

        // A pause schedules, a resume cancels, a quit cancels and schedules again: none waits on the desktop.
        var first = service.SendNotification(new Notification("Title", "Text", FireTime), "tillvale-mobile");
        service.CancelNotification(first);
        var second = service.SendNotification(new Notification("Title", "Text", FireTime.AddHours(1)), "tillvale-mobile");
        // The gate is still closed, so this wait must give up after 50 ms, return false and warn,
        // instead of holding up the quit.
        Assert.False(service.WaitForPending(TimeSpan.FromMilliseconds(50)));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("may not be set"));

        desktopAnswers.Set();
        Assert.True(service.WaitForPending(Wait));
        // Had a program run on the calling thread, SendNotification would have blocked on the gate
        // before the test could open it.
        Assert.All(started, s => Assert.NotEqual(caller, s.Thread));
        // The last argument tells the commands apart: the question to the service manager comes
        // once, then set, stop and set follow in the order of the calls. Both reminders end in
        // "Text", the notification's body.
        Assert.Equal(
        [
            ("systemctl", "--property=Version"),
            ("systemd-run", "Text"),
            ("systemctl", $"tillvale-reminder-{first}.timer"),
            ("systemd-run", "Text"),
        ], started.Select(s => (s.Program, s.Last)));
        Assert.NotEqual(first, second);
    }
}
