using Tillvale.Game.Machinery;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Driving;

/// <summary>
/// The farm machines' drive model: the drive controls' throttle and steering drive the four wheels,
/// no throttle holds the machine on strong brakes, and an empty tank refuses throttle.
/// </summary>
public sealed class SimpleCarControllerOG : FourWheelDriveModel
{
    public TractorCondition? tractorCondition;
    public Slider? driveSlider;
    public float steerInput;
    public bool isCombine;

    protected override float SteerInput => steerInput;

    /// <summary>Throttle from the drive controls; refused with the brakes on when the tank is empty.</summary>
    public void SetDriveInput(float value)
    {
        if (tractorCondition is { } condition && condition.tractor.gas <= 0f)
        {
            if (driveSlider is not null) driveSlider.Value = 0f;
            driveInput = 0f;
            braked = true;
            return;
        }
        driveInput = value;
    }

    /// <summary>Steering from the drive controls; a harvester steers with its rear axle, so its input is reversed.</summary>
    public void SetSteerInput(float value) => steerInput = isCombine ? -value : value;

    public void StopDriving()
    {
        SetDriveInput(0f);
        steerInput = 0f;
    }
}
