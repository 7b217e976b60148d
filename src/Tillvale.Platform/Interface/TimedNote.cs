using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A short note on a canvas of its own, near the top of the view, that says what just happened and
/// hides itself after a few seconds of real time. It takes no clicks, so nothing under it stops working.
/// </summary>
public abstract class TimedNote : Component
{
    private SceneObject? note;
    private float shownFor;

    /// <summary>Seconds of real time the note stays.</summary>
    protected abstract float Lifetime { get; }

    /// <summary>The note's text.</summary>
    public Label? Label { get; private set; }

    /// <summary>Whether the note is showing now.</summary>
    public bool Showing => note is { ActiveInHierarchy: true };

    /// <summary>Makes the note of type <typeparamref name="T"/> on <paramref name="canvas"/>: a panel of <paramref name="size"/>, centred, <paramref name="top"/> pixels below the top.</summary>
    protected static T Build<T>(Canvas canvas, float top, Vector2 size) where T : TimedNote, new()
    {
        var holder = canvas.SceneObject.AddComponent<T>();
        var panel = Widgets.Image(canvas.Transform, "Note", color: Theme.Dusk, cornerRadius: Theme.RadiusControl);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), size);
        holder.Label = Widgets.Label(panel.Transform, "Text", "", Theme.TextBody, Theme.Paper, TextAnchor.MiddleCenter);
        holder.Label.RaycastTarget = false;
        holder.Label.RectTransform.Stretch(Theme.SpaceL, 0f, Theme.SpaceL, 0f);
        holder.note = panel.SceneObject;
        return holder;
    }

    /// <summary>Shows the note afresh for its full time.</summary>
    protected void Reveal()
    {
        note!.SetActive(true);
        shownFor = 0f;
    }

    protected override void Update()
    {
        if (note is not { ActiveSelf: true }) return;
        shownFor += Engine.Time.UnscaledDeltaTime;
        if (shownFor >= Lifetime) note.SetActive(false);
    }
}
