using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Services;

/// <summary>The lasting services of rewards and reminders: shortcuts, the return reminder and the analytics start.</summary>
public static class RewardServices
{
    public static void AddTo(Engine engine)
    {
        engine.Create("Shortcut Service").AddComponent<ShortcutService>();
        engine.Create("Local Notifications").AddComponent<LocalNotifications>();
        engine.Create("Analytics Start").AddComponent<AnalyticsStart>();
    }
}
