using Tillvale.Platform.Rendering;

namespace Tillvale.Game.GameFlow;

/// <summary>A paint or texture that can be applied to one kind of farm structure.</summary>
public sealed class StructurePaint
{
    /// <summary>Kinds of structure a paint fits.</summary>
    public enum Structure { wall = 0, wall_edge = 1, gate = 2, roof_top = 3, roof_side = 4 }

    public int id;
    public string previewImage = "";
    public Structure structure;
    public string texture = "";
    public Color color = Color.White;
    public float price;
    public string paintName = "";
}
