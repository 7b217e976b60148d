using System.Globalization;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Tests.UI;

public class HudAndSettingsTests
{
    [Fact]
    public void WithNothingStoredTheSettingsStartAtTheirDefaults()
    {
        using var host = GameHost.AtMainMenu();
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        menu.audioMixer!.GetFloat("bgm_volume", out var music);
        menu.audioMixer.GetFloat("sfx_volume", out var sound);
        Assert.Equal((-24f, 0f), (music, sound));
        Assert.Equal(0.063f, menu.sldrMusic!.Value, 3);
        Assert.Equal(1f, menu.sldrSound!.Value);
        Assert.Equal(2, QualitySettings.Of(host.Engine).LevelIndex);
        Assert.Equal((2, 0), (menu.ddQuality!.Value, menu.ddLang!.Value));
        Assert.Equal("en", host.Engine.Localization.CurrentLanguage);
    }

    [Theory]
    [InlineData(0.0001f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    public void SliderVolumesAreStoredInDecibels(float slider, float decibels)
    {
        using var host = GameHost.AtMainMenu();
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        menu.sldrMusic!.Value = slider;
        Assert.Equal(decibels, host.Engine.Prefs.GetFloat("bgm_volume"), 3);
        menu.audioMixer!.GetFloat("bgm_volume", out var mixed);
        Assert.Equal(decibels, mixed, 3);
    }

    [Fact]
    public void AStoredVolumeAboveZeroShowsAFullSliderButKeepsItsLevel()
    {
        using var host = GameHost.AtMainMenu(beforeStart: e => e.Prefs.SetFloat("bgm_volume", 6f));
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        Assert.Equal(1f, menu.sldrMusic!.Value);
        menu.audioMixer!.GetFloat("bgm_volume", out var music);
        Assert.Equal(6f, music);
    }

    [Fact]
    public void ChoosingRussianSwitchesEveryTranslatedTextAndAnUnknownIndexIsEnglish()
    {
        using var host = GameHost.AtMainMenu();
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        var newGame = Screens.Caption(host.Find<Button>("Main Menu/Menu/New Game"));
        var english = newGame.Text;
        menu.ddLang!.Value = 1;
        Assert.Equal("ru", host.Engine.Localization.CurrentLanguage);
        Assert.Equal(1, host.Engine.Prefs.GetInt("language"));
        Assert.NotEqual(english, newGame.Text);
        Assert.Matches("[а-яА-Я]", newGame.Text);
        Assert.Equal("Высокая", menu.ddQuality!.CaptionText);
        menu.SetLanguage(2);
        Assert.Equal("en", host.Engine.Localization.CurrentLanguage);
        Assert.Equal(2, host.Engine.Prefs.GetInt("language"));
        Assert.Equal(english, newGame.Text);
    }

    [Fact]
    public void QualityChoicesChangeTheRendererSettingsAndAreStored()
    {
        using var host = GameHost.AtMainMenu();
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        menu.ddQuality!.Value = 0;
        Assert.Equal(0, host.Engine.Prefs.GetInt("quality_level", -1));
        Assert.True(QualitySettings.Of(host.Engine).Current.RenderScale < 1f);
    }

    [Fact]
    public void ThePauseButtonStopsGameTimeAndPhysicsUntilPressedAgain()
    {
        using var host = GameHost.AtMainMenu(beforeStart: e => e.Prefs.SetInt("Game played", 1));
        host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
        host.WaitForScene(SceneNames.MapSelection);
        var pauseIcon = host.Find<Button>("HUD/Bar/Pause");
        host.Click(pauseIcon);
        var steps = host.Engine.Time.FixedStepCount;
        host.Step(10);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(steps, host.Engine.Time.FixedStepCount);
        Assert.True(host.Shown("HUD/Paused"));
        host.Find<PauseButton>("HUD").Pause();
        host.Step(2);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(host.Shown("HUD/Paused"));
    }

    [Fact]
    public void TheCashLabelGroupsThousandsAndShowsNothingAtZero()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var host = GameHost.AtMainMenu();
            host.LoadScene(SceneNames.AgrotechnicT40);
            var cash = host.Find<Label>("HUD/Bar/Cash");
            Assert.Equal("20,000", cash.Text);
            PlayerProfile.Instance!.SetCash(0f);
            host.Step();
            Assert.Equal("", cash.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheFrameReadoutStartsAtATenthOfTheFrameTimeAndConverges()
    {
        using var host = GameHost.AtMainMenu();
        var console = host.Find<RectTransform>("Developer Console/Console").SceneObject;
        console.SetActive(true);
        var readout = console.GetComponent<FPSDisplay>()!;
        host.Step();
        Assert.Equal(0.002f, readout.SmoothedFrameTime, 5);
        Assert.Equal("2.0 ms (500 fps)", readout.Text.Replace(',', '.'));
        host.Step(200);
        Assert.Equal(0.02f, readout.SmoothedFrameTime, 4);
    }

    [Fact]
    public void TheConsoleTogglesWithBackQuoteAndAnswersItsTwoCommands()
    {
        using var host = GameHost.AtMainMenu();
        Assert.False(host.Shown("Developer Console/Console"));
        host.PressKey(Key.BackQuote);
        Assert.True(host.Shown("Developer Console/Console"));
        var console = host.Engine.FindFirst<Game.UI.CommandLine>()!;
        console.ExecuteCommand("hello there");
        console.ExecuteCommand("Hello");
        console.ExecuteCommand("help");
        console.AppendCLHistory("ignored", 7);
        Assert.Equal(
            "<color=magenta>Hello to you!</color>\n<color=red>Hello is unknown. type help for instructions</color>\n<color=yellow>I don't want to help you</color>\n",
            console.CLHistory!.Text);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Hello to you!");
    }

    [Fact]
    public void ACommandTypedAndEnteredRunsOnceAndClearsTheLine()
    {
        using var host = GameHost.AtMainMenu();
        host.PressKey(Key.BackQuote);
        var console = host.Engine.FindFirst<Game.UI.CommandLine>()!;
        host.Click(console.inputField!);
        foreach (var c in "help") host.Input.TypeCharacter(c);
        host.Step();
        host.Input.PressKey(Key.Return);
        host.Step(3);
        Assert.Equal("", console.inputField!.Text);
        Assert.Equal(1, console.CLHistory!.Text.Split('\n').Count(l => l.Contains("help you")));
    }

    [Fact]
    public void TheDebugMoverFollowsTheKeyboardAxesAtItsSpeed()
    {
        using var host = GameHost.AtMainMenu();
        var mover = host.Engine.Create("mover").AddComponent<DebugPrinter>();
        mover.moveSpeed = 2f;
        host.Input.PressKey(Key.D);
        host.Input.PressKey(Key.W);
        host.RunSeconds(1f);
        host.Input.ReleaseKey(Key.D);
        host.Input.ReleaseKey(Key.W);
        host.Step(3);
        Assert.Equal(2f, mover.Transform.Position.X, 1);
        Assert.Equal(2f, mover.Transform.Position.Z, 1);
        Assert.Equal(0f, mover.Transform.Position.Y);
    }

    [Fact]
    public void OneWorkSoundPlaysAtATimeAndAOneClipFamilyAlwaysPlaysIt()
    {
        using var host = GameHost.AtMainMenu();
        var sounds = SoundManager.Instance!;
        var source = sounds.attachedAS!;
        sounds.PlayBuySounds();
        var first = source.Clip;
        sounds.PlayPaintSounds();
        Assert.Same(first, source.Clip);
        Assert.Same(sounds.BuySounds[0], first);
        Assert.Equal(1, source.PlayCount);
    }
}
