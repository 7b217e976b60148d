using System.Numerics;
using Tillvale.Game.UI;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>
/// On a machine: one that still ends up well below the ground (past the land's edge, or through a gap in
/// it) is put back at the place it started from, upright and at rest, and the player is told.
/// </summary>
public sealed class FallRecovery : Component
{
    /// <summary>Metres under the ground's height at its spot before a machine counts as fallen.</summary>
    public const float FallDepth = 6f;

    public const string NoteTerm = "note-machine-recovered";

    /// <summary>The ground's height at a point (x, z); the scene that builds the machine sets it.</summary>
    public Func<float, float, float> groundHeight = (_, _) => 0f;

    public Vector3 home;
    public float homeHeading;

    protected override void Awake()
    {
        home = Transform.Position;
        var forward = Transform.Forward;
        homeHeading = MathF.Atan2(forward.X, forward.Z) * Rotations.RadToDeg;
    }

    protected override void FixedUpdate()
    {
        var at = Transform.Position;
        if (float.IsFinite(at.Y) && at.Y > groundHeight(at.X, at.Z) - FallDepth) return;
        PutBack();
    }

    public void PutBack()
    {
        Transform.SetPositionAndRotation(home, Rotations.FromEuler(0f, homeHeading, 0f));
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Engine.Log.Warning($"{SceneObject.Name} fell below the ground and was put back at its place.");
        ShortNote.Show(Engine, NoteTerm);
    }
}
