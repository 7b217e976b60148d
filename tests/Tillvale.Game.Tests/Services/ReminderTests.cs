/*
 * Pauses, resumes and quits a running game and checks what reaches the notification service, which
 * records channels and scheduled, cancelled and pending reminders. A pause or a quit schedules a
 * reminder 48 hours ahead and stores its id in the preferences; a resume, the next start or a
 * later schedule uses that id to cancel the old one, so that reminders do not pile up. The
 * settings toggle turns this off and cancels what is pending. The last test follows the analytics
 * start through a pause and a scene reload.
 */
using Tillvale.Game.Services;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Services;

namespace Tillvale.Game.Tests.Services;

/// <summary>The return reminder and the analytics start in the whole game, with a recording notification service.</summary>
public class ReminderTests
{
    /// <summary>
    /// Preference that carries the last reminder's id into the next run. It is absent until a
    /// reminder is scheduled and stays after a cancel, so its presence does not mean that one is
    /// pending.
    /// </summary>
    private const string Key = "svd-ntf-key";

    [Fact]
    public void PauseThenResumeSchedulesAReminderTwoDaysAheadCancelsItAndKeepsTheKey()
    {
        using var host = GameHost.AtMainMenu();
        var notifications = host.Notifications;
        var channel = Assert.Single(notifications.Channels);
        Assert.Equal(new NotificationChannel("tillvale-mobile", "default-channel", "repeatable notifications", 3), channel);

        host.Pause();
        var sent = Assert.Single(notifications.Scheduled);
        Assert.Equal("tillvale-mobile", sent.ChannelId);
        // 172800 seconds are 48 hours. The clock has not moved since the pause, so its present
        // time can serve as the base.
        Assert.Equal(host.Engine.Clock.Now.AddSeconds(172800), sent.Notification.FireTime);
        Assert.Equal(("Your farm is waiting", "default_icon"), (sent.Notification.Title, sent.Notification.LargeIcon));
        Assert.Null(sent.Notification.SmallIcon);
        Assert.NotEqual("", sent.Notification.Text);
        Assert.Equal(sent.Id, host.Engine.Prefs.GetInt(Key));
        Assert.Contains(host.Engine.Log.Recent, l => l.Text.StartsWith("Sceduling notification to ") && l.Text.EndsWith($"with ID = {sent.Id}"));

        host.Resume();
        Assert.Equal([sent.Id], notifications.Cancelled);
        Assert.Empty(notifications.Pending);
        Assert.Equal(sent.Id, host.Engine.Prefs.GetInt(Key));
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Canceling notification with ID = " + sent.Id);
    }

    [Fact]
    public void TheLastRunsReminderIsCancelledAtStartAndQuitLeavesExactlyOnePending()
    {
        // The planted 77 plays the part of an id left by an earlier run. It must be stored before
        // the start, because the start is what cancels it.
        using var host = GameHost.AtMainMenu(beforeStart: e => e.Prefs.SetInt(Key, 77));
        Assert.Equal([77], host.Notifications.Cancelled);
        host.Pause();
        // The five minutes give the two reminders different fire times, so the check on the
        // pending one proves that it came from the quit and not from the pause.
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        host.Quit();
        var first = host.Notifications.Scheduled[0].Id;
        Assert.Equal([77, first], host.Notifications.Cancelled);
        Assert.Equal(2, host.Notifications.Scheduled.Count);
        var pending = Assert.Single(host.Notifications.Pending);
        Assert.Equal(host.Engine.Clock.Now.AddHours(48), pending.Notification.FireTime);
        Assert.Equal(pending.Id, host.Engine.Prefs.GetInt(Key));
    }

    [Fact]
    public void AResumeOnAFreshInstallCancelsNothing()
    {
        using var host = GameHost.AtMainMenu();
        Assert.False(host.Engine.Prefs.HasKey(Key));
        host.Resume();
        Assert.Empty(host.Notifications.Cancelled);
        Assert.False(host.Engine.Prefs.HasKey(Key));
    }

    [Fact]
    public void TurnedOffInTheSettingsNoReminderIsScheduledAndTheOnePendingIsCancelled()
    {
        using var host = GameHost.AtMainMenu();
        // The second pause leaves a live reminder behind, so the toggle has something to cancel
        // when it is switched off.
        host.Pause();
        host.Resume();
        host.Pause();
        Assert.Single(host.Notifications.Pending);
        host.Click(host.Find<Button>("Main Menu/Menu/Settings"));
        var toggle = host.Find<Toggle>("Main Menu/Settings Menu/Settings/Card/Reminders/Toggle");
        Assert.True(toggle.IsOn);
        host.Click(toggle);
        Assert.False(toggle.IsOn);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, host.Engine.Prefs.GetInt("reminders", -1));
        Assert.Empty(host.Notifications.Pending);

        // Scheduled keeps cancelled entries too and already holds those of the two pauses, so the
        // test compares counts instead of expecting an empty list.
        var scheduled = host.Notifications.Scheduled.Count;
        host.Resume();
        host.Pause();
        host.Quit();
        Assert.Equal(scheduled, host.Notifications.Scheduled.Count);
        Assert.Empty(host.Notifications.Pending);
    }

    [Fact]
    public void TheReminderSettingSurvivesARestartAndANewGameAndSpeaksRussian()
    {
        // Both hosts use this folder, which makes the second one a restart on the first one's
        // preferences. The random name keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = GameHost.AtMainMenu(folder))
            {
                // The settings menu is hidden here, so the search has to include inactive objects.
                host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!.tglReminders!.IsOn = false;
                host.Engine.FindFirst<Game.GameFlow.MainMenuController>()!.CreateNewGame();
                host.WaitForScene(Scenes.SceneNames.MapSelection);
            }
            using (var host = GameHost.AtMainMenu(folder, e => e.Prefs.SetInt("language", 1)))
            {
                var toggle = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!.tglReminders!;
                Assert.False(toggle.IsOn);
                host.Pause();
                Assert.Empty(host.Notifications.Scheduled);
                // Just one reminder is recorded after this, so neither the switch nor the resume
                // schedules any; the pause does.
                toggle.IsOn = true;
                host.Resume();
                host.Pause();
                Assert.Equal("Ваша ферма ждёт", Assert.Single(host.Notifications.Scheduled).Notification.Title);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AnalyticsStartsOnceLocallyAndCountsEachActivationButNotPauses()
    {
        using var host = GameHost.AtMainMenu();
        // Kept as a function so that each call counts again in a log that has grown.
        var activations = () => host.Engine.Log.Recent.Count(l => l.Text.StartsWith("Analytics: activation "));
        Assert.True(host.Engine.Analytics.IsInitialized);
        Assert.Equal(1, activations());
        Assert.Single(host.Engine.Log.Recent, l => l.Text.StartsWith("Analytics: started, local only"));
        host.Pause();
        Assert.Equal(1, activations());
        host.Resume();
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Analytics: activation 2.");
        // Passing through the main menu scene a second time must not leave second copies of the
        // services or register the channel again.
        host.Engine.Scenes.Load(0);
        host.WaitForScene(Scenes.SceneNames.MainMenu);
        Assert.Single(host.Engine.FindAll<AnalyticsStart>());
        Assert.Single(host.Engine.FindAll<LocalNotifications>());
        Assert.Single(host.Engine.FindAll<ShortcutService>());
        Assert.Single(host.Notifications.Channels);
    }
}
