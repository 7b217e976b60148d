namespace Tillvale.Game.Fields;

/// <summary>A restorable object as the progress read-out sees it: its condition in percent.</summary>
public interface IConditionSource
{
    float Condition { get; }
}
