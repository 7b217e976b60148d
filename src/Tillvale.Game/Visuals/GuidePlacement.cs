using System.Numerics;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Visuals;

/// <summary>
/// Where the farm's guide window shows. Its start page is a window of its own in the middle of a dimmed
/// screen; a page about a pane is a tip over the undimmed view, clear of that pane, so the pane's buttons
/// stay in sight and can be clicked while the player reads. The tip goes when its pane closes.
/// </summary>
public sealed class GuidePlacement : Component
{
    public Image? scrim;
    public RectTransform? card;

    /// <summary>The window's layer: modal on its own; with the panels as a tip, so that a window opened
    /// over the farm (a warning, the settings) covers the tip rather than the other way round.</summary>
    public InterfaceLayer? layer;

    /// <summary>The pane the window shows beside as a tip, if it does.</summary>
    private SceneObject? pane;

    /// <summary>However the window closes, it opens next as a window of its own unless a pane asks for a tip.</summary>
    protected override void OnDisable() => Centre();

    /// <summary>The window on its own: centred over a dimmed screen that takes every click.</summary>
    public void Centre()
    {
        pane = null;
        if (layer is not null) layer.Band = LayerBand.Modal;
        if (scrim is not null)
        {
            scrim.Color = Theme.Scrim;
            scrim.RaycastTarget = true;
        }
        card?.Place(Screens.Centre, Vector2.Zero, card.SizeDelta, Screens.Centre);
    }

    /// <summary>The window as a tip over <paramref name="beside"/>: nothing dimmed, and clicks off the card reach the farm.</summary>
    public void Beside(SceneObject beside)
    {
        pane = beside;
        if (layer is not null) layer.Band = LayerBand.Panels;
        if (scrim is not null)
        {
            scrim.Color = Color.Clear;
            scrim.RaycastTarget = false;
        }
        if (card is null) return;
        // A pane at the bottom of the screen keeps its buttons below the card; any other pane gets the middle.
        if (beside.GetComponent<RectTransform>() is { AnchorMin.Y: 1f, AnchorMax.Y: 1f } r)
            card.Place(Screens.BottomCentre, new Vector2(0f, r.AnchoredPosition.Y - r.SizeDelta.Y * r.Pivot.Y - Theme.SpaceL), card.SizeDelta, Screens.BottomCentre);
        else
            card.Place(Screens.Centre, Vector2.Zero, card.SizeDelta, Screens.Centre);
    }

    /// <summary>Called when <paramref name="closed"/> hides: a tip about it has nothing left to point at. It
    /// goes unread, so it comes again the next time its pane opens.</summary>
    public void PaneClosed(SceneObject closed, TutorialManager manager)
    {
        if (closed == pane && manager.mainWindow is { ActiveSelf: true }) manager.Hide();
    }
}
