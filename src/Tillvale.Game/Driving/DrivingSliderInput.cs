using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>On the throttle slider: when let go, reverse and a crawl under <see cref="HoldFrom"/> snap back to 0; more stays set.</summary>
public sealed class DrivingSliderInput : Component
{
    /// <summary>The least forward throttle that stays set after the player lets go.</summary>
    public const float HoldFrom = 0.3f;

    public void ResetSlider()
    {
        if (GetComponent<Slider>() is not { } slider) return;
        if (slider.Value < 0f) slider.Value = 0f;
        if (slider.Value < HoldFrom) slider.Value = 0f;
    }
}
