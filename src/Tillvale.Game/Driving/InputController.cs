using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// The farm player's control modes. Here: the machine being driven and the two machine stands,
/// which the drive sliders and the position checks read.
/// </summary>
public sealed class InputController : Component
{
    public SceneObject? driveTarget;
    public Transform? tractorPos;
    public Transform? harvesterPos;
}
