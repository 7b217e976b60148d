using System.Numerics;
using Tillvale.Game.Economy;
using Tillvale.Game.Fields;
using Tillvale.Game.Machinery;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>
/// The hub of a farm scene: its farm, its two machines, the first-person player and the machine
/// chosen last. It puts the player and the machines back where they were left, loads the machines'
/// condition with their running repairs, and saves the scene on pause, on quit and before leaving.
/// </summary>
public sealed class FarmManager : Component
{
    public const string PlayerPositionKey = "playerPosition";
    public const string TractorPositionKey = "tractorPosition";
    public const string HarvesterPositionKey = "harvesterPosition";

    /// <summary>A saved position this close to (0, 0, 0), squared, marks a first visit.</summary>
    public const float OriginSquaredDistance = 1e-10f;

    public static FarmManager? instance;

    public Farm farmProfile = new();
    public string farmId = "";
    public string currentMachine = "";
    public Transform? playerPosition;
    public Transform? tractorPosition;
    public Transform? harvesterPosition;
    public SceneObject? fps;
    public TractorCondition? tractor;
    public TractorCondition? harvester;
    public FarmFieldScript[] farmFields = [];

    /// <summary>Raised when sowing finds no seed; the scene wires what it does.</summary>
    public MyEvent goToMap = new();

    public Vector3 tractorPosInStart;
    public Vector3 harvesterPosInStart;

    protected override void Awake()
    {
        instance = this;
        if (tractorPosition is not null) tractorPosInStart = tractorPosition.Position;
        if (harvesterPosition is not null) harvesterPosInStart = harvesterPosition.Position;
        LoadScene();
        fps?.SetActive(true);
    }

    protected override void Start()
    {
        if (Live(EconomicManager.instance)) EconomicManager.instance.ShowPainStock();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveScene();
    }

    protected override void OnApplicationQuit() => SaveScene();

    /// <summary>A first visit stores where the player stands; a later one restores the player, the machines and the farm's value.</summary>
    public void LoadScene()
    {
        var key = farmId + PlayerPositionKey;
        var saved = ReadPosition(key);
        if (IsOrigin(saved))
        {
            if (playerPosition is not null) Engine.Prefs.SetVector3(key, playerPosition.Position);
            return;
        }
        SetAgrotechnicPositions();
        if (playerPosition is not null) playerPosition.Position = saved;
        farmProfile.value = Engine.Prefs.GetFloat(farmProfile.name, farmProfile.value);
        foreach (var machine in new[] { tractorPosition, harvesterPosition })
            if (machine?.SceneObject.GetComponent<RigidBody>() is { } body) body.IsKinematic = false;
    }

    /// <summary>Each machine goes to its saved place, or to where the scene put it when none is saved.</summary>
    public void SetAgrotechnicPositions()
    {
        Place(tractorPosition, farmId + TractorPositionKey, tractorPosInStart);
        Place(harvesterPosition, farmId + HarvesterPositionKey, harvesterPosInStart);
    }

    /// <summary>Loads both machines' condition and restarts the repairs that were running, listing each.</summary>
    public void LoadAgrotechnicData()
    {
        harvester?.LoadData();
        tractor?.LoadData();
        harvester?.Init();
        tractor?.Init();
        foreach (var machine in new[] { harvester, tractor })
        {
            if (machine is null) continue;
            foreach (var part in machine.tractor.allParts)
            {
                if (!part.inProgress) continue;
                part.StartTimer(Engine.Log);
                if (Live(RepairManager.instance)) RepairManager.instance.AddNew(part);
            }
        }
        if (Live(RepairManager.instance)) RepairManager.instance.UpdateUI();
    }

    /// <summary>Writes the three positions, both machines and the farm's value.</summary>
    public void SaveScene()
    {
        var prefs = Engine.Prefs;
        if (playerPosition is not null) prefs.SetVector3(farmId + PlayerPositionKey, playerPosition.Position);
        if (tractorPosition is not null) prefs.SetVector3(farmId + TractorPositionKey, tractorPosition.Position);
        if (harvesterPosition is not null) prefs.SetVector3(farmId + HarvesterPositionKey, harvesterPosition.Position);
        tractor?.SaveData();
        harvester?.SaveData();
        foreach (var field in farmFields) field.SaveField();
        prefs.SetFloat(farmProfile.name, farmProfile.value);
    }

    public static bool IsOrigin(Vector3 position) => position.LengthSquared() < OriginSquaredDistance;

    private void Place(Transform? machine, string key, Vector3 start)
    {
        if (machine is null) return;
        var saved = ReadPosition(key);
        machine.Position = IsOrigin(saved) ? start : saved;
    }

    /// <summary>A stored position; the converter reads any piece that is not a finite number as 0.</summary>
    private Vector3 ReadPosition(string key) => Engine.Prefs.GetVector3(key);
}
