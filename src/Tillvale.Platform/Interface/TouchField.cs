using System.Numerics;
using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>
/// An invisible area that turns a press and drag into a per-frame movement, for camera looks and orbits.
/// A pointer down on it marks it <see cref="Pressed"/>; each frame while pressed <see cref="TouchDist"/>
/// is how far that pointer moved since the last frame (screen pixels, y up), and 0 once released or while
/// a window covers the world (<see cref="WorldInput"/>).
/// </summary>
public class TouchField : Image, IPointerDownHandler, IPointerUpHandler
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    public TouchField() => Color = Color.Clear;

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        Pressed = true;
        PointerId = pointer.PointerId;
        PointerOld = pointer.Position;
    }

    public virtual void OnPointerUp(PointerEvent pointer) => Pressed = false;

    protected override void Update()
    {
        System.EnsureFrame();
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        var position = Engine.Input.MousePosition;
        foreach (var touch in Engine.Input.Touches)
            if (touch.FingerId == PointerId) position = touch.Position;
        // Behind an open window the drag turns nothing, and it goes on from where the pointer is once it closes.
        TouchDist = System.HoldsWorldInput() ? Vector2.Zero : position - PointerOld;
        PointerOld = position;
    }
}
