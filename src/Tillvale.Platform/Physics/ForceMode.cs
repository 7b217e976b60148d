namespace Tillvale.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> turns its vector into a change of velocity at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one step: Δv = F / mass × step.</summary>
    Force,

    /// <summary>An acceleration acting for one step, whatever the mass: Δv = a × step.</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds: Δv = J / mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
