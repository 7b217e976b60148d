using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>An on-screen button that holds a named input button down while pressed, as a key or pad button would.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string button = "";

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEvent pointer)
    {
        IsHeld = true;
        Engine.Input.PressButton(button);
    }

    public void OnPointerUp(PointerEvent pointer) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Engine.Input.ReleaseButton(button);
    }
}
