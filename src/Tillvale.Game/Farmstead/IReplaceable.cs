namespace Tillvale.Game.Farmstead;

/// <summary>A farm object that can be replaced by ordering a new one: what the replace pane shows of it.</summary>
public interface IReplaceable
{
    /// <summary>Seconds a replacement takes to arrive.</summary>
    float replacementDeliveryTime { get; }

    float replacementPrice { get; }

    /// <summary>True while an ordered replacement is on its way.</summary>
    bool isReplacing { get; }

    /// <summary>Seconds left until the replacement arrives.</summary>
    float replaceTimer { get; }
}
