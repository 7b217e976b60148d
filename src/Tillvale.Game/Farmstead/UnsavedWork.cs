using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// Keeps the player from losing repairs and paint that were never saved: a note when a changed piece's pane is
/// closed or walked away from, a question before the farm is left for the map or the main menu, and the
/// changed pieces stored when the game quits, since there is nobody left to ask then.
/// </summary>
public sealed class UnsavedWork : Component
{
    /// <summary>Seconds the "not saved" note stays up: long enough to read a sentence.</summary>
    public const float NoteSeconds = 3.5f;

    public CameraCollision? collision;
    public SceneObject? actionPane;
    public WorkNote? note;
    public SceneObject? window;

    private Action? leave;
    private Properties? walkedAwayFrom;

    /// <summary>The farm's pieces with work on them that Save has not stored.</summary>
    public List<Properties> Changed() => Engine.FindAll<Properties>(includeInactive: true).Where(p => p.unsaved).ToList();

    /// <summary>Runs <paramref name="go"/> at once when nothing is unsaved (or the farm has no such guard); otherwise asks first.</summary>
    public static void BeforeLeaving(Engine engine, Action go)
    {
        if (engine.FindFirst<UnsavedWork>() is { } guard) guard.Ask(go);
        else go();
    }

    public void Ask(Action go)
    {
        if (Changed().Count == 0)
        {
            go();
            return;
        }
        leave = go;
        window?.SetActive(true);
    }

    /// <summary>Stores every changed piece as its own Save would, then leaves.</summary>
    public void SaveAndGo()
    {
        SaveChanged();
        Go();
    }

    public void Go()
    {
        window?.SetActive(false);
        var go = leave;
        leave = null;
        go?.Invoke();
    }

    public void Stay()
    {
        window?.SetActive(false);
        leave = null;
    }

    /// <summary>The action pane's Close (and Escape): the note, when the chosen piece has unsaved work.</summary>
    public void PaneClosed()
    {
        if (collision?.propertiesEl is { unsaved: true }) note?.Show();
    }

    protected override void Update()
    {
        // Walking away: the pane of a changed piece is up but the aim no longer rests on that piece within reach.
        if (collision?.propertiesEl is not { unsaved: true } piece || actionPane is not { ActiveInHierarchy: true })
        {
            walkedAwayFrom = null;
            return;
        }
        var away = !collision.interact || collision.target != piece.SceneObject;
        if (!away)
        {
            walkedAwayFrom = null;
            return;
        }
        if (walkedAwayFrom == piece) return;
        walkedAwayFrom = piece;
        note?.Show();
    }

    protected override void OnApplicationQuit() => SaveChanged();

    private void SaveChanged()
    {
        foreach (var piece in Changed()) piece.SaveProperty();
    }
}
