using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Rendering;

/// <summary>
/// The sky, the light that fills shadows, and the distance fog of the scene. The first enabled one
/// counts; without one, hosts use these defaults.
/// </summary>
public sealed class Atmosphere : Component
{
    public static readonly Color DefaultSkyTop = new(0.36f, 0.58f, 0.86f);
    public static readonly Color DefaultSkyHorizon = new(0.95f, 0.83f, 0.66f);
    public static readonly Color DefaultGround = new(0.42f, 0.36f, 0.28f);

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTop { get; set; } = DefaultSkyTop;

    /// <summary>Sky colour at the horizon; the fog fades into it.</summary>
    public Color SkyHorizon { get; set; } = DefaultSkyHorizon;

    /// <summary>Light bounced from the ground onto downward faces.</summary>
    public Color Ground { get; set; } = DefaultGround;

    /// <summary>How strongly sky and ground light fill the faces the sun does not reach.</summary>
    public float AmbientIntensity { get; set; } = 0.55f;

    /// <summary>How much sky light reaches the faces turned away from the sun, on top of the fill; 0 leaves them to the fill alone.</summary>
    public float ShadeFill { get; set; }

    /// <summary>Distance where the fog begins and distance where it reaches <see cref="FogMaximum"/>.</summary>
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 220f;

    /// <summary>How much fog covers the farthest things, 0..1.</summary>
    public float FogMaximum { get; set; } = 0.85f;

    /// <summary>The first enabled atmosphere of the running scenes, or null.</summary>
    public static Atmosphere? Current(Engine engine)
    {
        var all = Graphics.Of(engine).Atmospheres;
        return all.Count > 0 ? all[0] : null;
    }

    protected override void OnEnable() => Graphics.Of(Engine).Atmospheres.Add(this);

    protected override void OnDisable() => Graphics.Of(Engine).Atmospheres.Remove(this);
}
