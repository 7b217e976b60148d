using Tillvale.Game.Driving;
using Tillvale.Game.Farmstead;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>
/// The View button (C): switches between walking and circling the aimed object. With nothing aimed at,
/// the player keeps walking with the interface as it was and a short note says there is nothing to circle;
/// in a machine it does nothing, so the view switch never takes the player out of the machine.
/// </summary>
public sealed class ViewButton : Component
{
    /// <summary>Seconds the "nothing to circle" note stays up, in real time (it shows while paused too).</summary>
    public const float NoteSeconds = 2f;

    public InputController? input;
    public UIControl? control;
    public CameraCollision? aim;
    public WorkNote? note;

    public void Switch()
    {
        if (input is null || control is null || input.controller == (int)InputController.controlType.Drive) return;
        if (input.controller == (int)InputController.controlType.FirstPerson && aim?.GetTargetTransform() is null)
        {
            Engine.Log.Error(CameraOrbitControl.NoTargetLine);
            note?.Show();
            return;
        }
        input.SwitchController();
        if (input.OnOrbitMode()) control.OrbitMode();
        else control.FPMode();
    }
}
