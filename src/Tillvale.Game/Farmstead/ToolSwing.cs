using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// A first-person tool held in front of the camera. Its one animation, "perform-action", swings it
/// forward about its hand and back: a hammer blow or a roller's push.
/// </summary>
public sealed class ToolSwing : Component
{
    public const string PerformAction = "perform-action";

    /// <summary>Seconds of one swing, there and back.</summary>
    public float duration = 0.22f;

    /// <summary>How far the tool tips at the height of the swing, in degrees about its local x axis.</summary>
    public float swingAngle = -50f;

    /// <summary>How far it moves along its local forward at the height of the swing.</summary>
    public float push;

    public int Swings { get; private set; }

    private Quaternion rest = Quaternion.Identity;
    private Vector3 restPosition;
    private float left;

    protected override void Awake()
    {
        rest = Transform.LocalRotation;
        restPosition = Transform.LocalPosition;
    }

    /// <summary>Starts the named animation; this tool has only "perform-action".</summary>
    public void SetTrigger(string name)
    {
        if (name != PerformAction) return;
        Swings++;
        left = duration;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Engine.Time.DeltaTime);
        var phase = MathF.Sin(MathF.PI * (1f - left / duration));
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, swingAngle * phase * Rotations.DegToRad);
        Transform.LocalPosition = restPosition + Vector3.Transform(new Vector3(0f, 0f, push * phase), rest);
    }

    protected override void OnDisable()
    {
        left = 0f;
        Transform.LocalRotation = rest;
        Transform.LocalPosition = restPosition;
    }
}
