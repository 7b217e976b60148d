namespace Tillvale.Game.Farmstead;

/// <summary>The decor level bought on each of the four farms: −1 for none, else the index of the highest level.</summary>
public sealed class DecorLevels
{
    public int farm1level = -1;
    public int farm2level = -1;
    public int farm3level = -1;
    public int farm4level = -1;
}
