using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Machinery;

/// <summary>
/// The repair scene's keeper of its machine: on the first frame it loads the stored state and puts
/// it back into the scene (detached parts off and listed, scrapped parts in the shop, repairs running).
/// </summary>
public sealed class SaveTractorCondition : Component
{
    public static SaveTractorCondition? instance;

    public TractorCondition? tractorCondition;
    public ComponentInteraction? manager;
    public ServiceContainer? serviceContainer;
    public List<PartProperty> parts = new();

    protected override void Awake() => instance = this;

    protected override void Start() => Load();

    public void Load()
    {
        if (tractorCondition is null)
        {
            Engine.Log.Error("SaveTractorCondition: no machine to load.");
            return;
        }
        tractorCondition.LoadData();
        foreach (var property in parts)
        {
            var part = property.part;
            if (part.detached)
            {
                if (serviceContainer is not null)
                {
                    serviceContainer.AddToList(property.SceneObject);
                    serviceContainer.FilterReplaceWindowButton();
                }
                property.SceneObject.SetActive(false);
            }
            if (part.inShop)
            {
                if (Live(ShopManager.instance)) ShopManager.instance.AddNewItem(property);
                property.SetMaterial();
            }
            if (part.inProgress)
            {
                part.StartTimer(Engine.Log);
                if (Live(RepairManager.instance)) RepairManager.instance.AddNew(part);
            }
            if (!part.inShop) property.ShowLook();
        }
        // The look follows the state just loaded, not the one in memory before it.
        tractorCondition.UpdateMaterials();
    }

    /// <summary>Shows a change of a part's state at once: on the part, on the machine's wear, and in the condition and button labels.</summary>
    public void ShowChange(Part part)
    {
        parts.Find(p => p.part == part)?.ShowLook();
        tractorCondition?.UpdateMaterials();
        if (Live(ShopManager.instance)) ShopManager.instance.UpdateUI();
        else manager?.UpdateTractorCondition();
    }

    public void Save()
    {
        if (tractorCondition is not null) tractorCondition.SaveData();
        else Engine.Log.Error("SaveTractorCondition: no machine to save.");
    }
}
