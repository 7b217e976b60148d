using System.Numerics;
using Tillvale.Game.Economy;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Fields;

/// <summary>
/// One crop plot: a patch of ground with a trigger volume and its plant renderers. Implements
/// passing through the volume move it through its stages; the sprayer's water dries into the next
/// growth stage after <see cref="StageTime"/> seconds.
/// </summary>
public sealed class FarmCrop : Component
{
    public enum CropStages
    {
        normal = 0,
        plowed = 1,
        seeded = 2,
        seeded_wet = 3,
        tiller_dry = 4,
        tiller_wet = 5,
        extend_dry = 6,
        extend_wet = 7,
        heading_dry = 8,
        heading_wet = 9,
        ripe_dry = 10,
        ripe_wet = 11,
    }

    public const string PlowerTag = "Plower-Attachment";
    public const string SeederTag = "Seeder-Attachment";
    public const string SprayerTag = "Sprayer-Attachment";
    public const string HarvestTag = "Harvest-Attachment";

    /// <summary>Tag of a machine's wheel: where one rolls into a plot of grown plants, they are flattened.</summary>
    public const string WheelTag = "Machine-Wheel";

    /// <summary>Plants from this crop index on (stem extension, heading, ripe) are tall enough to be flattened.</summary>
    public const int FlattenFrom = 3;

    /// <summary>Height of flattened plants, as a share of their standing height.</summary>
    public const float FlattenedHeight = 0.22f;

    public const string NoPlant = "0";
    public const string Corn = "corn";
    public const string Wheat = "wheat";
    public const float DefaultStageTime = 10f;
    public const float HarvestCash = 15f;

    public MeshRenderer[] crops = [];
    public MeshRenderer? ground;
    public BoxCollider? boxCollider;
    public Material[] grondVariationMaterial = [];
    public Material[] cropVariationMaterialCorn = [];
    public Material[] cropVariationMaterialWheat = [];

    /// <summary>Plant shapes by crop index, so a crop grows taller as well as changing colour; an empty array keeps the renderers' own mesh.</summary>
    public Mesh[] cropVariationMeshCorn = [];
    public Mesh[] cropVariationMeshWheat = [];

    public float StageTime = DefaultStageTime;
    public CropStages currentCropStage = CropStages.normal;
    public string plantType = NoPlant;

    /// <summary>A wheel has flattened the plants; they lie flat through later stages until the harvest. Not stored.</summary>
    public bool flattened;

    /// <summary>(crop material index, ground material index) by stage value.</summary>
    public static readonly int[,] cropStages2D =
    {
        { 0, 0 }, { 0, 1 }, { 0, 2 }, { 0, 3 }, { 1, 1 }, { 2, 4 },
        { 3, 1 }, { 3, 4 }, { 4, 1 }, { 4, 4 }, { 5, 1 }, { 5, 4 },
    };

    /// <summary>Wet stage and the dry stage it dries into, by the stage the sprayer finds.</summary>
    private static readonly Dictionary<CropStages, (CropStages Wet, CropStages Dry)> Spraying = new()
    {
        [CropStages.seeded] = (CropStages.seeded_wet, CropStages.tiller_dry),
        [CropStages.tiller_dry] = (CropStages.tiller_wet, CropStages.extend_dry),
        [CropStages.extend_dry] = (CropStages.extend_wet, CropStages.heading_dry),
        [CropStages.heading_dry] = (CropStages.heading_wet, CropStages.ripe_dry),
        [CropStages.ripe_dry] = (CropStages.ripe_wet, CropStages.ripe_dry),
    };

    private Routine? drying;

    /// <summary>True while a drying timer is pending.</summary>
    public bool IsDrying => drying is { IsRunning: true };

    protected override void Start()
    {
        SetCropStage(currentCropStage, false);
        Enabled = false;
    }

    /// <summary>
    /// Shows a stage without any charge. A wet stage restarts its drying timer, so a plot stored
    /// wet still dries into its next stage after a reload.
    /// </summary>
    public void SetCropStage(CropStages stage, bool loaded)
    {
        Show(stage);
        if (!loaded) return;
        foreach (var (wet, next) in Spraying.Values)
            if (wet == stage) StartDrying(stage, next);
    }

    /// <summary>The gameplay transition: sowing adopts the chosen plant and charges one seed.</summary>
    public void SetCropStage(CropStages stage)
    {
        if (stage == CropStages.seeded && !Sow()) return;
        Show(stage);
    }

    public void SetStage(int index)
    {
        var set = plantType == Corn ? cropVariationMaterialCorn : cropVariationMaterialWheat;
        if (index < 0 || index >= set.Length)
        {
            Engine.Log.Info("No texture available!");
            return;
        }
        var shapes = plantType == Corn ? cropVariationMeshCorn : cropVariationMeshWheat;
        foreach (var renderer in crops)
        {
            renderer.SharedMaterial = set[index];
            // Index 0 is "no crop": the plant renderers are switched off rather than drawn invisible.
            renderer.Enabled = index > 0;
            if (index < shapes.Length && renderer.GetComponent<MeshFilter>() is { } filter) filter.Mesh = shapes[index];
        }
    }

    public void SetGroundStage(int index)
    {
        if (ground is null || index < 0 || index >= grondVariationMaterial.Length)
        {
            Engine.Log.Info("No texture available!");
            return;
        }
        ground.SharedMaterial = grondVariationMaterial[index];
    }

    /// <summary>Waits <see cref="StageTime"/>, then shows the destination stage.</summary>
    public IEnumerator<object?> NextStageDry(CropStages source, CropStages destination)
    {
        yield return Wait.Seconds(StageTime);
        drying = null;
        SetCropStage(destination);
        Engine.Log.Info("Changed to " + destination);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Tag;
        if (tag == PlowerTag && currentCropStage == CropStages.normal)
        {
            SetCropStage(CropStages.plowed);
        }
        else if (tag == SeederTag && currentCropStage == CropStages.plowed)
        {
            SetCropStage(CropStages.seeded);
        }
        else if (tag == SprayerTag)
        {
            if (!Spraying.TryGetValue(currentCropStage, out var step)) return;
            SetCropStage(step.Wet);
            StartDrying(step.Wet, step.Dry);
        }
        else if (tag == HarvestTag && plantType != NoPlant && currentCropStage is CropStages.ripe_dry or CropStages.ripe_wet)
        {
            Reap();
        }
        else if (tag == WheelTag)
        {
            Flatten();
        }
    }

    /// <summary>Lays grown plants flat under a wheel; the plot keeps its stage, its plant and its harvest.</summary>
    private void Flatten()
    {
        if (flattened || cropStages2D[(int)currentCropStage, 0] < FlattenFrom) return;
        flattened = true;
        foreach (var renderer in crops) renderer.Transform.LocalScale = new Vector3(1f, FlattenedHeight, 1f);
    }

    private void StandUp()
    {
        flattened = false;
        foreach (var renderer in crops) renderer.Transform.LocalScale = Vector3.One;
    }

    private void StartDrying(CropStages source, CropStages destination)
    {
        StopRoutine(drying);
        drying = StartRoutine(NextStageDry(source, destination));
    }

    /// <summary>Pays for the crop and leaves untouched ground with no plant; a pending drying timer ends with the crop.</summary>
    private void Reap()
    {
        StopRoutine(drying);
        drying = null;
        StandUp();
        SetCropStage(CropStages.plowed);
        SetGroundStage(0);
        if (Live(EconomicManager.instance))
        {
            var economy = EconomicManager.instance;
            economy.playerProfile.cash += HarvestCash;
            economy.AddRank(1);
            economy.UpdateProfileDataUI();
        }
        currentCropStage = CropStages.normal;
        plantType = NoPlant;
    }

    /// <summary>Adopts the chosen plant and uses one of its seeds; false (and the no-seed window) when none are left.</summary>
    private bool Sow()
    {
        var economy = Live(EconomicManager.instance) ? EconomicManager.instance : null;
        if (plantType == NoPlant) plantType = economy?.choosedPlant ?? NoPlant;
        if (economy is null) return true;
        var profile = economy.playerProfile;
        if (plantType is not (Corn or Wheat)) return true;
        var stock = plantType == Corn ? profile.cornSeeds : profile.defaulfSeeds;
        if (stock <= 0)
        {
            economy.ShowNoSeedsMessage();
            return false;
        }
        if (plantType == Corn) profile.cornSeeds--;
        else profile.defaulfSeeds--;
        economy.AddRank(1);
        economy.UpdateProfileDataUI();
        return true;
    }

    private void Show(CropStages stage)
    {
        var value = (int)stage;
        if (value < 0 || value >= cropStages2D.GetLength(0))
        {
            Engine.Log.Warning($"FarmCrop {Name}: stage {value} is not a crop stage; the plot stays {currentCropStage}.");
            return;
        }
        SetStage(cropStages2D[value, 0]);
        SetGroundStage(cropStages2D[value, 1]);
        currentCropStage = stage;
    }
}
