using System.Runtime.CompilerServices;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>One graphics quality level and the renderer settings it stands for.</summary>
/// <param name="Name">Localization term of the name shown in the settings menu.</param>
/// <param name="RenderScale">Size of the 3D picture relative to the window (below 1 is drawn smaller and stretched).</param>
/// <param name="Fog">Whether distance fog and the sky gradient are drawn.</param>
/// <param name="Outlines">Whether highlight outlines are drawn.</param>
public sealed record QualityLevel(string Name, float RenderScale, bool Fog, bool Outlines);

/// <summary>The graphics quality levels by index and the one in force; the renderer reads it every frame.</summary>
public sealed class QualitySettings
{
    private static readonly ConditionalWeakTable<Engine, QualitySettings> PerEngine = new();

    public static readonly IReadOnlyList<QualityLevel> Levels =
    [
        new("quality-low", 0.5f, Fog: false, Outlines: true),
        new("quality-medium", 0.75f, Fog: true, Outlines: true),
        new("quality-high", 1f, Fog: true, Outlines: true),
    ];

    public const int DefaultLevel = 2;

    public static QualitySettings Of(Engine engine) => PerEngine.GetValue(engine, _ => new QualitySettings());

    public int LevelIndex { get; private set; } = DefaultLevel;

    public QualityLevel Current => Levels[LevelIndex];

    /// <summary>Switches to a level; an index outside the table is clamped to it.</summary>
    public void SetLevel(int index) => LevelIndex = Math.Clamp(index, 0, Levels.Count - 1);
}
