using System.Numerics;

namespace Tillvale.Platform.Input;

/// <summary>
/// Told of each event fed to an <see cref="InputState"/> while it is that input's
/// <see cref="InputState.Observer"/>: a host sets one around its own feeding to record a session.
/// </summary>
public interface IInputObserver
{
    void KeyPressed(Key key);
    void KeyReleased(Key key);
    void CharacterTyped(char c);
    void MouseMoved(Vector2 position);
    void MousePressed(MouseButton button);
    void MouseReleased(MouseButton button);
    void Scrolled(float amount);
    void AxisSet(string name, float value);
    void ButtonPressed(string name);
    void ButtonReleased(string name);
}
