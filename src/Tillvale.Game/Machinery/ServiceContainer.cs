using System.Globalization;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Machinery;

/// <summary>The repair scene's list of detached part objects and the button that opens their window.</summary>
public sealed class ServiceContainer : Component
{
    public List<SceneObject> servicePartList = new();
    public Button? replaceButton;
    public Label? replaceButtonText;

    protected override void FixedUpdate() => FilterReplaceWindowButton();

    public void AddToList(SceneObject obj) => servicePartList.Add(obj);

    public void DeleteFromList(SceneObject obj) => servicePartList.Remove(obj);

    public List<SceneObject> GetList() => servicePartList;

    /// <summary>The window's button is usable only with parts detached, and shows how many; an empty list keeps the last count.</summary>
    public void FilterReplaceWindowButton()
    {
        if (replaceButton is null) return;
        if (servicePartList.Count == 0)
        {
            replaceButton.Interactable = false;
            return;
        }
        replaceButton.Interactable = true;
        if (replaceButtonText is not null) replaceButtonText.Text = servicePartList.Count.ToString(CultureInfo.InvariantCulture);
    }
}
