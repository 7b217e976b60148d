/*
 * Checks that the band of an InterfaceLayer outranks the sort order of its canvas, for drawing as
 * well as for clicks. The tests spread overlapping buttons over two canvases and tap points that
 * more than one widget contains. The clicks list tells which button won, and the order of texts in
 * the draw list tells what was painted last, hence on top. From bottom to top the expected order
 * is plain panels, Veil, Bar, Modal.
 */
using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Tests.Interface;

/// <summary>Bands order the interface across canvases: a window opened on a low canvas covers the panels of a higher one.</summary>
public class LayerTests
{
    /// <summary>
    /// Stretches the image over its whole parent, so that it takes the pointer even where it holds
    /// no button.
    /// </summary>
    private static Image Layer(Transform parent, string name, LayerBand band)
    {
        var layer = Widgets.Image(parent, name, color: new Platform.Rendering.Color(0f, 0f, 0f, 0.5f));
        layer.RectTransform.Stretch();
        layer.SceneObject.AddComponent<InterfaceLayer>().Band = band;
        return layer;
    }

    [Fact]
    public void AModalWindowOnALowCanvasDrawsAndTakesClicksAboveAHigherCanvasesPanels()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        var window = Layer(ui.Root, "Window", LayerBand.Modal);
        InterfaceFixture.Button(window.Transform, "ok", new Rect(300, 300, 200, 60), clicks);
        var card = Widgets.Canvas(ui.Engine, "Card", sortOrder: 5);
        InterfaceFixture.Button(card.Transform, "card", new Rect(250, 250, 400, 200), clicks);
        ui.Settle();

        // (400, 330) lies inside both buttons: ok spans 300–500 by 300–360, card 250–650 by
        // 250–450.
        ui.Tap(400, 330);
        Assert.Equal(["ok"], clicks);
        var texts = Ui.BuildDrawList(ui.Engine).Texts().ToList();
        Assert.True(texts.IndexOf("ok") > texts.IndexOf("card"), string.Join(", ", texts));

        // Closed, the window gives the card back its clicks.
        window.SceneObject.SetActive(false);
        ui.Tap(400, 330);
        Assert.Equal(["ok", "card"], clicks);
    }

    [Fact]
    public void AVeilCoversEveryPanelButNotTheBarAboveItAndAModalCoversBoth()
    {
        using var ui = new InterfaceFixture();
        var clicks = new List<string>();
        var bar = Widgets.Rect(ui.Root, "Bar");
        bar.Stretch();
        bar.SceneObject.AddComponent<InterfaceLayer>().Band = LayerBand.Bar;
        InterfaceFixture.Button(bar.Transform, "pause", new Rect(20, 20, 60, 60), clicks);
        var veil = Layer(ui.Root, "Veil", LayerBand.Veil);
        Widgets.Label(veil.Transform, "Paused", "Paused").RectTransform.Stretch();
        var panels = Widgets.Canvas(ui.Engine, "Panels", sortOrder: 9);
        InterfaceFixture.Button(panels.Transform, "panel", new Rect(0, 0, 400, 400), clicks);
        ui.Settle();

        // Both points lie on the panel button, yet (200, 200) stops at the veil and (50, 50)
        // reaches pause in the bar.
        ui.Tap(200, 200);
        ui.Tap(50, 50);
        Assert.Equal(["pause"], clicks);
        var texts = Ui.BuildDrawList(ui.Engine).Texts().ToList();
        Assert.Equal(["panel", "Paused", "pause"], texts);

        var modal = Layer(panels.Transform, "Settings", LayerBand.Modal);
        ui.Settle();
        ui.Tap(50, 50);
        // The list still holds just the earlier pause click, so this tap reached neither button.
        Assert.Equal(["pause"], clicks);
        Assert.Same(modal, Ui.WidgetAt(ui.Engine, ui.Screen(50, 50)));
    }
}
