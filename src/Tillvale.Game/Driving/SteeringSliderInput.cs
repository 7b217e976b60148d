using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>On the steering slider: it centres when the player lets go.</summary>
public sealed class SteeringSliderInput : Component
{
    public void ResetSlider()
    {
        if (GetComponent<Slider>() is { } slider) slider.Value = 0f;
    }
}
