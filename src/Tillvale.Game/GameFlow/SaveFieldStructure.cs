namespace Tillvale.Game.GameFlow;

/// <summary>The saved contents of one crop field: per plot, its stage and its crop name ("0" for none).</summary>
public sealed class SaveFieldStructure
{
    public int[] field = [];
    public string[] plantType = [];
}
