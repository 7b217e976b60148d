using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop;

/// <summary>A short note near the top of the window that names the screenshot just saved, gone after a few seconds.</summary>
internal sealed class ScreenshotNote : Component
{
    public const string Term = "screenshot-saved";

    /// <summary>Seconds of real time the note stays.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>Above the console and the loading screen.</summary>
    public const int SortOrder = 1000;

    private static readonly Vector2 Size = new(720f, 52f);

    /// <summary>Below the in-game bar and the info panel, clear of the bars at the bottom.</summary>
    private const float Top = 160f;

    private Label? label;
    private SceneObject? note;
    private float shownFor;

    /// <summary>Shows the note for <paramref name="fileName"/>, making it on first use and keeping it across scene loads.</summary>
    public static void Show(Engine engine, string fileName)
    {
        var holder = engine.FindFirst<ScreenshotNote>(includeInactive: true) ?? Build(engine);
        holder.label!.Text = string.Format(engine.Localization.Translate(Term), fileName);
        holder.note!.SetActive(true);
        holder.shownFor = 0f;
    }

    private static ScreenshotNote Build(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Screenshot Note", SortOrder);
        canvas.SceneObject.AddComponent<InterfaceLayer>().Band = LayerBand.Modal;
        engine.KeepAcrossLoads(canvas.SceneObject);
        var holder = canvas.SceneObject.AddComponent<ScreenshotNote>();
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
