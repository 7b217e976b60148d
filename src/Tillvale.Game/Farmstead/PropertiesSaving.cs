using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// Lists the restorable objects under a parent. It stores nothing itself: each restorable object
/// loads and stores its own state.
/// </summary>
public sealed class PropertiesSaving : Component
{
    public List<SceneObject> propertyList = new();

    /// <summary>Collects the children that carry <see cref="Properties"/>.</summary>
    public void xAwake()
    {
        propertyList.Clear();
        foreach (var p in SceneObject.GetComponentsInChildren<Properties>(includeInactive: true)) propertyList.Add(p.SceneObject);
    }
}
