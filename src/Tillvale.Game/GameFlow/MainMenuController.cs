using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>The main menu: a new game (which keeps the settings and the privacy acceptance), continue, and quit.</summary>
public sealed class MainMenuController : Component
{
    public const string SmallFarmownerKey = "Small Farmowner";
    public const string GamePlayedKey = "Game played";
    public const string FirstTimeInGameKey = "FirstTimeInGame";
    public const float NewGameFarmValue = 1000f;

    public Button? continueGame;
    public Farm farm1 = new();

    protected override void Start()
    {
        if (continueGame is null) return;
        var prefs = Engine.Prefs;
        if (prefs.GetInt(SmallFarmownerKey) == 0) continueGame.Interactable = false;
        if (prefs.GetInt(GamePlayedKey) == 1) continueGame.Interactable = true;
    }

    /// <summary>Wipes the save but the settings and acceptances, gives the player a fresh profile, writes both at once and opens the map.</summary>
    public void CreateNewGame()
    {
        var prefs = Engine.Prefs;
        // Only settings the player has stored are written back: one never stored keeps the menu's own
        // default, so a new game neither turns the music up to full nor the graphics down to the lowest.
        float? Float(string key) => prefs.HasKey(key) ? prefs.GetFloat(key) : null;
        int? Int(string key) => prefs.HasKey(key) ? prefs.GetInt(key) : null;
        var music = Float(SettingsKeys.Music);
        var sound = Float(SettingsKeys.Sound);
        var language = Int(SettingsKeys.Language);
        var quality = Int(SettingsKeys.Quality);
        prefs.DeleteAll();
        prefs.SetInt(PrivacyAndTermsUI.PRIV_KEY, 1);
        prefs.SetInt(PrivacyAndTermsUI.TERMS_KEY, 1);
        if (music is { } m) prefs.SetFloat(SettingsKeys.Music, m);
        if (sound is { } s) prefs.SetFloat(SettingsKeys.Sound, s);
        if (language is { } l) prefs.SetInt(SettingsKeys.Language, l);
        if (quality is { } q) prefs.SetInt(SettingsKeys.Quality, q);
        farm1.value = NewGameFarmValue;
        prefs.SetFloat(farm1.name, farm1.value);
        prefs.SetInt(SmallFarmownerKey, 0);
        prefs.SetInt(FirstTimeInGameKey, 0);
        LoadProfile();
        // The wipe and the whole new profile reach the disk together, in one transaction.
        prefs.Flush();
        OpenMap();
    }

    public void ContinueGame()
    {
        LoadProfile();
        OpenMap();
    }

    public void CloseGame() => Engine.App.Quit();

    private void LoadProfile()
    {
        if (Live(SaveSystem.instance)) SaveSystem.instance.Load();
        else Engine.Log.Error("MainMenuController: no save system in the menu; the profile was not loaded.");
    }

    private void OpenMap()
    {
        if (Live(SceneController.instance)) SceneController.instance.LoadFarm(SceneNames.MapSelection);
        else Engine.Log.Error("MainMenuController: no scene controller; cannot open the map.");
    }
}
