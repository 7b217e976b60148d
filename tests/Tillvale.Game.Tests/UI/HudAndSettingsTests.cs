/*
 * Checks the settings window, the in-game bar with its pause, the developer console and a few
 * small components by playing through a headless host and then reading widgets, stored
 * preferences, the clock and the draw list. Each test opens its own host, at the main menu, on the
 * map through OnTheMap or in a repair scene through RepairFixture, and disposes it when it ends.
 * Host-level clicks and key presses can be asserted on at once, while keys and characters sent
 * through host.Input are followed by an explicit step before anything is read. Meets answers which
 * widget a click would reach, for the tests about windows that lie over one another.
 */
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
    /// <summary>
    /// The mixer, the sliders, the quality level and both drop-downs are read together because each
    /// is set from the same stored values: a default changed in one place must be changed in the
    /// others too.
    /// </summary>
    [Fact]
    public void WithNothingStoredTheSettingsStartAtTheirDefaults()
    {
        using var host = GameHost.AtMainMenu();
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        menu.audioMixer!.GetFloat("bgm_volume", out var music);
        menu.audioMixer.GetFloat("sfx_volume", out var sound);
        Assert.Equal((-24f, 0f), (music, sound));
        // The slider shows linear loudness for a level in decibels: 10^(-24/20) = 10^(-1.2), about
        // 0.063, compared to three decimals.
        Assert.Equal(0.063f, menu.sldrMusic!.Value, 3);
        Assert.Equal(1f, menu.sldrSound!.Value);
        Assert.Equal(2, QualitySettings.Of(host.Engine).LevelIndex);
        Assert.Equal((2, 0), (menu.ddQuality!.Value, menu.ddLang!.Value));
        Assert.Equal("en", host.Engine.Localization.CurrentLanguage);
    }

    /// <summary>
    /// The level is 20 × log10(slider): 0.0001 gives 20 × -4 = -80 and 1 gives 0. Zero has no
    /// finite logarithm, so it is expected at the same -80 as 0.0001 instead of minus infinity.
    /// </summary>
    [Theory]
    [InlineData(0.0001f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    public void SliderVolumesAreStoredInDecibels(float slider, float decibels)
    {
        using var host = GameHost.AtMainMenu();
        var menu = host.Engine.FindFirst<SettingsMenu>(includeInactive: true)!;
        // Setting the value is enough to run the menu's change handling, which must reach both the
        // stored preference and the mixer.
        menu.sldrMusic!.Value = slider;
        Assert.Equal(decibels, host.Engine.Prefs.GetFloat("bgm_volume"), 3);
        menu.audioMixer!.GetFloat("bgm_volume", out var mixed);
        Assert.Equal(decibels, mixed, 3);
    }

    /// <summary>
    /// A level of 6 dB would be a slider value of about 2, past the full position of 1. The slider
    /// may only show the nearest end; if showing it counted as a change by the player, the mixer
    /// would drop to 0 dB.
    /// </summary>
    [Fact]
    public void AStoredVolumeAboveZeroShowsAFullSliderButKeepsItsLevel()
    {
        // The preference has to exist before the engine starts, because the menu reads it while it
        // sets itself up.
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
        // The label is looked up once, before the switch, so the later checks prove that the text
        // changes in place, without the menu being reloaded.
        var newGame = Screens.Caption(host.Find<Button>("Main Menu/Menu/New Game"));
        var english = newGame.Text;
        menu.ddLang!.Value = 1;
        Assert.Equal("ru", host.Engine.Localization.CurrentLanguage);
        Assert.Equal(1, host.Engine.Prefs.GetInt("language"));
        Assert.NotEqual(english, newGame.Text);
        Assert.Matches("[а-яА-Я]", newGame.Text);
        // The caption of the selected quality option is translated as well, although the selection
        // itself did not change.
        Assert.Equal("Высокая", menu.ddQuality!.CaptionText);
        // Index 2 stands for no known language, so the texts fall back to English, yet the
        // preference keeps the 2 exactly as it was given.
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
        // The fallback of -1 tells a stored 0 from a missing key, which would otherwise read as 0
        // and pass.
        Assert.Equal(0, host.Engine.Prefs.GetInt("quality_level", -1));
        Assert.True(QualitySettings.Of(host.Engine).Current.RenderScale < 1f);
    }

    /// <summary>
    /// Pausing sets the time scale to 0, and physics then gets no fixed steps however many frames
    /// pass. The button, the veil and the clock must agree both when pausing and when resuming.
    /// </summary>
    [Fact]
    public void ThePauseButtonStopsGameTimeAndPhysicsUntilPressedAgain()
    {
        using var host = OnTheMap();
        var pauseIcon = host.Find<Button>("HUD/Bar/Pause");
        host.Click(pauseIcon);
        // The count is taken after the click, since the frames that deliver the click may still
        // run fixed steps.
        var steps = host.Engine.Time.FixedStepCount;
        host.Step(10);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(steps, host.Engine.Time.FixedStepCount);
        Assert.True(host.Shown("HUD/Paused"));

        // The veil leaves the bar reachable: Back and the gear are what a click there meets, and the same button resumes.
        foreach (var path in new[] { "HUD/Bar/Back", "HUD/Bar/Settings", "HUD/Bar/Pause" })
            Assert.True(Meets(host, host.Find<Widget>(path)), path);
        host.Click(pauseIcon);
        host.Step(2);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.False(host.Shown("HUD/Paused"));
        Assert.False(host.Find<PauseButton>("HUD").IsPaused);
    }

    /// <summary>
    /// Escape goes to whatever holds the keyboard before it reaches the pause, so an open console
    /// swallows the first press and closes.
    /// </summary>
    [Fact]
    public void EscapePausesAndResumesButNotWhileTheConsoleLineHasTheKeyboard()
    {
        using var host = OnTheMap();
        var pause = host.Find<PauseButton>("HUD");
        host.PressKey(Key.Escape);
        Assert.True(pause.IsPaused && host.Shown("HUD/Paused"));
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.PressKey(Key.Escape);
        Assert.False(pause.IsPaused || host.Shown("HUD/Paused"));
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        // Opening the console gives its line the keyboard; the Escape that follows may close the
        // console but must leave the game running.
        host.PressKey(Key.BackQuote);
        host.PressKey(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.False(host.Shown("Developer Console/Console"));
    }

    /// <summary>
    /// Works down a stack of open windows: each press of Escape may close one layer only, and the
    /// pause is checked along the way to show that no press does two things at once.
    /// </summary>
    [Fact]
    public void EscapeClosesTheTopmostWindowFirstAndPausesOnlyWhenNoneIsOpen()
    {
        using var host = Machinery.RepairFixture.Open();
        var pause = host.Find<PauseButton>("HUD");
        var shop = Machinery.RepairFixture.Shop;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Parts Shop"));
        Assert.True(shop.shopPanel!.ActiveInHierarchy);
        host.PressKey(Key.Escape);
        Assert.False(shop.shopPanel.ActiveInHierarchy || pause.IsPaused);
        // Closed by Escape as by its Close button: the machine takes clicks again.
        Assert.True(Machinery.RepairFixture.Inspection.raycastActivity);
        // Ten is too little for the full service, so the click brings up the message about money
        // instead of doing the work.
        Machinery.RepairFixture.Profile.cash = 10f;
        host.Click(host.Find<Button>("Repair UI/Machine Actions/Full Service"));
        Assert.True(host.Shown("HUD/No money"));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown("HUD/No money") || pause.IsPaused);

        // An open drop-down list goes first, then its window, then Escape pauses.
        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        var language = host.Find<Dropdown>("HUD/Settings Menu/Settings/Card/Language/Dropdown");
        host.Click(language);
        Assert.True(language.IsExpanded);
        host.PressKey(Key.Escape);
        Assert.False(language.IsExpanded);
        Assert.True(host.Shown("HUD/Settings Menu/Settings"));
        // The console opened over the settings is the top window.
        host.PressKey(Key.BackQuote);
        host.PressKey(Key.Escape);
        Assert.False(host.Shown("Developer Console/Console"));
        Assert.True(host.Shown("HUD/Settings Menu/Settings"));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown("HUD/Settings Menu/Settings") || pause.IsPaused);
        host.PressKey(Key.Escape);
        Assert.True(pause.IsPaused);

        // While paused, Escape closes the settings opened from the bar and leaves the game paused.
        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        // The game was paused before the settings opened, so this press must take only the window
        // away; the next one resumes.
        host.PressKey(Key.Escape);
        Assert.False(host.Shown("HUD/Settings Menu/Settings"));
        Assert.True(pause.IsPaused);
        host.PressKey(Key.Escape);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void EscapeClosesTheMainMenusSettings()
    {
        using var host = GameHost.AtMainMenu();
        host.Click(host.Find<Button>("Main Menu/Menu/Settings"));
        Assert.True(host.Shown("Main Menu/Settings Menu/Settings"));
        host.PressKey(Key.Escape);
        Assert.False(host.Shown("Main Menu/Settings Menu/Settings"));
        Assert.Equal(SceneNames.MainMenu, host.Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Three layers are compared: the tutorial lowest, the paused veil over it, and the settings on
    /// top. Both the drawing order and what a click reaches have to follow that order.
    /// </summary>
    [Fact]
    public void WhilePausedThePausedTextDrawsAboveTheTutorialAndTheSettingsAboveIt()
    {
        using var host = Machinery.RepairFixture.Open(SceneNames.AgrotechnicNewFarm, tutorialSeen: false);
        Assert.True(host.Shown("Repair Tutorial/Step 1"));
        host.Click(host.Find<Button>("HUD/Bar/Pause"));
        var paused = host.Find<Label>("HUD/Paused/Label").Text;
        var step = host.Find<Label>("Repair Tutorial/Step 1/Text").Text;
        // Texts come in the order they are painted, so a higher index lies above a lower one.
        var texts = Ui.BuildDrawList(host.Engine).Texts().ToList();
        // The step's text may be drawn in pieces, so the search takes the first drawn string that
        // is part of it; requiring more than 8 characters keeps short captions from matching by
        // chance. A paused text that is not drawn gives -1 and fails.
        Assert.True(texts.IndexOf(paused) > texts.FindIndex(t => t.Length > 8 && step.Contains(t)), string.Join(" | ", texts));
        // The tutorial's button lies under the veil; a click there does nothing.
        var next = host.Find<Button>("Repair Tutorial/Step 1/Next");
        host.Click(next);
        Assert.True(host.Shown("Repair Tutorial/Step 1"));

        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        Assert.True(host.Shown("HUD/Settings Menu/Settings"));
        var done = host.Find<Button>("HUD/Settings Menu/Settings/Card/Done");
        Assert.True(Meets(host, done));
        host.Click(done);
        // The same click on the tutorial's button works once the game resumes, which shows that
        // the veil stopped it before and not the button itself.
        host.Click(host.Find<Button>("HUD/Bar/Pause"));
        host.Click(next);
        Assert.True(host.Shown("Repair Tutorial/Step 2"));
    }

    [Fact]
    public void TheSettingsWindowOpenedOnAFarmCoversTheFarmsPanels()
    {
        using var host = OnTheMap();
        host.Click(host.Engine.AllObjects(includeInactive: false).First(o => o.Name == "Travel").GetComponent<Button>()!);
        // Travelling loads another scene over several frames, so the test waits for the farm's
        // manager to appear, then gives the new scene a few frames to settle.
        host.StepUntil(() => host.Engine.FindFirst<FarmManager>() is not null, 300);
        host.Step(3);
        // The machine pane and the shop open, so that the window has panels under it.
        Farm.FarmFixture.OpenMachinePane(host);
        host.Engine.FindFirst<UIControl>()!.shopGroup!.SetActive(true);
        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        var done = host.Find<Button>("HUD/Settings Menu/Settings/Card/Done");
        // Rectangles are only current after a layout pass, and the panels have just been opened.
        Ui.ForceLayout(host.Engine);
        // Picks a panel that really shares screen space with the Done button; without such an
        // overlap, the checks below would hold even if the window were drawn underneath.
        var under = new[] { "UIGroup/Machine Pane", "UIGroup/Shop Group" }.Select(p => host.Find<Widget>(p))
            .FirstOrDefault(w => w.ScreenRect.Intersect(done.ScreenRect).Width > 0);
        Assert.True(under is not null, "the test needs the window over a farm panel");
        Assert.True(Meets(host, done));
        var texts = Ui.BuildDrawList(host.Engine).Texts().ToList();
        var panelText = under.SceneObject.GetComponentsInChildren<Label>().First(l => l.Text.Length > 0).Text;
        // The last occurrence of the button's caption is used because the same word may also be
        // drawn earlier, on a panel below.
        Assert.True(texts.LastIndexOf(Screens.Caption(done).Text) > texts.IndexOf(panelText));
    }

    /// <summary>A saved game continued from the main menu, on the farm map with the in-game bar; the starter farm is the player's.</summary>
    private static Platform.Hosting.HeadlessHost OnTheMap()
    {
        // Both preferences are written before the menu starts, because it decides then whether
        // Continue can be clicked. The caller owns the returned host and must dispose it.
        var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt("Game played", 1);
            e.Prefs.SetInt("Small Farmowner", 1);
        });
        host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
        host.WaitForScene(SceneNames.MapSelection);
        return host;
    }

    /// <summary>Whether a click on the widget's centre meets the widget (or its own caption) rather than something over it.</summary>
    private static bool Meets(Platform.Hosting.HeadlessHost host, Widget widget)
    {
        Ui.ForceLayout(host.Engine);
        var rect = widget.ScreenRect;
        // Widget rectangles measure y from the top and the pointer from the bottom, so y is
        // flipped: on a screen 720 high, a widget at Y 10 with height 40 has its centre at 720 -
        // 30 = 690.
        var centre = new System.Numerics.Vector2(rect.X + rect.Width / 2f, host.Input.ScreenSize.Y - (rect.Y + rect.Height / 2f));
        // The hit may be a child such as the caption, so the walk climbs the parents until it
        // finds the widget. With nothing under the point, or something else on top, it ends at
        // null and the answer is false.
        for (var t = Ui.WidgetAt(host.Engine, centre)?.Transform; t is not null; t = t.Parent)
            if (t == widget.Transform) return true;
        return false;
    }

    [Fact]
    public void TheCashLabelShowsTheMoneyFormatDownToZero()
    {
        // The label formats with the current culture, so the test pins one with a comma between
        // thousands and puts the old one back in the finally block, even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var host = GameHost.AtMainMenu();
            host.LoadScene(SceneNames.AgrotechnicT40);
            var cash = host.Find<Label>("HUD/Bar/Cash");
            Assert.Equal("$20,000", cash.Text);
            PlayerProfile.Instance!.SetCash(0f);
            // The label is read after a frame, so that it can take up the new amount.
            host.Step();
            Assert.Equal("$0", cash.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// With frames of 0.02 s the first readout is 0.1 × 0.02 = 0.002 s, as for an average that
    /// starts at zero and closes a tenth of the gap each frame. That reads as 2.0 ms, or 1 / 0.002
    /// = 500 fps, and after 200 more frames it has reached 0.02.
    /// </summary>
    [Fact]
    public void TheFrameReadoutStartsAtATenthOfTheFrameTimeAndConverges()
    {
        using var host = GameHost.AtMainMenu();
        var console = host.Find<RectTransform>("Developer Console/Console").SceneObject;
        console.SetActive(true);
        var readout = console.GetComponent<FPSDisplay>()!;
        host.Step();
        Assert.Equal(0.002f, readout.SmoothedFrameTime, 5);
        // The decimal separator follows the machine's culture, so a comma is turned into a point
        // before comparing.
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
        // Words after a known command do not matter, but case does: "hello there" is greeted while
        // "Hello" is reported as unknown.
        console.ExecuteCommand("hello there");
        console.ExecuteCommand("Hello");
        console.ExecuteCommand("help");
        // A message kind of 7 adds nothing, so the expected history below has no trace of this
        // text.
        console.AppendCLHistory("ignored", 7);
        Assert.Equal(
            "<color=magenta>Hello to you!</color>\n<color=red>Hello is unknown. type help for instructions</color>\n<color=yellow>I don't want to help you</color>\n",
            console.CLHistory!.Text);
        // The log receives the plain message, without the colour tags of the history.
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
        // Return stays held through the three frames, so this also shows that holding the key does
        // not run the command again.
        host.Input.PressKey(Key.Return);
        host.Step(3);
        Assert.Equal("", console.inputField!.Text);
        Assert.Equal(1, console.CLHistory!.Text.Split('\n').Count(l => l.Contains("help you")));
    }

    [Fact]
    public void OpeningTheConsoleGivesItsLineTheKeyboardSoNothingTypedIsLost()
    {
        using var host = GameHost.AtMainMenu();
        var console = host.Engine.FindFirst<Game.UI.CommandLine>()!;
        // Sends the key and its character in the same frame, as a real keyboard does. The
        // character must not end up in the line that this very key opens.
        host.Input.PressKey(Key.BackQuote);
        host.Input.TypeCharacter('`');
        host.Step();
        host.Input.ReleaseKey(Key.BackQuote);
        host.Step(2);
        Assert.True(console.inputField!.IsFocused);
        foreach (var c in "hello") host.Input.TypeCharacter(c);
        host.Step();
        Assert.Equal("hello", console.inputField.Text);
        host.Input.PressKey(Key.Return);
        host.Step(3);
        Assert.Contains("Hello to you!", console.CLHistory!.Text);

        // Closing with the same key types no back quote into the line.
        host.Input.PressKey(Key.BackQuote);
        host.Input.TypeCharacter('`');
        host.Step();
        host.Input.ReleaseKey(Key.BackQuote);
        host.Step(2);
        Assert.False(host.Shown("Developer Console/Console"));
        Assert.Equal("", console.inputField.Text);
    }

    /// <summary>
    /// Both keys are held for one second at speed 2, so X and Z each gain about 2. The diagonal is
    /// not shortened; otherwise each would gain only 2 / √2, about 1.41.
    /// </summary>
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

    /// <summary>
    /// The second request arrives while the first clip still plays and is dropped, so the clip
    /// stays the same and the play count stays at 1.
    /// </summary>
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
