using System.Numerics;
using Jitter2.LinearMath;
using Tillvale.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tillvale.Platform.Physics;

/// <summary>
/// A wheel of a machine, on a child object of the machine's <see cref="RigidBody"/>. Its object
/// is the top of the suspension; the wheel hangs below it along the object's down axis and rolls
/// along its forward axis. Each physics step it casts a ray to the ground, pushes the body up on a
/// spring and damper, and grips the ground: motor torque drives it, brake torque holds it, steer
/// angle turns it about its up axis (positive turns right), all limited by the grip times the load.
/// The defaults suit a heavy farm machine of two to three tonnes.
/// </summary>
public sealed class PhysicsWheel : Component
{
    public const float DefaultRadius = 0.5f;
    public const float DefaultSuspensionDistance = 0.3f;
    public const float DefaultSpring = 35000f;
    public const float DefaultDamper = 4500f;
    public const float DefaultMass = 20f;
    public const float DefaultGrip = 1f;

    /// <summary>Fastest a wheel spins, radians per second, e.g. driven in the air.</summary>
    private const float MaxAngularSpeed = 120f;

    private const float RadiansPerSecondToRpm = 60f / (2f * MathF.PI);

    private float angularSpeed;
    private float spinAngle;
    private float suspensionLength = DefaultSuspensionDistance;
    private float lastCompression;

    // The contact found by Prepare for this step's grip passes.
    private JBody? body;
    private Vector3 contactPoint;
    private Vector3 forward;
    private Vector3 side;
    private float inverseMassAlong;
    private float inverseMassAcross;
    private float inertia;
    private float gripLimit;
    private float brakeLimit;
    private float brakeImpulse;
    private float pushAlong;
    private float pushAcross;

    public float Radius { get; set; } = DefaultRadius;

    /// <summary>Travel of the suspension; at full stretch the wheel centre hangs this far below the object.</summary>
    public float SuspensionDistance { get; set; } = DefaultSuspensionDistance;

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float Spring { get; set; } = DefaultSpring;

    /// <summary>Damper rate, newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = DefaultDamper;

    /// <summary>Mass of the wheel in kilograms; with the radius it sets how quickly torque spins it.</summary>
    public float Mass { get; set; } = DefaultMass;

    /// <summary>Friction coefficient with the ground: the greatest push is the grip times the load on the wheel.</summary>
    public float Grip { get; set; } = DefaultGrip;

    /// <summary>Driving torque in newton-metres; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Braking torque in newton-metres (not negative).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the wheel's up axis.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Rotation speed in turns per minute; positive rolls forward.</summary>
    public float Rpm => angularSpeed * RadiansPerSecondToRpm;

    public bool IsGrounded { get; private set; }

    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>World position and rotation of the wheel centre, turned by the steer angle and the wheel's spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var mount = Transform.Rotation;
        position = Transform.Position - Vector3.Transform(Vector3.UnitY, mount) * suspensionLength;
        rotation = mount
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Rotations.DegToRad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddWheel(this);

    protected override void OnDisable() => (Engine.Physics as PhysicsWorld)?.RemoveWheel(this);

    protected override void OnCopied(Component template)
    {
        angularSpeed = spinAngle = lastCompression = 0f;
        suspensionLength = SuspensionDistance;
        IsGrounded = false;
        body = null;
    }

    /// <summary>
    /// First part of a step: finds the ground, pushes the body up on the suspension, adds the motor's
    /// spin and sets up the grip. False when the wheel does not touch the ground of a moving body.
    /// </summary>
    internal bool Prepare(PhysicsWorld world, float dt, out BodyEntry? entry)
    {
        body = null;
        entry = null;
        if (AttachedRigidBody is not { Entry: { } owner, IsKinematic: false })
        {
            IsGrounded = false;
            angularSpeed = 0f;
            return false;
        }
        var jitterBody = owner.Body;
        if (!jitterBody.IsActive)
        {
            // A machine at rest stays asleep until it is driven.
            if (MotorTorque == 0f)
            {
                angularSpeed = 0f;
                return false;
            }
            jitterBody.SetActivationState(true);
        }

        inertia = Math.Max(0.5f * Mass * Radius * Radius, 1e-4f);
        angularSpeed = Math.Clamp(angularSpeed + MotorTorque / inertia * dt, -MaxAngularSpeed, MaxAngularSpeed);
        brakeLimit = Math.Max(0f, BrakeTorque) * dt;
        brakeImpulse = pushAlong = pushAcross = 0f;

        var mount = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, mount);
        var reach = SuspensionDistance + Radius;
        if (!world.Cast(new Ray(Transform.Position, -up), reach, Layers.DefaultRaycastMask, hitTriggers: false, owner, out var ground))
        {
            IsGrounded = false;
            lastCompression = 0f;
            suspensionLength = SuspensionDistance;
            // Off the ground only the brake slows the spin.
            var brakeSpin = brakeLimit / inertia;
            angularSpeed = Math.Abs(angularSpeed) <= brakeSpin ? 0f : angularSpeed - MathF.Sign(angularSpeed) * brakeSpin;
            return false;
        }

        var compression = reach - ground.Distance;
        var compressionSpeed = IsGrounded ? (compression - lastCompression) / dt : 0f;
        IsGrounded = true;
        lastCompression = compression;
        suspensionLength = Math.Max(0f, ground.Distance - Radius);
        var load = Math.Max(0f, Spring * compression + Damper * compressionSpeed);
        Push(jitterBody, up * (load * dt), ground.Point);

        var normal = ground.Normal;
        var heading = Vector3.Transform(Vector3.UnitZ, mount * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Rotations.DegToRad));
        var along = heading - normal * Vector3.Dot(heading, normal);
        if (along.LengthSquared() < 1e-8f) return false;
        forward = Vector3.Normalize(along);
        side = Vector3.Normalize(Vector3.Cross(normal, forward));
        contactPoint = ground.Point;
        var arm = contactPoint - (Vector3)jitterBody.Position;
        inverseMassAlong = InverseMassAt(jitterBody, arm, forward);
        inverseMassAcross = InverseMassAt(jitterBody, arm, side);
        gripLimit = Math.Max(0f, Grip) * load * dt;
        body = jitterBody;
        entry = owner;
        return true;
    }

    /// <summary>
    /// One pass of the grip: the wheel rolls on the ground without slipping, held still by the brake
    /// where the brake is strong enough, and the ground stops it sliding sideways; all within the
    /// grip. Passes over all the wheels of a machine repeat until they agree.
    /// </summary>
    internal void SolveGrip()
    {
        var b = body!;
        var contact = ContactVelocity(b);
        var along = Vector3.Dot(contact, forward);

        // First try the brake holding the wheel still while the ground stops the rim.
        var alongTotal = Math.Clamp(pushAlong - along / inverseMassAlong, -gripLimit, gripLimit);
        var brakeTotal = brakeImpulse + (alongTotal - pushAlong) * Radius - angularSpeed * inertia;
        var held = Math.Abs(brakeTotal) <= brakeLimit;
        if (held) angularSpeed = 0f;
        else
        {
            // The brake slips at its limit and the wheel rolls on the ground against it.
            brakeTotal = Math.Clamp(brakeTotal, -brakeLimit, brakeLimit);
            var spin = angularSpeed + (brakeTotal - brakeImpulse) / inertia;
            var slip = spin * Radius - along;
            alongTotal = Math.Clamp(pushAlong + slip / (inverseMassAlong + Radius * Radius / inertia), -gripLimit, gripLimit);
            angularSpeed = spin - (alongTotal - pushAlong) * Radius / inertia;
        }
        brakeImpulse = brakeTotal;

        // Sideways: the ground stops the wheel sliding across.
        var acrossTotal = Math.Clamp(pushAcross - Vector3.Dot(contact, side) / inverseMassAcross, -gripLimit, gripLimit);

        // Both pushes share one grip: keep their sum within it; a rolling wheel keeps the spin the ground did not take.
        var total = MathF.Sqrt(alongTotal * alongTotal + acrossTotal * acrossTotal);
        if (total > gripLimit && total > 0f)
        {
            var scale = gripLimit / total;
            if (!held) angularSpeed += alongTotal * (1f - scale) * Radius / inertia;
            alongTotal *= scale;
            acrossTotal *= scale;
        }
        var change = forward * (alongTotal - pushAlong) + side * (acrossTotal - pushAcross);
        pushAlong = alongTotal;
        pushAcross = acrossTotal;
        Push(b, change, contactPoint);
    }

    /// <summary>Last part of a step: turns the wheel by its spin, for its pose.</summary>
    internal void Finish(float dt)
    {
        angularSpeed = Math.Clamp(angularSpeed, -MaxAngularSpeed, MaxAngularSpeed);
        spinAngle = (spinAngle + angularSpeed * dt) % (2f * MathF.PI);
        body = null;
    }

    private Vector3 ContactVelocity(JBody b) =>
        (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, contactPoint - (Vector3)b.Position);

    private static void Push(JBody body, Vector3 impulse, Vector3 point)
    {
        JVector j = impulse;
        JVector at = point;
        body.ApplyImpulse(in j, in at, true);
    }

    /// <summary>1 / effective mass of the body for a push along <paramref name="direction"/> at <paramref name="arm"/> from its centre of mass.</summary>
    private static float InverseMassAt(JBody body, Vector3 arm, Vector3 direction)
    {
        JVector turn = Vector3.Cross(arm, direction);
        var inverseInertia = body.Data.InverseInertiaWorld;
        Vector3 response = JVector.Transform(in turn, in inverseInertia);
        return 1f / body.Mass + Vector3.Dot((Vector3)turn, response);
    }
}
