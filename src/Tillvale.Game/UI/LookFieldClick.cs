using Tillvale.Game.Farmstead;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>On the look panel: a click (a press let go without dragging) acts on the machine under the pointer.</summary>
public sealed class LookFieldClick : Component, IPointerClickHandler
{
    public CameraCollision? cameraCollision;

    public void OnPointerClick(PointerEvent pointer)
    {
        // A look around that happens to end over a machine is not a click on it.
        if (!pointer.Dragging) cameraCollision?.ActOnScreenPoint(pointer.Position);
    }
}
