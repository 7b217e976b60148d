using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>What the first-person view is aimed at; the orbit camera on the same object circles it.</summary>
public interface IAimedTarget
{
    /// <summary>The aimed object's transform, or null when nothing is aimed at.</summary>
    Transform? GetTargetTransform();
}
