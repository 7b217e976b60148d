using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>Carries the button that returns to the main menu.</summary>
public sealed class GameManager : Component
{
    public void OpenMainMenu()
    {
        if (Live(SceneController.instance)) SceneController.instance.LoadMeinMenu();
        else Engine.Log.Error("GameManager: no scene controller; cannot open the main menu.");
    }
}

/// <summary>Carries the farm's buttons into and out of a machine's repair scene.</summary>
public sealed class LocalGameManager : Component
{
    public const string CurrentModelKey = "curretnModel";
    public const string InterfaceGroupName = "UIGroup";

    /// <summary>Saves the farm, hides its interface and opens the repair scene of the model stored under "curretnModel".</summary>
    public void LoadAgrotechnicScene()
    {
        if (Live(FarmManager.instance)) FarmManager.instance.SaveScene();
        Engine.Find(InterfaceGroupName)?.SetActive(false);
        var model = Engine.Prefs.GetString(CurrentModelKey, SceneController.DefaultModel);
        if (Live(SceneController.instance)) SceneController.instance.LoadAgrotechnicScene(model);
        else Engine.Log.Error("LocalGameManager: no scene controller; cannot open the repair scene.");
    }

    /// <summary>Returns from a repair scene to the farm it was opened from.</summary>
    public void LoadPreviousScene()
    {
        if (Live(SceneController.instance)) SceneController.instance.LoadPreviousActiveScene();
        else Engine.Log.Error("LocalGameManager: no scene controller; cannot go back.");
    }
}

/// <summary>Sets the frame-rate target once; the first one survives loads and later ones remove themselves.</summary>
public sealed class FrameSingleton : Component
{
    public const int TargetFrameRate = 300;

    public static FrameSingleton? instance;

    protected override void Awake()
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
    }

    protected override void Start() => Engine.App.TargetFrameRate = TargetFrameRate;
}

/// <summary>Shows the game's version.</summary>
public sealed class ShowBundleVersion : Component
{
    public Platform.Interface.Label? txtVersion;

    protected override void Start()
    {
        if (txtVersion is not null) txtVersion.Text = Engine.App.Version;
    }
}
