using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>What a control looks like it is doing.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the player can use: it can be switched off (<see cref="Interactable"/>), and shows its
/// state (normal, under the pointer, pressed, disabled) in the colour of its target graphic. A control
/// that is not interactable still stops pointers, so they never reach what lies behind it.
/// </summary>
public abstract class Selectable : Widget, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler
{
    private Graphic? targetGraphic;
    private bool pointerDown;
    private bool pointerInside;

    public bool Interactable = true;
    public ColorBlock Colors = Theme.Secondary;

    /// <summary>The graphic that shows the state colours (usually the control's background).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic is not null && targetGraphic.TintedBy == this) targetGraphic.TintedBy = null;
            targetGraphic = value;
            if (value is not null) value.TintedBy = this;
        }
    }

    /// <summary>Interactable, and not inside a group that turns its controls off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    /// <summary>Whether the control looks switched off (faded); a display-only control may be non-interactable without looking so.</summary>
    public virtual bool LooksDisabled => !IsInteractable();

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled :
        pointerDown ? SelectionState.Pressed :
        pointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    /// <summary>The colour of the current state.</summary>
    public Color CurrentColor => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    public virtual void OnPointerDown(PointerEvent pointer) => pointerDown = true;

    public virtual void OnPointerUp(PointerEvent pointer) => pointerDown = false;

    public void OnPointerEnter(PointerEvent pointer) => pointerInside = true;

    public void OnPointerExit(PointerEvent pointer) => pointerInside = false;

    protected override void OnDisable() => ClearPointerState();

    protected override void OnCopied(Scenes.Component template) => ClearPointerState();

    private void ClearPointerState()
    {
        pointerDown = false;
        pointerInside = false;
    }
}

/// <summary>A push button: a click (press and release on it) runs the bound calls of <see cref="OnClick"/> once.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Scenes.MyEvent OnClick = new();

    public Button() => Colors = Theme.Primary;

    public void OnPointerClick(PointerEvent pointer) => Press();

    /// <summary>Does what a click does: runs <see cref="OnClick"/> when the button is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke(Engine.Log);
    }
}
