using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>A short translated note near the top of the view that says what just happened, gone after a few seconds.</summary>
public sealed class ShortNote : TimedNote
{
    /// <summary>Seconds of real time the note stays.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>Over the farm's interface; it takes no clicks, so nothing under it stops working.</summary>
    public const int SortOrder = 900;

    private static readonly Vector2 Size = new(620f, 52f);

    /// <summary>Below the tutorial's tips and level with the rank panel, clear of the panes at the bottom.</summary>
    private const float Top = 232f;

    protected override float Lifetime => ShowSeconds;

    /// <summary>Shows the note for <paramref name="term"/>, making it in the open scene on first use.</summary>
    public static void Show(Engine engine, string term)
    {
        var holder = engine.FindFirst<ShortNote>(includeInactive: true) ?? Build<ShortNote>(Widgets.Canvas(engine, "Short Note", SortOrder), Top, Size);
        holder.Label!.Term = term;
        holder.Reveal();
    }
}
