using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Visuals;

/// <summary>Opens the scene's tutorial window at its start page the first time a farm is entered; one per scene.</summary>
public sealed class TutorialManager : Component
{
    public const string FirstTimeKey = "firstTimeTut";

    private static TutorialManager? _instance;

    public SceneObject? mainWindow;
    public SceneObject? saleTut;
    public SceneObject? repairTut;
    public SceneObject? startTut;

    /// <summary>The scene's live manager, if it has one.</summary>
    public static TutorialManager? instance => Live(_instance) ? _instance : null;

    protected override void Awake()
    {
        if (instance is null) _instance = this;
        else if (_instance != this) SceneObject.Destroy();
    }

    protected override void Start()
    {
        if (Engine.Prefs.GetInt(FirstTimeKey) != 0) return;
        mainWindow?.SetActive(true);
        startTut?.SetActive(true);
        Engine.Prefs.SetInt(FirstTimeKey, 1);
    }

    /// <summary>Opens the window at <paramref name="page"/>; the page closes it again if it was seen before.</summary>
    public void Open(SceneObject? page)
    {
        mainWindow?.SetActive(true);
        page?.SetActive(true);
    }

    /// <summary>The player closes the window: the page it shows counts as read and does not come again.</summary>
    public void Close()
    {
        foreach (var page in Pages)
            if (page is { ActiveInHierarchy: true }) page.GetComponent<TutorialToDo>()?.MarkSeen();
        Hide();
    }

    /// <summary>Closes the window and its pages without reading them, so each page hears the next time it is opened.</summary>
    public void Hide()
    {
        foreach (var page in Pages) page?.SetActive(false);
        mainWindow?.SetActive(false);
    }

    private SceneObject?[] Pages => [startTut, saleTut, repairTut];
}
