namespace Tillvale.Game.Driving;

/// <summary>
/// How a kind of machine drives: its weight and balance, its wheels and suspension, and the drive
/// model's torques. Read from the "driving/tractor" and "driving/harvester" design assets.
/// </summary>
public sealed class MachineHandling
{
    /// <summary>Kilograms.</summary>
    public float mass = 3000f;

    /// <summary>Height of the centre of mass above the ground, metres; low keeps the machine on its wheels in a turn.</summary>
    public float centreOfMassHeight = 0.5f;

    /// <summary>How far ahead of the machine's origin the centre of mass lies, metres.</summary>
    public float centreOfMassForward;

    /// <summary>Linear drag per second: with the motor's push it sets the top speed.</summary>
    public float drag = 0.3f;

    public float angularDrag = 0.5f;

    /// <summary>Motor torque per wheel at full throttle, newton-metres.</summary>
    public float maxTorque = 1000f;

    /// <summary>Base brake torque; the brakes apply it twenty times over.</summary>
    public float maxBrakeTorque = 500f;

    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Spring rate per wheel, newtons per metre.</summary>
    public float spring = 60000f;

    /// <summary>Damper rate per wheel, newtons per metre per second.</summary>
    public float damper = 6000f;

    /// <summary>Friction of the tyres with the ground.</summary>
    public float grip = 1f;

    /// <summary>Kilograms per wheel; heavier wheels spin up more slowly.</summary>
    public float wheelMass = 40f;

    /// <summary>The collision hull starts this high above the ground, metres, so the wheels carry the machine.</summary>
    public float hullClearance = 0.5f;

    /// <summary>Where the drive camera trails this machine: this high above it, metres.</summary>
    public float followHeight = 3f;

    /// <summary>And this far behind it, metres.</summary>
    public float followDistance = 8f;

    /// <summary>Fastest the machine turns at speed, degrees per second (the drive model's limit); 0 for no limit.</summary>
    public float maxTurnRate;

    /// <summary>Steers with the rear axle (a harvester); its steer input is reversed.</summary>
    public bool isCombine;
}
