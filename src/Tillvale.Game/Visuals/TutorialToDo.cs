using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>
/// A tutorial page that shows only the first time: its object's name is its key in the save, so
/// every later showing closes the page and the tutorial window at once.
/// </summary>
public sealed class TutorialToDo : Component
{
    protected override void OnEnable()
    {
        var key = SceneObject.Name;
        if (Engine.Prefs.GetInt(key) == 0)
        {
            Engine.Prefs.SetInt(key, 1);
            return;
        }
        SceneObject.SetActive(false);
        if (TutorialManager.instance is { } manager) manager.mainWindow?.SetActive(false);
        else Engine.Log.Warning($"TutorialToDo: no tutorial manager in this scene; \"{key}\" cannot close the window.");
    }
}
