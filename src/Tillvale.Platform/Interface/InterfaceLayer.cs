using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// The bands the interface is drawn in, bottom to top. Every canvas draws its panels first; then every
/// canvas draws what it holds in the next band, and so on, so a window opened from one canvas covers the
/// panels of every other canvas, whatever their sort order.
/// </summary>
public enum LayerBand
{
    /// <summary>Ordinary panels, bars and labels.</summary>
    Panels = 0,

    /// <summary>A full-screen veil over the panels (a pause layer) that leaves the bar above it reachable.</summary>
    Veil = 1,

    /// <summary>The controls that stay reachable above a veil: the in-game bar.</summary>
    Bar = 2,

    /// <summary>Modal windows and their dimming layers, above everything else.</summary>
    Modal = 3,
}

/// <summary>
/// Lifts its object and everything under it into a higher <see cref="LayerBand"/>; it draws and takes
/// pointers above every lower band of every canvas. A child never sits lower than its parent.
/// </summary>
public sealed class InterfaceLayer : Component
{
    public LayerBand Band = LayerBand.Modal;

    protected override void OnEnable() => InterfaceSystem.Of(Engine).AddLayer(this);

    protected override void OnDisable() => InterfaceSystem.Of(Engine).RemoveLayer(this);

    /// <summary>
    /// Whether this is an open window's dimming layer: a veil or modal band on a widget that takes clicks, as
    /// the full-screen scrim of a window does. A see-through layer that lets clicks pass (a tip over a pane) is not.
    /// </summary>
    internal bool CoversWorld() =>
        (Band is LayerBand.Veil or LayerBand.Modal) && GetComponent<Widget>() is { RaycastTarget: true, IsActiveAndEnabled: true };

    /// <summary>The band of an object whose parent is in <paramref name="inherited"/>.</summary>
    internal static LayerBand BandOf(SceneObject sceneObject, LayerBand inherited) =>
        sceneObject.GetComponent<InterfaceLayer>() is { Band: var own } && own > inherited ? own : inherited;
}
