using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Storage;

namespace Tillvale.Game.UI;

/// <summary>
/// Tells the player, once for each cause, that progress is not being saved and why: the save folder
/// cannot be written, another program holds the save, or the save could not be read at start. It hides
/// itself when the store can write again; it survives every scene load.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? panel;
    public Label? message;
    public Label? folder;

    private readonly HashSet<SaveProblem> told = new();
    private SaveProblem showing;

    /// <summary>The translated message for each cause.</summary>
    public static string TermOf(SaveProblem problem) => problem switch
    {
        SaveProblem.InUse => "save-notice-in-use",
        SaveProblem.NotLoaded => "save-notice-not-loaded",
        _ => "save-notice-read-only",
    };

    protected override void Update()
    {
        var problem = Engine.Prefs.Problem;
        if (problem == showing) return;
        showing = problem;
        if (problem == SaveProblem.None || !told.Add(problem))
        {
            panel?.SetActive(false);
            return;
        }
        if (message is not null) message.Term = TermOf(problem);
        if (folder is not null) folder.Text = Engine.Prefs.FilePath;
        panel?.SetActive(true);
        Engine.Log.Warning($"Told the player that progress is not saved ({problem}).");
    }

    public void Dismiss() => panel?.SetActive(false);
}
