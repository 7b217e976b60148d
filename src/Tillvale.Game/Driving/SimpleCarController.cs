using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Driving;

/// <summary>
/// A drive model for a machine set up in a scene without the drive controls: the throttle is set by
/// the scene or by other code, the "Horizontal" axis steers, and there is no fuel.
/// </summary>
public sealed class SimpleCarController : FourWheelDriveModel
{
    protected override float SteerInput => Ui.WorldInput(Engine).GetAxis(InputState.Horizontal);
}
