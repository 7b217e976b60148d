using Tillvale.Game.GameFlow;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// A junk object the player can sell. Once sold it is gone for good on its farm: the sale is
/// stored under its name and the farm, and a sold object switches itself off at every load.
/// </summary>
public sealed class ObjectSale : Component
{
    public const string KeyPrefix = "Sale obj";

    public Saleable? saleable;
    public bool sale;
    public Outline? outline;

    protected override void Awake() => outline = GetComponent<Outline>() ?? SceneObject.GetComponentInChildren<Outline>(includeInactive: true);

    protected override void Start() => Load();

    protected override void Update()
    {
        if (outline is not null) outline.Enabled = false;
    }

    public string Key => KeyPrefix + Name + (Live(FarmManager.instance) ? FarmManager.instance.farmId : "");

    /// <summary>Sells the object: marks and stores it sold, takes it away, and returns what it fetched.</summary>
    public float GetCost()
    {
        sale = true;
        Save();
        SceneObject.SetActive(false);
        return saleable?.cost ?? 0f;
    }

    public void Save() => Engine.Prefs.SetBool(Key, sale);

    public void Load()
    {
        sale = Engine.Prefs.GetBool(Key);
        if (sale) SceneObject.SetActive(false);
    }
}
