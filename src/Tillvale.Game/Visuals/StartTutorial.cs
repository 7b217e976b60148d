using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Visuals;

/// <summary>
/// The welcome of a new game: its scene shows the start tutorial panel until the player finishes it
/// once, and the normal panel after. Finishing marks the game as started and opens the first farm.
/// </summary>
public sealed class StartTutorial : Component
{
    public SceneObject? tutorialPanel;
    public SceneObject? normalPanel;

    protected override void Awake()
    {
        var prefs = Engine.Prefs;
        // A save that records a played game has been through the start even without the marker (a new game clears both).
        var seen = prefs.GetInt(MainMenuController.FirstTimeInGameKey) != 0 || prefs.GetInt(MainMenuController.GamePlayedKey) == 1;
        tutorialPanel?.SetActive(!seen);
        normalPanel?.SetActive(seen);
    }

    /// <summary>The finish button: the game counts as played from now on, and the first farm opens.</summary>
    public void FinishTutorial()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(MainMenuController.SmallFarmownerKey, 1);
        prefs.SetInt(MainMenuController.GamePlayedKey, 1);
        prefs.SetInt(MainMenuController.FirstTimeInGameKey, 1);
        // "Continue" on the main menu depends on these: they reach the disk before the farm loads.
        prefs.Flush();
        if (Live(SceneController.instance)) SceneController.instance.LoadFarm(SceneNames.Map01);
        else Engine.Log.Error("StartTutorial: no scene controller; cannot open the first farm.");
    }
}
