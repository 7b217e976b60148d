using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Raises a list of bound calls from a scene object: on the first frame when asked to, or on request.</summary>
public sealed class CustomEvent : Component
{
    public bool invokeOnStart;
    public MyEvent customEvent = new();

    protected override void Start()
    {
        if (invokeOnStart) InvokeEvent();
    }

    public void InvokeEvent() => customEvent.Invoke(Engine.Log);
}
