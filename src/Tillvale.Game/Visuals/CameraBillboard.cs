using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Keeps its object facing the way the main camera looks, upright in the camera's frame.</summary>
public sealed class CameraBillboard : Component
{
    public Camera? m_Camera;

    protected override void LateUpdate()
    {
        m_Camera = Camera.Main(Engine);
        if (m_Camera is null) return;
        var rotation = m_Camera.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }
}
