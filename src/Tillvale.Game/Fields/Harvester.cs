/*
 * Pays the player for each ripe crop entering the trigger, using the profile looked up once at the
 * start.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>Reaps ripe single crops that enter its volume for 10 each.</summary>
public sealed class Harvester : Component
{
    public const float CropCash = 10f;

    public PlayerProfile? profile;

    protected override void Start() => profile = Engine.FindWithTag(PlayerProfile.HolderTag)?.GetComponent<PlayerProfile>();

    protected override void OnTriggerEnter(Collider other)
    {
        // Without a profile the crop stays standing, so none is removed unpaid.
        if (!other.CompareTag(SingleCrop.Ripe) || profile is null) return;
        profile.SetCash(profile.GetCash() + CropCash);
        Engine.Log.Info("Added Cash for Harvesting Crops");
        // Deactivated rather than destroyed, so the object still exists.
        other.SceneObject.SetActive(false);
    }
}
