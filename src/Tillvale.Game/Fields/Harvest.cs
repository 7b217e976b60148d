/*
 * Destroys objects tagged as grown crops on first contact, whether the touch arrives as a trigger
 * or a collision, and logs each contact before testing the tag.
 */
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>Removes grown crops that the harvester head touches, by trigger or by collision.</summary>
public sealed class Harvest : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Engine.Log.Info("Working by trigger | Trigger: " + other.SceneObject.Name);
        if (other.CompareTag(SingleCrop.GrownCrop)) Engine.Destroy(other.SceneObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider.SceneObject;
        Engine.Log.Info("Working by collision | Collider: " + other.Name);
        // Ripe single crops carry a different tag, so they are left alone here.
        if (other.CompareTag(SingleCrop.GrownCrop)) Engine.Destroy(other);
    }
}
