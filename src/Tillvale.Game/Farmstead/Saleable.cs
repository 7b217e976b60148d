namespace Tillvale.Game.Farmstead;

/// <summary>What a junk object fetches when sold.</summary>
public sealed class Saleable
{
    public float cost;
}
