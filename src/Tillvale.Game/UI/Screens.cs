using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>Translated building blocks for the game's screens, in the shared theme.</summary>
public static class Screens
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomRight = Vector2.One;
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);

    /// <summary>A label that shows the translation of <paramref name="term"/>.</summary>
    public static Label Text(Transform parent, string name, string term, float size = Theme.TextBody, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var label = Widgets.Label(parent, name, "", size, color, alignment, bold);
        label.Term = term;
        return label;
    }

    /// <summary>A button whose caption is the translation of <paramref name="term"/>.</summary>
    public static Button Button(Transform parent, string name, string term, Action onClick, ColorBlock? style = null)
    {
        var button = Widgets.Button(parent, name, "", onClick, style);
        Caption(button).Term = term;
        return button;
    }

    public static Label Caption(Button button) => button.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!;

    /// <summary>A centred card with a title, returned for its content.</summary>
    public static Image Card(Transform parent, string name, string titleTerm, Vector2 size)
    {
        var card = Widgets.Panel(parent, name);
        card.RectTransform.Place(Centre, Vector2.Zero, size, Centre);
        Text(card.Transform, "Title", titleTerm, Theme.TextTitle, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(TopCentre, new Vector2(0, Theme.SpaceXl), new Vector2(size.X - 2 * Theme.SpaceXl, 44f));
        return card;
    }

    /// <summary>
    /// A full-screen dimming layer, hidden until shown, holding a card; a modal window unless given a lower band.
    /// While it shows and takes clicks, the world's keys stop at it too (<see cref="WorldInput"/>).
    /// Given <paramref name="close"/>, Escape closes the window with it.
    /// </summary>
    public static SceneObject Overlay(Transform parent, string name, LayerBand band = LayerBand.Modal, Action? close = null)
    {
        var scrim = Widgets.Image(parent, name, color: Theme.Scrim);
        scrim.RectTransform.Stretch();
        scrim.SceneObject.AddComponent<InterfaceLayer>().Band = band;
        if (close is not null) scrim.SceneObject.AddComponent<ClosesOnCancel>().Close = close;
        scrim.SceneObject.SetActive(false);
        return scrim.SceneObject;
    }

    /// <summary>A small warning window with a message and a close button.</summary>
    public static SceneObject Warning(Transform parent, string name, string titleTerm, string messageTerm)
    {
        var overlay = Overlay(parent, name);
        // Escape hides it, as its button does.
        overlay.AddComponent<ClosesOnCancel>();
        var card = Card(overlay.Transform, "Card", titleTerm, new Vector2(460f, 240f));
        Text(card.Transform, "Message", messageTerm, Theme.TextBody, TextAnchor.MiddleCenter)
            .RectTransform.Place(Centre, new Vector2(0, -8f), new Vector2(400f, 80f));
        Button(card.Transform, "Close", "ui-ok", () => overlay.SetActive(false))
            .RectTransform.Place(BottomCentre, new Vector2(0, -Theme.SpaceXl), new Vector2(180f, Theme.ButtonHeight));
        return overlay;
    }
}
