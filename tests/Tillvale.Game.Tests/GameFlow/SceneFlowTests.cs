/*
 * Drives the headless game from the main menu through the map, farm and repair scenes, and checks
 * what a scene change does to the preferences, the profile and the screen. Tests begin with
 * GameHost.AtMainMenu, whose beforeStart callback seeds preferences before the first scene loads.
 * They then click widgets by path, or call SceneController and LocalGameManager directly. A scene
 * change takes several frames, so WaitForScene steps the host before objects of the new scene are
 * looked up.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.GameFlow;

public class SceneFlowTests
{
    private const string Continue = "Main Menu/Menu/Continue";

    [Fact]
    public void ANewGameKeepsTheSettingsAndAcceptancesWipesTheRestAndOpensTheMapWith20000()
    {
        // The first two values are settings that must survive New Game. The other three belong to
        // an old game: the cash of 5 must be replaced and the other two keys must disappear.
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetFloat("bgm_volume", -10f);
            e.Prefs.SetInt("quality_level", 1);
            e.Prefs.SetFloat("FarmerCash", 5f);
            e.Prefs.SetInt("TractorT40ActiveSlots", 3);
            e.Prefs.SetString("Farm01playerPosition", "1/2/3");
        });
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);

        var prefs = host.Engine.Prefs;
        Assert.Equal(-10f, prefs.GetFloat("bgm_volume"));
        Assert.Equal(1, prefs.GetInt("quality_level"));
        // GameHost.AtMainMenu stored these two acceptances, not the callback above, so finding
        // them here shows that the wipe spared them.
        Assert.Equal((1, 1), (prefs.GetInt("PRIV_v1"), prefs.GetInt("TEMS_v1")));
        Assert.False(prefs.HasKey("TractorT40ActiveSlots"));
        Assert.False(prefs.HasKey("Farm01playerPosition"));
        Assert.Equal(20000f, prefs.GetFloat("FarmerCash"));
        Assert.Equal(20000f, PlayerProfile.Instance!.profile.cash);
        Assert.Equal(1000f, prefs.GetFloat("Small Farm"));
        // The default of -1 tells a missing key from a stored 0, so this passes only if New Game
        // wrote both keys.
        Assert.Equal((0, 0), (prefs.GetInt("Small Farmowner", -1), prefs.GetInt("FirstTimeInGame", -1)));
        Assert.Equal("$20,000", host.Find<Label>("HUD/Bar/Cash").Text.Replace('\u00a0', ','));
    }

    [Fact]
    public void ANewGameOnAFreshInstallKeepsTheDefaultSettingsRatherThanWritingZeros()
    {
        using var host = GameHost.AtMainMenu();
        // Removing the keys while the menu is open gives New Game nothing to carry over. If it
        // stored a zero for each missing key, the music would read 0 instead of -24 and the
        // quality level 0 instead of 2.
        foreach (var key in new[] { "bgm_volume", "sfx_volume", "language", "quality_level" }) host.Engine.Prefs.DeleteKey(key);
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        // The map's settings show the defaults: quiet music, full effects, high graphics.
        var menu = host.Engine.FindFirst<Game.UI.SettingsMenu>(includeInactive: true)!;
        menu.audioMixer!.GetFloat("bgm_volume", out var music);
        menu.audioMixer.GetFloat("sfx_volume", out var sound);
        Assert.Equal((-24f, 0f), (music, sound));
        Assert.Equal(2, Platform.Rendering.QualitySettings.Of(host.Engine).LevelIndex);
        Assert.Equal("en", host.Engine.Localization.CurrentLanguage);
    }

    /// <summary>
    /// A null leaves the key unset, which is not the same as storing 0. In these cases one marker
    /// equal to 1 is enough, and a Game played of 2 does not count, so the button looks for the
    /// value 1 and not for anything above zero.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(0, 2, false)]
    public void TheContinueButtonFollowsTheStartAndPlayedMarkers(int? smallFarmowner, int? gamePlayed, bool interactable)
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            if (smallFarmowner is int s) e.Prefs.SetInt("Small Farmowner", s);
            if (gamePlayed is int g) e.Prefs.SetInt("Game played", g);
        });
        Assert.Equal(interactable, host.Find<Button>(Continue).Interactable);
    }

    [Fact]
    public void ContinueLoadsTheSavedProfileAndBackActionsReturnWhereThePlayerCameFrom()
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt("Game played", 1);
            e.Prefs.SetInt("Small Farmowner", 1);
            e.Prefs.SetFloat("FarmerCash", 1234f);
            e.Prefs.SetInt("FarmerRank", 2);
        });
        host.Click(host.Find<Button>(Continue));
        host.WaitForScene(SceneNames.MapSelection);
        Assert.Equal(1234f, PlayerProfile.Instance!.profile.cash);

        host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Travel"));
        host.WaitForScene(SceneNames.Map01);
        // LoadAgrotechnicScene picks the repair scene from the stored model, so the key must be
        // set before the call. The component on a bare object does the work of the farm's repair
        // button.
        host.Engine.Prefs.SetString(LocalGameManager.CurrentModelKey, "TractorT40");
        var local = host.Engine.Create("buttons").AddComponent<LocalGameManager>();
        local.LoadAgrotechnicScene();
        host.WaitForScene(SceneNames.AgrotechnicT40);
        // The same Back path is clicked in two scenes: from the repair scene it leads to the farm
        // the player left, and from the farm to the map.
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.Map01);
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.MapSelection);
    }

    [Fact]
    public void TheMapsBackButtonReturnsToTheMainMenu()
    {
        // Game played alone enables Continue here, as no Small Farmowner is seeded.
        using var host = GameHost.AtMainMenu(beforeStart: e => e.Prefs.SetInt("Game played", 1));
        host.Click(host.Find<Button>(Continue));
        host.WaitForScene(SceneNames.MapSelection);
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.MainMenu);
    }

    /// <summary>
    /// The model name is matched with its case: Harvester3 has a scene of its own, while harvester3
    /// falls through to the standard one like any unknown name.
    /// </summary>
    [Theory]
    [InlineData("Harvester3", SceneNames.AgrotechnicHarvester3)]
    [InlineData("standart", SceneNames.Agrotechnic)]
    [InlineData("harvester3", SceneNames.Agrotechnic)]
    public void EachModelOpensItsRepairSceneAndAnyOtherTheStandardOne(string model, string scene) =>
        Assert.Equal(scene, SceneController.RepairSceneOf(model));

    [Fact]
    public void WithNoModelStoredTheRepairActionOpensTheStandardRepairScene()
    {
        using var host = GameHost.AtMainMenu();
        host.Engine.Create("buttons").AddComponent<LocalGameManager>().LoadAgrotechnicScene();
        host.WaitForScene(SceneNames.Agrotechnic);
    }

    [Fact]
    public void TheLoadingScreenCountsUpToAtMostAHundredPercentAndHidesWhenDone()
    {
        using var host = GameHost.AtMainMenu();
        var percent = host.Find<Label>("Loading Screen/Screen/Percent");
        var slider = host.Find<Slider>("Loading Screen/Screen/Progress");
        SceneController.instance!.LoadFarm(SceneNames.MapSelection);
        var seen = new List<string>();
        // The number of readings also bounds the loop, so a load that never finishes stops after
        // 100 frames instead of hanging the test.
        while (host.Engine.Scenes.ActiveName != SceneNames.MapSelection && seen.Count < 100)
        {
            Assert.True(host.Shown("Loading Screen/Screen"));
            host.Step();
            seen.Add(percent.Text);
        }
        host.Step(2);
        Assert.False(host.Shown("Loading Screen/Screen"));
        // Parsing as int also requires whole percentages, such as 45 from "45%".
        var values = seen.Select(t => int.Parse(t.TrimEnd('%'))).ToList();
        Assert.All(values, v => Assert.InRange(v, 0, 100));
        // A list equal to its own sorted copy never goes down: 0, 40, 40, 100 would pass, while 0,
        // 40, 30 would fail. Repeated figures are allowed, since a frame may bring no progress.
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.InRange(slider.Value, 0f, 1f);
        Assert.Equal(SceneNames.MainMenu, SceneController.instance!.prev_scene);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithALogLineAndTheGameCarriesOn()
    {
        using var host = GameHost.AtMainMenu();
        SceneController.instance!.LoadFarm("Nowhere");
        // These frames give a load that was started in spite of the refusal time to show itself.
        host.Step(5);
        Assert.Equal(SceneNames.MainMenu, host.Engine.Scenes.ActiveName);
        Assert.False(host.Shown("Loading Screen/Screen"));
        Assert.Contains(host.Engine.Log.Recent, l => l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void PersistentServicesExistOnceAndTheFrameRateTargetIs300()
    {
        using var host = GameHost.AtMainMenu();
        Assert.Equal(host.Engine.App.Version, host.Find<Label>("Main Menu/Version").Text);
        // Loading scene 0 again runs the gate a second time and passes on to the menu. Services
        // that persist from the first pass must still be the only ones afterwards.
        host.Engine.Scenes.Load(0);
        host.WaitForScene(SceneNames.MainMenu);
        Assert.Single(host.Engine.FindAll<SceneController>());
        Assert.Single(host.Engine.FindAll<PlayerProfile>());
        Assert.Single(host.Engine.FindAll<FrameSingleton>());
        Assert.Single(host.Engine.FindAll<Farmstead.SoundManager>());
        // Inactive objects are included here, so a hidden duplicate would be counted too.
        Assert.Single(host.Engine.FindAll<Game.UI.CommandLine>(includeInactive: true));
        Assert.Equal(300, host.Engine.App.TargetFrameRate);
    }
}
