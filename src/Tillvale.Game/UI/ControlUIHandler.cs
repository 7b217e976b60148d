/*
 * Switches groups of farm interface objects on and off. No mode is stored: a method writes only
 * the panels it names and leaves the others as they were, so what shows depends on the order of
 * calls. Unassigned fields are skipped, which lets a scene wire up only some of the panels.
 */
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>A smaller set of farm panels whose controls switch them directly.</summary>
public sealed class ControlUIHandler : Component
{
    public SceneObject? menuGroup;
    public SceneObject? controlGroup;
    public SceneObject? actionGroup;
    public SceneObject? mapGroup;
    public SceneObject? shopGroup;
    public SceneObject? actionPane;
    public SceneObject? statusPane;
    public SceneObject? repaintColorPane;
    public SceneObject? fpTouchPad;
    public SceneObject? orbitTouchPad;
    public Button? fpJoystick;
    public Toggle? actionBtn;
    public Button? returnActionBtn;

    /// <summary>
    /// Flips the pane's own flag; with no pane assigned the argument is not evaluated either, so
    /// nothing is dereferenced.
    /// </summary>
    public void showRepaintColorPane() => repaintColorPane?.SetActive(!repaintColorPane.ActiveSelf);

    public void FPMode()
    {
        Set(menuGroup, true);
        Set(controlGroup, true);
        Set(fpJoystick?.SceneObject, true);
        Set(fpTouchPad, true);
        Set(orbitTouchPad, false);
        Set(actionBtn?.SceneObject, true);
        Set(shopGroup, false);
        Set(mapGroup, false);
    }

    /// <summary>
    /// Leaves actionBtn unwritten, so it keeps the state last given by FPMode, ShowActionButton or
    /// ShowStatusPane.
    /// </summary>
    public void OrbitMode()
    {
        Set(menuGroup, false);
        Set(controlGroup, false);
        Set(fpJoystick?.SceneObject, false);
        Set(fpTouchPad, false);
        Set(orbitTouchPad, true);
        Set(shopGroup, false);
        Set(mapGroup, false);
    }

    public void ShowActionPane(bool isOn)
    {
        Set(menuGroup, !isOn);
        Set(actionPane, isOn);
        Set(returnActionBtn?.SceneObject, !isOn);
    }

    public void ShowActionButton(bool isOn) => Set(actionBtn?.SceneObject, isOn);

    /// <summary>
    /// Passing false does not close everything: it swaps back to the action pane and its button.
    /// ActionPane(false) is the call that hides both panes.
    /// </summary>
    public void ShowStatusPane(bool isOn)
    {
        Set(actionPane, !isOn);
        Set(statusPane, isOn);
        Set(actionBtn?.SceneObject, !isOn);
        Set(returnActionBtn?.SceneObject, isOn);
    }

    public void ShowControlInterface(bool isOn) => Set(controlGroup, isOn);

    public void ActionPane(bool isOn)
    {
        Set(statusPane, isOn);
        Set(actionPane, isOn);
    }

    public void ResetUI()
    {
    }

    public void RepairPane()
    {
    }

    private static void Set(SceneObject? panel, bool on) => panel?.SetActive(on);
}
