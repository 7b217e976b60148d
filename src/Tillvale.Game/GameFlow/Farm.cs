using System.Text.Json.Serialization;

namespace Tillvale.Game.GameFlow;

/// <summary>A farm lot on the map: its scene, its value and its owner.</summary>
public sealed partial class Farm
{
    public string name = "My Farm Name";
    public string spriteImg = "";
    public float value;
    [JsonIgnore]
    public Profile? owner;
    public string sceneName = "";
    public float buildingCondition;
    public float equipmentCondition;
    public int capacity;

    /// <summary>Design asset name of the profile that owns the farm when nothing else is stored.</summary>
    public string ownerAsset = "";

    /// <summary>Prefix of the farm scene's saved positions; unique per farm.</summary>
    public string farmId = "";

    /// <summary>The farm's two machines, by model name (each has its own repair scene).</summary>
    public string tractorModel = "";
    public string harvesterModel = "";

    /// <summary>Design asset name of the farmstead's layout: its buildings, fields, stands and scenery.</summary>
    public string layoutAsset = "";
}
