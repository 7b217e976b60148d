using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Physics;

/// <summary>
/// Where a ray or line met a collider: the world point and surface normal, the distance from the
/// ray's origin, and the texture coordinate there (meshes with texture coordinates and boxes; zero
/// on other shapes). <see cref="TriangleIndex"/> is the mesh triangle hit, or −1.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoord, int TriangleIndex)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
