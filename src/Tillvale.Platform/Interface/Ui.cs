using System.Numerics;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// What the rest of the game asks of the interface as a whole: whether a pointer belongs to it (world
/// code checks this before a ray pick, a paint stroke or a repair tap), a layout pass on demand, and the
/// frame's draw list for the host to paint.
/// </summary>
public static class Ui
{
    /// <summary>The pointer id of the mouse when it does not act as touch 0.</summary>
    public const int MousePointerId = InterfaceSystem.MousePointerId;

    /// <summary>
    /// True when the pointer is the interface's this frame: its press began on a widget, it was released
    /// on one this frame, or (not pressed) it is over one. World input must ignore such a pointer.
    /// </summary>
    public static bool IsPointerOverInterface(Engine engine, int pointerId) => InterfaceSystem.Of(engine).IsPointerOverInterface(pointerId);

    /// <summary>True when any pointer, or the mouse, is the interface's this frame.</summary>
    public static bool IsPointerOverInterface(Engine engine) => InterfaceSystem.Of(engine).IsAnyPointerOverInterface();

    /// <summary>The topmost widget taking pointers at a screen point (pixels, bottom-left origin), or null.</summary>
    public static Widget? WidgetAt(Engine engine, Vector2 screenPosition)
    {
        var system = InterfaceSystem.Of(engine);
        system.Layout();
        return system.HitTest(system.ToInterface(screenPosition));
    }

    /// <summary>Lays every canvas out now, so rectangles reflect this frame's changes.</summary>
    public static void ForceLayout(Engine engine) => InterfaceSystem.Of(engine).Layout();

    /// <summary>
    /// The frame's interface drawing in painter's order, with the immediate-mode pass's commands last. The interface
    /// refills its lists (two take turns), so a list stays as returned until the build after the next one.
    /// </summary>
    public static DrawList BuildDrawList(Engine engine) => InterfaceSystem.Of(engine).BuildDrawList();

    /// <summary>Sets how text is measured for layout and wrapping (the host's font renderer).</summary>
    public static void SetTextMeasurer(Engine engine, ITextMeasurer measurer) => InterfaceSystem.Of(engine).Measurer = measurer;

    public static ITextMeasurer TextMeasurer(Engine engine) => InterfaceSystem.Of(engine).Measurer;

    /// <summary>
    /// True when this frame's Cancel press (Escape) closed the topmost open window or drop-down list. Code that
    /// gives Cancel another meaning (pausing) acts only when this is false, so Escape closes windows first.
    /// </summary>
    public static bool CancelClosedWindow(Engine engine) => InterfaceSystem.Of(engine).CancelClosedWindow();

    /// <summary>
    /// The input that the world behind the interface acts on: the keys, buttons and axes, read as nothing
    /// while a window covers the world or a text field has the keyboard.
    /// </summary>
    public static WorldInput WorldInput(Engine engine) => InterfaceSystem.Of(engine).World;

    /// <summary>The text field that has the keyboard, or null.</summary>
    public static TextInput? FocusedInput(Engine engine) => InterfaceSystem.Of(engine).Focused;
}
