/*
 * Hands its own object to the placement when hidden, which closes the guide only if its tip is
 * about this pane.
 */
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>Tells the guide when its pane hides.</summary>
public sealed class GuidePane : Component
{
    public GuidePlacement? placement;
    public TutorialManager? manager;

    protected override void OnDisable()
    {
        if (placement is { IsDestroyed: false } p && manager is { IsDestroyed: false } m) p.PaneClosed(SceneObject, m);
    }
}
