using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Turns its object a little every 0.015 seconds of game time while enabled: drifting clouds, a turning sky.</summary>
public sealed class SkyboxRotator : Component
{
    public const float StepSeconds = 0.015f;
    public const string RotateCall = "Rotate";

    public float x;
    public float y;
    public float z;

    protected override void OnEnable() => InvokeRepeating(RotateCall, Rotate, 0f, StepSeconds);

    protected override void OnDisable() => CancelInvoke();

    /// <summary>One step: adds (x, y, z) degrees to the local Euler angles.</summary>
    public void Rotate() => Transform.LocalEulerAngles += new System.Numerics.Vector3(x, y, z);
}
