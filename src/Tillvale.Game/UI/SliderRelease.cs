using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>Raises <see cref="onRelease"/> when the player lets go of the slider on the same object.</summary>
public sealed class SliderRelease : Component
{
    public MyEvent onRelease = new();

    private bool held;

    protected override void Update()
    {
        var pressed = GetComponent<Slider>()?.State == SelectionState.Pressed;
        if (held && !pressed) onRelease.Invoke(Engine.Log);
        held = pressed;
    }
}
