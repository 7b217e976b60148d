using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop;

/// <summary>A short note near the top of the window that names the screenshot just saved, gone after a few seconds.</summary>
internal sealed class ScreenshotNote : TimedNote
{
    public const string Term = "screenshot-saved";

    /// <summary>Seconds of real time the note stays.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>Above the console and the loading screen.</summary>
    public const int SortOrder = 1000;

    private static readonly Vector2 Size = new(720f, 52f);

    /// <summary>Below the in-game bar and the info panel, clear of the bars at the bottom.</summary>
    private const float Top = 160f;

    protected override float Lifetime => ShowSeconds;

    /// <summary>Shows the note for <paramref name="fileName"/>, making it on first use and keeping it across scene loads.</summary>
    public static void Show(Engine engine, string fileName)
    {
        var holder = engine.FindFirst<ScreenshotNote>(includeInactive: true) ?? Build(engine);
        holder.Label!.Text = string.Format(engine.Localization.Translate(Term), fileName);
        holder.Reveal();
    }

    private static ScreenshotNote Build(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Screenshot Note", SortOrder);
        canvas.SceneObject.AddComponent<InterfaceLayer>().Band = LayerBand.Modal;
        engine.KeepAcrossLoads(canvas.SceneObject);
        return Build<ScreenshotNote>(canvas, Top, Size);
    }
}
