using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>A short translated note near the top of the view that says what just happened, gone after a few seconds.</summary>
public sealed class ShortNote : Component
{
    /// <summary>Seconds of real time the note stays.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>Over the farm's interface; it takes no clicks, so nothing under it stops working.</summary>
    public const int SortOrder = 900;

    private static readonly Vector2 Size = new(620f, 52f);

    /// <summary>Below the tutorial's tips and level with the rank panel, clear of the panes at the bottom.</summary>
    private const float Top = 232f;

    public Label? label;
    public SceneObject? note;
    private float shownFor;

    /// <summary>Shows the note for <paramref name="term"/>, making it in the open scene on first use.</summary>
    public static void Show(Engine engine, string term)
    {
        var holder = engine.FindFirst<ShortNote>(includeInactive: true) ?? Build(engine);
        holder.label!.Term = term;
        holder.note!.SetActive(true);
        holder.shownFor = 0f;
    }

    private static ShortNote Build(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Short Note", SortOrder);
        var holder = canvas.SceneObject.AddComponent<ShortNote>();
        var panel = Widgets.Image(canvas.Transform, "Note", color: Theme.Dusk, cornerRadius: Theme.RadiusControl);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, Top), Size);
        holder.label = Widgets.Label(panel.Transform, "Text", "", Theme.TextBody, Theme.Paper, TextAnchor.MiddleCenter);
        holder.label.RaycastTarget = false;
        holder.label.RectTransform.Stretch(Theme.SpaceL, 0f, Theme.SpaceL, 0f);
        holder.note = panel.SceneObject;
        return holder;
    }

    protected override void Update()
    {
        if (note is not { ActiveSelf: true }) return;
        shownFor += Engine.Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds) note.SetActive(false);
    }
}
