using System.Numerics;

namespace Tillvale.Game.Scenes;

/// <summary>
/// The height of a farm's ground: level in the yard, gentle hills beyond it and a rising rim at the
/// edge of the land, so machines stay on the farm. The same seed always gives the same hills.
/// </summary>
public sealed class FarmTerrain
{
    /// <summary>Metres over which the yard's level ground turns into hills.</summary>
    public const float HillRamp = 35f;

    /// <summary>How high the rim rises at the edge of the land, and over how many metres.</summary>
    public const float RimHeight = 7f;
    public const float RimWidth = 25f;

    private readonly float relief;
    private readonly float yardRadius;
    private readonly float half;
    private readonly Vector3 phase;

    public FarmTerrain(FarmLayout layout)
    {
        relief = layout.relief;
        yardRadius = layout.yardRadius;
        half = layout.groundSize / 2f;
        var random = new Random(layout.seed);
        phase = new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()) * MathF.Tau;
    }

    public float HalfSize => half;

    public float Height(float x, float z)
    {
        var hills = Smooth(yardRadius, yardRadius + HillRamp, MathF.Sqrt(x * x + z * z)) * relief
            * (0.55f * MathF.Sin(x * 0.043f + phase.X) * MathF.Cos(z * 0.051f + phase.Y)
               + 0.45f * MathF.Sin((x - z) * 0.027f + phase.Z) + 0.35f);
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return hills + Smooth(half - RimWidth, half, edge) * RimHeight;
    }

    public float Height(Vector2 at) => Height(at.X, at.Y);

    /// <summary>The point on the ground below a place.</summary>
    public Vector3 On(Vector2 at) => new(at.X, Height(at), at.Y);

    public Vector3 Normal(float x, float z)
    {
        const float step = 0.5f;
        var dx = Height(x + step, z) - Height(x - step, z);
        var dz = Height(x, z + step) - Height(x, z - step);
        return Vector3.Normalize(new Vector3(-dx, 2f * step, -dz));
    }

    private static float Smooth(float from, float to, float value)
    {
        var t = Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
