using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>On a drive slider: when the drive controls close, it goes back to 0 and the machine being driven stops.</summary>
public sealed class DisabledResetSlider : Component
{
    public const string PlayerTag = "FarmPlayer";

    public void ResetSliderAndValue()
    {
        if (GetComponent<Slider>() is { } slider) slider.Value = 0f;
        Engine.Log.Info(Name + " Reset value");
        var player = Engine.FindWithTag(PlayerTag);
        if (player?.GetComponent<InputController>() is not { } controller)
        {
            Engine.Log.Warning($"{this}: no {PlayerTag} with an input controller; nothing to stop.");
            return;
        }
        Engine.Log.Info(player.Name);
        controller.driveTarget?.GetComponent<SimpleCarControllerOG>()?.StopDriving();
    }
}
