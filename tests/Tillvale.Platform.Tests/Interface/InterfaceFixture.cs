/*
 * Runs a headless host on an empty scene with one canvas, so that tests can build widgets and
 * drive them by touch. A test makes its widgets under Root, calls Settle so that they start, then
 * uses Tap, or Press, MoveTo and Release. These turn interface pixels into input coordinates
 * through Screen and step the host, so effects can be asserted as soon as they return. Disposing
 * the fixture disposes the host.
 */
using System.Numerics;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Interface;

/// <summary>A running host with one canvas; points are given in interface pixels (top-left origin).</summary>
internal sealed class InterfaceFixture : IDisposable
{
    public InterfaceFixture(Vector2? screen = null)
    {
        Host = new HeadlessHost(engine => engine.Scenes.Register("Ui", _ => []));
        if (screen is { } size) Host.Input.ScreenSize = size;
        Host.LoadScene("Ui");
        Canvas = Widgets.Canvas(Engine, "Canvas");
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>Lets the widgets made so far start.</summary>
    public void Settle() => Host.Step();

    /// <summary>
    /// Flips Y, as input counts from the bottom: on a 720-high screen, interface y 130 becomes 590.
    /// </summary>
    public Vector2 Screen(float x, float y) => new(x, Host.Input.ScreenSize.Y - y);

    public void Tap(float x, float y) => Host.Tap(Screen(x, y));

    public void Press(float x, float y, int finger = 0)
    {
        Host.Input.BeginTouch(finger, Screen(x, y));
        Host.Step();
    }

    public void MoveTo(float x, float y, int finger = 0)
    {
        Host.Input.MoveTouch(finger, Screen(x, y));
        Host.Step();
    }

    public void Release(int finger = 0)
    {
        Host.Input.EndTouch(finger);
        Host.Step(2);
    }

    public static Button Button(Transform parent, string name, Rect rect, List<string> clicks)
    {
        var button = Widgets.Button(parent, name, name, () => clicks.Add(name));
        button.RectTransform.Place(Vector2.Zero, rect.Position, rect.Size);
        return button;
    }

    public void Dispose() => Host.Dispose();
}
