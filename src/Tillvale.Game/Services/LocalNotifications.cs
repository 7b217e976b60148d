using System.Globalization;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Services;

/// <summary>
/// The return reminder: scheduled two days ahead when the player leaves the game (pause or quit) and
/// cancelled when the player comes back. The first one survives scene loads; later copies remove
/// themselves. The player can turn reminders off in the settings.
/// </summary>
public sealed class LocalNotifications : Component
{
    public const string SVD_NID_KEY = "svd-ntf-key";
    public const string ChannelId = "tillvale-mobile";
    public const string TitleTerm = "notification-title";
    public const string TextTerm = "notification-label";
    public const string LargeIcon = "default_icon";
    public const int NoReminder = -1;

    public static readonly NotificationChannel Channel = new(ChannelId, "default-channel", "repeatable notifications", NotificationChannel.DefaultImportance);

    private static LocalNotifications? _instance;

    public int period_seconds = 172800;

    public static LocalNotifications? Instance => Live(_instance) ? _instance : null;

    /// <summary>Whether the player wants reminders (the settings' toggle; on unless turned off).</summary>
    public static bool RemindersOn(Engine engine) => engine.Prefs.GetIndex(SettingsKeys.Reminders, 1, 2) == 1;

    protected override void Awake()
    {
        if (Instance is null)
        {
            _instance = this;
            Engine.KeepAcrossLoads(SceneObject);
        }
        else if (_instance != this)
        {
            SceneObject.Destroy();
        }
    }

    protected override void Start()
    {
        if (_instance != this) return;
        Engine.Notifications.RegisterChannel(Channel);
        // Starting the game is coming back too: the reminder the last run left must not fire while the
        // player plays, nor be forgotten when the next pause stores a new one under the key.
        CancelNotificationIfExist(Engine);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CreateNotification();
        else CancelNotificationIfExist(Engine);
    }

    protected override void OnApplicationQuit()
    {
        CancelNotificationIfExist(Engine);
        CreateNotification();
    }

    /// <summary>Schedules the reminder <see cref="period_seconds"/> from now and keeps its identifier; nothing when reminders are off.</summary>
    public void CreateNotification()
    {
        if (!RemindersOn(Engine)) return;
        var localization = Engine.Localization;
        var fireTime = Engine.Clock.Now.AddSeconds(period_seconds);
        var notification = new Notification(localization.Translate(TitleTerm), localization.Translate(TextTerm), fireTime, SmallIcon: null, LargeIcon);
        var id = Engine.Notifications.SendNotification(notification, ChannelId);
        Engine.Prefs.SetInt(SVD_NID_KEY, id);
        Engine.Prefs.Flush();
        Engine.Log.Info(string.Format(CultureInfo.CurrentCulture, "Sceduling notification to {0} with ID = {1}", fireTime.ToShortTimeString(), id));
    }

    /// <summary>Cancels the last scheduled reminder, if one was ever scheduled; the key keeps its identifier.</summary>
    public static void CancelNotificationIfExist(Engine engine)
    {
        var id = engine.Prefs.GetInt(SVD_NID_KEY, NoReminder);
        if (id == NoReminder) return;
        engine.Notifications.CancelNotification(id);
        engine.Log.Info("Canceling notification with ID = " + id);
    }
}
