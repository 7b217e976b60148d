using Tillvale.Game.Driving;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>
/// The farm's keyboard and gamepad: in a machine the "Vertical" and "Horizontal" axes move the
/// throttle and steering sliders, so the same bound operations run as when they are dragged, and
/// letting go resets them as a released slider does; "Use", "Leave" and "SwitchView" press the
/// on-screen buttons that are showing. Walking and the hand brake read the axes and "Jump" themselves.
/// All of them read <see cref="WorldInput"/>, so none acts behind an open window.
/// </summary>
public sealed class FarmKeys : Component
{
    /// <summary>Throttle travel per second while a key is held.</summary>
    public const float ThrottleRate = 1.2f;

    /// <summary>Steering travel per second while a key is held.</summary>
    public const float SteerRate = 2.5f;

    public InputController? input;
    public Slider? throttle;
    public Slider? steering;
    public DrivingSliderInput? throttleReset;
    public SteeringSliderInput? steeringReset;
    public Button? use;
    public Button? leave;
    public Button? close;
    public Button? view;

    private bool throttleHeld;
    private bool steeringHeld;

    protected override void Update()
    {
        var keys = Ui.WorldInput(Engine);
        if (input is { controller: (int)InputController.controlType.Drive })
        {
            throttleHeld = Move(throttle, keys.GetAxis(InputState.Vertical), ThrottleRate, throttleHeld, () => throttleReset?.ResetSlider());
            steeringHeld = Move(steering, keys.GetAxis(InputState.Horizontal), SteerRate, steeringHeld, () => steeringReset?.ResetSlider());
        }
        if (keys.GetButtonDown(InputState.Use)) Press(use);
        if (keys.GetButtonDown(InputState.Leave))
        {
            if (!Press(leave)) Press(close);
        }
        if (keys.GetButtonDown(InputState.SwitchView)) Press(view);
    }

    private bool Move(Slider? slider, float axis, float rate, bool held, Action release)
    {
        if (slider is null) return false;
        if (axis != 0f)
        {
            slider.Value = Math.Clamp(slider.Value + axis * rate * Engine.Time.DeltaTime, slider.MinValue, slider.MaxValue);
            return true;
        }
        if (held) release();
        return false;
    }

    /// <summary>Presses a button that the player can see; false when it is hidden.</summary>
    private static bool Press(Button? button)
    {
        if (button is not { IsActiveAndEnabled: true }) return false;
        button.Press();
        return true;
    }
}
