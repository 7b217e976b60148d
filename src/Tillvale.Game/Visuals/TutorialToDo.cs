using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>
/// A tutorial page that shows until the player dismisses it: its object's name is its key in the save,
/// set when the player closes the window on it (<see cref="TutorialManager.Close"/>), so every later
/// showing closes the page and the tutorial window at once. A page that went unread, because the pane
/// it talks about closed first, comes again.
/// </summary>
public sealed class TutorialToDo : Component
{
    public bool Seen => Engine.Prefs.GetInt(SceneObject.Name) != 0;

    public void MarkSeen() => Engine.Prefs.SetInt(SceneObject.Name, 1);

    protected override void OnEnable()
    {
        if (!Seen) return;
        var key = SceneObject.Name;
        SceneObject.SetActive(false);
        if (TutorialManager.instance is { } manager) manager.mainWindow?.SetActive(false);
        else Engine.Log.Warning($"TutorialToDo: no tutorial manager in this scene; \"{key}\" cannot close the window.");
    }
}
