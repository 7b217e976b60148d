namespace Tillvale.Game.GameFlow;

/// <summary>The settings kept in the save; a new game carries them over.</summary>
public static class SettingsKeys
{
    public const string Music = "bgm_volume";
    public const string Sound = "sfx_volume";
    public const string Quality = "quality_level";
    public const string Language = "language";

    /// <summary>1 (the default) schedules a reminder when the player leaves the game, 0 never.</summary>
    public const string Reminders = "reminders";
}
