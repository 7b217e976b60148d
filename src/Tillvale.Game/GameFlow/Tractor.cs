namespace Tillvale.Game.GameFlow;

/// <summary>A machine, tractor or harvester: its fuel, price and ordered parts.</summary>
public sealed class Tractor
{
    public const float FullTank = 100f;

    public string tractorName = "";
    public float gas = FullTank;
    private float condition;
    public float cost;
    public List<Part> allParts = new();

    /// <summary>The machine's condition: the mean of its parts' conditions (100 for a machine without parts).</summary>
    public float Condition
    {
        get
        {
            condition = allParts.Count == 0 ? 100f : allParts.Sum(p => p.condition) / allParts.Count;
            return condition;
        }
    }

    public void SetGas(float value) => gas = Math.Clamp(value, 0f, FullTank);

    public void SetCondition(float value) => condition = value;

    public void SetCost(float value) => cost = value;
}
