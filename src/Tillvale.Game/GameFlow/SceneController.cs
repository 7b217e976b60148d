using System.Collections;
using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>
/// Moves between scenes: loads a scene in the background behind the loading screen and remembers
/// the scene that was active, so "back" actions can return to it. The first one survives every
/// load; later copies remove themselves.
/// </summary>
public sealed class SceneController : Component
{
    public const string DefaultModel = "standart";

    /// <summary>Repair scene of each machine model; any other model opens <see cref="SceneNames.Agrotechnic"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> RepairScenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Tractorstandart"] = SceneNames.Agrotechnic,
        ["TractorT40"] = SceneNames.AgrotechnicT40,
        ["TractorJD4455"] = SceneNames.AgrotechnicJD4455,
        ["Tractorstandartv2.0"] = SceneNames.AgrotechnicNewFarm,
        ["Harvester"] = SceneNames.AgrotechnicHarvester,
        ["Harvester2"] = SceneNames.AgrotechnicHarvester2,
        ["Harvester3"] = SceneNames.AgrotechnicHarvester3,
        ["Harvesterv2.0"] = SceneNames.AgrotechnicHarvesterNewFarm,
    };

    public static SceneController? instance;

    public string prev_scene = SceneNames.MainMenu;

    protected override void Awake() => CreationStep();

    /// <summary>Shows the loading screen and loads <paramref name="sceneName"/> in the background.</summary>
    public void LoadFarm(string sceneName) => StartLoad(sceneName, twoDecimals: false);

    public void LoadMeinMenu() => LoadFarm(SceneNames.MainMenu);

    public void LoadPreviousActiveScene() => LoadFarm(prev_scene);

    /// <summary>Hides the stock panels and opens the repair scene of <paramref name="model"/>.</summary>
    public void LoadAgrotechnicScene(string model)
    {
        if (Live(EconomicManager.instance)) EconomicManager.instance.HidePainStock();
        LoadFarm(RepairSceneOf(model));
    }

    /// <summary>Loads the first farm in the background with a two-decimal percentage.</summary>
    public void LoadFarm1() => StartLoad(SceneNames.Map01, twoDecimals: true);

    public void LoadFarmScene() => Engine.Scenes.Load(0);

    public void LoadFarmScene(string sceneStr) => LoadNow(sceneStr);

    public void LoadPreviousScene()
    {
        Engine.Log.Info("Loading: " + prev_scene);
        LoadNow(prev_scene);
    }

    public void LoadTractorScene()
    {
        Engine.Log.Info("Saved: " + Engine.Scenes.ActiveName);
        LoadNow(SceneNames.AgrotechnicStarter);
    }

    public static string RepairSceneOf(string model) => RepairScenes.GetValueOrDefault(model, SceneNames.Agrotechnic);

    private void StartLoad(string sceneName, bool twoDecimals)
    {
        if (!Engine.Scenes.Exists(sceneName))
        {
            Engine.Log.Error($"SceneController: there is no scene '{sceneName}' to load.");
            return;
        }
        // The scene changes are timed from this line to the new scene's first frame.
        Engine.Log.Info($"Loading '{sceneName}' behind the loading screen.");
        // The routine runs to its first frame wait at once, so the loading screen shows now.
        StartRoutine(Load(sceneName, twoDecimals));
    }

    private void LoadNow(string sceneName)
    {
        if (Engine.Scenes.Exists(sceneName)) Engine.Scenes.Load(sceneName);
        else Engine.Log.Error($"SceneController: there is no scene '{sceneName}' to load.");
    }

    private IEnumerator Load(string sceneName, bool twoDecimals)
    {
        prev_scene = Engine.Scenes.ActiveName;
        var load = Engine.Scenes.LoadAsync(sceneName);
        ShowLoadingScreen(true);
        while (!load.IsDone)
        {
            var p = Math.Clamp(load.Progress / SceneLoad.ReadyProgress, 0f, 1f);
            var manager = LoadingManager.Instance;
            if (Live(manager))
            {
                var slider = manager.loadingSlider;
                var label = manager.loadingText;
                if (twoDecimals)
                {
                    if (label is not null) label.Text = (p * 100f).ToString("n2", CultureInfo.CurrentCulture) + "%";
                    if (slider is not null) slider.Value = p;
                }
                else
                {
                    if (slider is not null) slider.Value = p;
                    if (label is not null) label.Text = (int)(p * 100f) + "%";
                }
            }
            yield return null;
        }
        CreationStep();
    }

    /// <summary>Registers the first controller (which then survives loads), removes later ones, and hides the loading screen.</summary>
    private void CreationStep()
    {
        if (!Live(instance))
        {
            instance = this;
            Engine.KeepAcrossLoads(SceneObject);
        }
        else if (instance != this)
        {
            SceneObject.Destroy();
        }
        ShowLoadingScreen(false);
    }

    private void ShowLoadingScreen(bool show)
    {
        var screen = Live(LoadingManager.Instance) ? LoadingManager.Instance.loadingScreen : null;
        screen?.SetActive(show);
        Engine.Scenes.LoadingScreenShown = show && screen is not null;
        if (show && screen is null) Engine.Log.Warning("SceneController: no loading screen to show.");
    }
}
