using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.GameFlow;

/// <summary>The hub of a farm scene: its farm, the machine chosen last and the scene's events.</summary>
public sealed class FarmManager : Component
{
    public const string TractorPositionKey = "tractorPosition";
    public const string HarvesterPositionKey = "harvesterPosition";

    /// <summary>A stored position this close to the origin counts as none.</summary>
    public const float OriginSquaredDistance = 1e-10f;

    public static FarmManager? instance;

    public Farm farmProfile = new();
    public string farmId = "";
    public string currentMachine = "";
    public Transform? tractorPosition;
    public Transform? harvesterPosition;
    public SceneObject? fps;

    /// <summary>Raised when sowing finds no seed; the scene wires what it does.</summary>
    public MyEvent goToMap = new();

    public Vector3 tractorPosInStart;
    public Vector3 harvesterPosInStart;

    protected override void Awake()
    {
        instance = this;
        if (tractorPosition is not null) tractorPosInStart = tractorPosition.Position;
        if (harvesterPosition is not null) harvesterPosInStart = harvesterPosition.Position;
    }

    /// <summary>Stores the farm's value under its name before the player leaves the farm.</summary>
    public void SaveScene() => Engine.Prefs.SetFloat(farmProfile.name, farmProfile.value);

    /// <summary>Puts each machine at its stored position, or where the scene placed it when none is stored.</summary>
    public void SetAgrotechnicPositions()
    {
        Place(tractorPosition, farmId + TractorPositionKey, tractorPosInStart);
        Place(harvesterPosition, farmId + HarvesterPositionKey, harvesterPosInStart);
    }

    private void Place(Transform? machine, string key, Vector3 start)
    {
        if (machine is null) return;
        var stored = Engine.Prefs.GetVector3(key);
        machine.Position = stored.LengthSquared() < OriginSquaredDistance ? start : stored;
    }
}
