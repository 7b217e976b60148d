using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>Names the machine on its orbit pivot, the object the camera circles in the machine view.</summary>
public sealed class TractorProperty : Component
{
    public Tractor tractor = new();

    /// <summary>The design asset's own name (the machine model), which <see cref="GetName"/> gives.</summary>
    public string assetName = "";

    public string GetName() => assetName;

    public float GetCondition() => tractor.Condition;
}
