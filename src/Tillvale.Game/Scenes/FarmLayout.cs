using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Game.Scenes;

/// <summary>
/// How one farmstead is laid out, read from its design asset: the ground, the dirt tracks, the
/// buildings with their colours, fences, trees, crop fields, the machines' places and stands, props,
/// and the places kept for junk and decorations. Places are [x, z] on the ground; heights follow it.
/// </summary>
public sealed class FarmLayout
{
    public int seed;

    /// <summary>Side of the square of ground, in metres.</summary>
    public float groundSize = 220f;

    /// <summary>Height of the hills beyond the yard, in metres.</summary>
    public float relief = 3f;

    /// <summary>Radius around the yard's centre that stays level for the buildings and fields.</summary>
    public float yardRadius = 50f;

    public float[] grass = [0.42f, 0.62f, 0.25f];

    /// <summary>Pitch and yaw of the sun, degrees.</summary>
    public float[] sun = [40f, 60f];

    public List<List<float[]>> tracks = new();
    public List<FarmBuilding> buildings = new();
    public List<FarmFence> fences = new();
    public List<FarmSpot> trees = new();

    /// <summary>Trees scattered on the hills around the farm.</summary>
    public int woodland = 40;

    public List<FarmSpot> fields = new();
    public FarmSpot playerStart = new();
    public FarmSpot tractorPlace = new();
    public FarmSpot harvesterPlace = new();
    public FarmSpot tractorStand = new();
    public FarmSpot harvesterStand = new();
    public List<FarmSpot> props = new();
    public List<FarmSpot> junk = new();
    public List<FarmSpot> decor = new();

    public static Vector2 At(float[] at) => at.Length >= 2 ? new Vector2(at[0], at[1]) : Vector2.Zero;

    public static Color ColourOf(float[] rgb, Color fallback) => rgb.Length >= 3 ? new Color(rgb[0], rgb[1], rgb[2]) : fallback;
}

/// <summary>A named place on the ground with a heading; props and trees use its kind and size.</summary>
public sealed class FarmSpot
{
    public string name = "";
    public string kind = "";
    public float[] at = [0f, 0f];
    public float yaw;
    public float size = 1f;

    /// <summary>Width and depth, for fields and stands.</summary>
    public float[] area = [10f, 10f];
}

/// <summary>A building: a house, a barn or a shed, with its footprint, heights and colours.</summary>
public sealed class FarmBuilding
{
    public string name = "";

    /// <summary>"house", "barn" or "shed".</summary>
    public string kind = "barn";

    public float[] at = [0f, 0f];

    /// <summary>Degrees; the gate side faces +Z before turning.</summary>
    public float yaw;

    public float width = 10f;
    public float depth = 8f;
    public float wallHeight = 3.6f;
    public float roofHeight = 2.4f;
    public float[] walls = [0.72f, 0.16f, 0.12f];
    public float[] roof = [0.6f, 0.62f, 0.64f];
    public float[] trim = [0.94f, 0.92f, 0.86f];
}

/// <summary>A straight run of fence sections between two points.</summary>
public sealed class FarmFence
{
    public float[] from = [0f, 0f];
    public float[] to = [0f, 0f];
}
