using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>
/// Outlines the part the repair tutorial talks about with a pulsing glow: the part of the step panel shown,
/// or else, while the tutorial leaves exactly one part that can be picked, that part; once every part (or
/// none) can be picked and no step speaks of one, nothing glows.
/// </summary>
public sealed class TutorialHighlight : Component
{
    /// <summary>The outline's width swings between these pixels, this many times a second.</summary>
    public const float MinWidth = 3f;
    public const float MaxWidth = 7f;
    public const float PulsesPerSecond = 1.2f;

    public static readonly Color Glow = new(1f, 0.82f, 0.2f);

    public RepairTutorial? tutorial;

    /// <summary>Each step panel with the part its text speaks of (null for none).</summary>
    public List<(SceneObject Panel, SceneObject? Part)> steps = new();

    private SceneObject? lit;

    /// <summary>The part outlined now, or null.</summary>
    public SceneObject? Highlighted => lit;

    protected override void Update()
    {
        var focus = Focus();
        if (focus != lit)
        {
            if (lit?.GetComponent<Outline>() is { } old) old.Enabled = false;
            lit = focus;
            if (lit is not null)
            {
                var outline = lit.GetComponent<Outline>() ?? lit.AddComponent<Outline>();
                outline.Color = Glow;
                outline.Enabled = true;
            }
        }
        if (lit?.GetComponent<Outline>() is { } glowing)
        {
            var wave = 0.5f + 0.5f * MathF.Sin((float)Engine.Time.RealtimeSinceStartup * PulsesPerSecond * 2f * MathF.PI);
            glowing.Width = MinWidth + (MaxWidth - MinWidth) * wave;
        }
    }

    /// <summary>The part the shown step speaks of, else the one part the tutorial lets the player pick, or null.</summary>
    private SceneObject? Focus()
    {
        foreach (var (panel, part) in steps)
            if (panel.ActiveInHierarchy) return part;
        if (tutorial is null) return null;
        SceneObject? only = null;
        foreach (var part in tutorial.allParts)
        {
            if (!part.CompareTag(ComponentInteraction.InteractableTag)) continue;
            if (only is not null) return null;
            only = part;
        }
        return only;
    }
}
