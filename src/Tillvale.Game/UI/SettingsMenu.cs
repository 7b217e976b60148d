using Tillvale.Game.GameFlow;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;

namespace Tillvale.Game.UI;

/// <summary>Applies and stores the player's settings: music and sound volume, graphics quality and language.</summary>
public sealed class SettingsMenu : Component
{
    public const string BGM_VOL_KEY = SettingsKeys.Music;
    public const string SFX_VOL_KEY = SettingsKeys.Sound;
    public const string QTY_KEY = SettingsKeys.Quality;
    public const string LANGUAGE = SettingsKeys.Language;
    public const float DefaultMusicDecibels = -24f;
    public const float DefaultSoundDecibels = 0f;
    public const float MinimumSliderVolume = 0.0001f;
    public const string English = "en-US";
    public const string Russian = "ru";

    /// <summary>Entries of the language list: 0 English, 1 Russian.</summary>
    public const int Languages = 2;

    public AudioMixer? audioMixer;
    public SceneObject? graphics;
    public Dropdown? ddLang;
    public Dropdown? ddQuality;
    public Slider? sldrMusic;
    public Slider? sldrSound;

    /// <summary>Decibels of a linear slider volume.</summary>
    public static float ToDecibels(float volume) => 20f * MathF.Log10(volume);

    /// <summary>Slider position of a level in decibels, 0.0001..1.</summary>
    public static float ToSlider(float decibels) => Math.Clamp(MathF.Pow(10f, decibels / 20f), MinimumSliderVolume, 1f);

    protected override void OnEnable() => Engine.Localization.LanguageChanged += NameQualityLevels;

    protected override void OnDisable() => Engine.Localization.LanguageChanged -= NameQualityLevels;

    protected override void Start()
    {
        NameQualityLevels();
        var prefs = Engine.Prefs;
        var music = prefs.GetFloatInRange(BGM_VOL_KEY, DefaultMusicDecibels, AudioMixer.SilentDecibels, AudioMixer.LoudestDecibels);
        var sound = prefs.GetFloatInRange(SFX_VOL_KEY, DefaultSoundDecibels, AudioMixer.SilentDecibels, AudioMixer.LoudestDecibels);
        audioMixer?.SetFloat(BGM_VOL_KEY, music);
        audioMixer?.SetFloat(SFX_VOL_KEY, sound);
        sldrMusic?.SetValueWithoutNotify(ToSlider(music));
        sldrSound?.SetValueWithoutNotify(ToSlider(sound));
        // An index that is no entry of its list reads as the default, so the list shows what is in force.
        var quality = prefs.GetIndex(QTY_KEY, QualitySettings.DefaultLevel, QualitySettings.Levels.Count);
        var language = prefs.GetIndex(LANGUAGE, 0, Languages);
        QualitySettings.Of(Engine).SetLevel(quality);
        SetLanguage(language);
        ddLang?.SetValueWithoutNotify(language);
        ddQuality?.SetValueWithoutNotify(quality);
    }

    public void SetMusicVolume(float volume) => SetVolume(BGM_VOL_KEY, volume);

    public void SetSoundVolume(float volume) => SetVolume(SFX_VOL_KEY, volume);

    public void SetQuality(int qualityIndex)
    {
        QualitySettings.Of(Engine).SetLevel(qualityIndex);
        Engine.Prefs.SetInt(QTY_KEY, qualityIndex);
    }

    /// <summary>1 is Russian; every other index is English.</summary>
    public void SetLanguage(int languageIndex)
    {
        Engine.Localization.CurrentLanguage = languageIndex == 1 ? Russian : English;
        Engine.Prefs.SetInt(LANGUAGE, languageIndex);
    }

    public void Show() => graphics?.SetActive(true);

    public void Hide() => graphics?.SetActive(false);

    /// <summary>Fills the quality list with the level names in the current language.</summary>
    private void NameQualityLevels()
    {
        if (ddQuality is null) return;
        ddQuality.Options.Clear();
        ddQuality.Options.AddRange(QualitySettings.Levels.Select(l => Engine.Localization.Translate(l.Name)));
    }

    private void SetVolume(string key, float volume)
    {
        var decibels = ToDecibels(Math.Max(volume, MinimumSliderVolume));
        audioMixer?.SetFloat(key, decibels);
        Engine.Prefs.SetFloat(key, decibels);
    }
}
