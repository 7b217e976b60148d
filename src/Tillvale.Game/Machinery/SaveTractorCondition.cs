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
        }
        // The look follows the state just loaded, not the one in memory before it.
        tractorCondition.UpdateMaterials();
    }

    public void Save()
    {
        if (tractorCondition is not null) tractorCondition.SaveData();
        else Engine.Log.Error("SaveTractorCondition: no machine to save.");
    }
}
