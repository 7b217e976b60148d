using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Raises its event each time its object is shown, e.g. to open a tutorial page beside a pane.</summary>
public sealed class FirstTimeTutorial : Component
{
    public MyEvent customEvent = new();

    /// <summary>Which pane the component sits on; the event is the same for all three.</summary>
    public bool isSelling;
    public bool isRepairing;
    public bool isTractor;

    protected override void OnEnable() => customEvent.Invoke(Engine.Log);
}
