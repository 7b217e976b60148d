using System.Numerics;
using Tillvale.Game.Fields;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>Lays a strip behind its object wherever it goes, and flattens grown crops it touches.</summary>
public sealed class TractorSkidmarksHandler : Component
{
    public const float DefaultIntensity = 0.25f;

    public float markWidth = 2.5f;
    public float intensity = DefaultIntensity;
    public TractorSkidController? skidmarkController;
    public int lastSkid = -1;

    protected override void Awake()
    {
        if (skidmarkController is not null) skidmarkController.MARK_WIDTH = markWidth;
    }

    protected override void LateUpdate()
    {
        if (skidmarkController is not null) lastSkid = skidmarkController.AddSkidMark(Transform.Position, Vector3.UnitY, intensity, lastSkid);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SingleCrop.GrownCrop)) Engine.Destroy(other.SceneObject);
    }
}

/// <summary>
/// Lays a strip while its object is over crop ground, with a cloud of dust, and starts a new
/// strip on each pass; flattens grown crops it touches.
/// </summary>
public sealed class TractorSkidmarks : Component
{
    public const float Intensity = 0.75f;

    /// <summary>A jump longer than this (a machine put back elsewhere) starts a new strip instead of drawing one across the ground.</summary>
    public const float MaxJoin = 2f;

    public float markWidth = 0.6f;
    public MarkStrips? skidmarkController;

    /// <summary>The dust thrown up over worked ground, shown while marking.</summary>
    public SceneObject? plowSmoke;

    public int lastSkid = -1;
    public bool skidding;

    private readonly HashSet<Collider> grounds = new();

    protected override void Awake()
    {
        if (skidmarkController is not null) skidmarkController.MARK_WIDTH = markWidth;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SingleCrop.CropGround))
        {
            grounds.Add(other);
            skidding = true;
        }
        if (other.CompareTag(SingleCrop.GrownCrop)) Engine.Destroy(other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(SingleCrop.CropGround)) return;
        // A field is many plots side by side: the strip ends only when the last of them is left.
        grounds.Remove(other);
        skidding = grounds.Count > 0;
    }

    protected override void LateUpdate()
    {
        if (skidding && skidmarkController is not null)
        {
            plowSmoke?.SetActive(true);
            if (lastSkid >= 0 && Vector3.Distance(skidmarkController.skidmarks[lastSkid].Pos, Transform.Position) > MaxJoin) lastSkid = -1;
            lastSkid = skidmarkController.AddSkidMark(Transform.Position, Vector3.UnitY, Intensity, lastSkid);
        }
        else
        {
            plowSmoke?.SetActive(false);
            lastSkid = -1;
        }
    }
}
