namespace Tillvale.Game.GameFlow;

/// <summary>One entry of the rank table: a title and the upper bound of its band.</summary>
public sealed class Ranks(string rankName, int maxPoints)
{
    public string name = rankName;
    public int maxRankPoints = maxPoints;
}
