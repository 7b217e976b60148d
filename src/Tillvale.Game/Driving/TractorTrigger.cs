using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>Marks the object that stands for a machine in the first-person view and names its model ("TractorT40", "Harvester2").</summary>
public sealed class TractorTrigger : Component
{
    public string tractorModel = "";

    /// <summary>Any model whose name holds "Tractor" counts as the tractor; every other as the harvester.</summary>
    public static bool IsTractor(string model) => model.Contains("Tractor", StringComparison.Ordinal);
}
