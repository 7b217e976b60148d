using System.Numerics;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Driving;

/// <summary>
/// The invisible panel under the repair scene's interface that feeds the orbit camera: the drag of
/// the pointer holding it, and a zoom from a two-finger pinch or, without one, the mouse wheel over it.
/// It also tells whether a press on it ended this frame as a tap rather than a drag.
/// </summary>
public sealed class OrbitTouchField : TouchField
{
    /// <summary>One notch of the mouse wheel zooms like a pinch spreading by this many pixels.</summary>
    public const float WheelPinchPixels = 60f;

    public float zoomDst;

    private long tapFrame = -1;
    private int tapPointer;

    /// <summary>True when a press that began on this panel was let go of this frame without dragging.</summary>
    public bool TappedThisFrame(int pointerId) => tapFrame == Engine.Time.FrameCount && tapPointer == pointerId;

    public override void OnPointerUp(PointerEvent pointer)
    {
        base.OnPointerUp(pointer);
        if (pointer.Dragging) return;
        tapFrame = Engine.Time.FrameCount;
        tapPointer = pointer.PointerId;
    }

    protected override void Update()
    {
        base.Update();
        var input = Engine.Input;
        if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            zoomDst = Vector2.Distance(a.Position, b.Position) - before;
            return;
        }
        zoomDst = input.ScrollDelta != 0f && Ui.WidgetAt(Engine, input.MousePosition) == this ? input.ScrollDelta * WheelPinchPixels : 0f;
    }
}
