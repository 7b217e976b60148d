using Tillvale.Platform.Input;

namespace Tillvale.Platform.Interface;

/// <summary>
/// The keyboard, gamepad and look drags as the world behind the interface hears them: walking,
/// driving, the view switch and acting on what is aimed at read their input here, never straight from
/// <see cref="InputState"/>. While a window's dimming layer is open over the world (a dialog, the pause
/// veil) or a text field has the keyboard, nothing reads as held or pressed, just as clicks already stop
/// at the dimming layer. A key still held when the window closes reads as held at once; a press made
/// while it was open is gone and does not act later, and a Cancel press that closed a window does
/// nothing else in the world.
/// </summary>
public sealed class WorldInput
{
    private readonly InterfaceSystem system;
    private readonly InputState input;

    internal WorldInput(InterfaceSystem system, InputState input)
    {
        this.system = system;
        this.input = input;
    }

    /// <summary>True while the interface holds the world's input: a window covers it or a text field is typed in.</summary>
    public bool Held => system.HoldsWorldInput();

    public float GetAxis(string name) => Held ? 0f : input.GetAxis(name);

    public bool GetKey(Key key) => input.GetKey(key) && !Held;

    public bool GetKeyDown(Key key) => input.GetKeyDown(key) && !Held;

    public bool GetKeyUp(Key key) => input.GetKeyUp(key) && !Held;

    public bool GetButton(string name) => input.GetButton(name) && !Held;

    // A gamepad's Cancel shares its button with Leave: the press that closed a window stays with it.
    public bool GetButtonDown(string name) => input.GetButtonDown(name) && !Held && !system.CancelClosedWindow();
}
