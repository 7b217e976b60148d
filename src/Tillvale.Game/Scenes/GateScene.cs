/*
 * Builds the opening scene: a privacy screen and a terms screen, both laid out by one helper, and
 * a small window for a link that could not be opened. Build is an iterator that hands back its
 * progress, 0.4 once the lasting services and the backdrop stand and 1 when the interface is
 * complete, so the work can be split over frames. PrivacyAndTermsUI is added to the canvas before
 * the screens, since their buttons call it, and then receives the finished screens in its fields.
 */
using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>Where the gate's links point: design values of the first scene.</summary>
public sealed class GateLinks
{
    public const string Asset = "gate";

    /// <summary>
    /// The buttons read these fields when clicked, not when the screens are built.
    /// </summary>
    public string privacyAddress = "";
    public string termsAddress = "";
    public string contactMail = "";
}

/// <summary>The first scene: the privacy policy and the terms of use, then the main menu.</summary>
public static class GateScene
{
    /// <summary>
    /// Heights must add up by hand: of 430, the text keeps 88 free above and 190 below, so it is
    /// 152 high and ends at 240. The Read and Contact buttons end at 320, which leaves 110 for the
    /// bottom row and its margin.
    /// </summary>
    public static readonly Vector2 CardSize = new(760f, 430f);
    public static readonly Vector2 LinkFailedSize = new(560f, 290f);

    public static IEnumerable<float> Build(Engine engine)
    {
        GameServices.Build(engine);
        Backdrop.Build(engine, Art.Palette.TractorGreen);
        yield return 0.4f;

        var links = engine.Assets.Get<GateLinks>(GateLinks.Asset);
        var canvas = Widgets.Canvas(engine, "Gate");
        Widgets.Image(canvas.Transform, "Background", color: Theme.Scrim).RectTransform.Stretch();
        var gate = canvas.SceneObject.AddComponent<PrivacyAndTermsUI>();
        gate.PrivacyPolicy = Screen(canvas.Transform, "Privacy Policy", "gate-privacy-title", "gate-privacy-text",
            "gate-read-policy", () => gate.OpenLink(links.privacyAddress), gate.ApplyPolicy, gate, links);
        gate.TermsOfUse = Screen(canvas.Transform, "Terms Of Use", "gate-terms-title", "gate-terms-text",
            "gate-read-terms", () => gate.OpenLink(links.termsAddress), gate.ApplyTermsOfUse, gate, links);
        // The path relies on the names "Card" and "Buttons" given in Screen; renaming either makes
        // Find return null and this line throw.
        gate.PPToSButtons = gate.PrivacyPolicy.Transform.Find("Card/Buttons")!.SceneObject;
        (gate.LinkFailedWindow, gate.LinkFailedAddress) = LinkFailed(canvas.Transform);
        yield return 1f;
    }

    /// <summary>The small window shown when no program could open a link: why, and the address to open by hand.</summary>
    private static (SceneObject Window, Label Address) LinkFailed(Transform parent)
    {
        // Closing only switches the window off, by the button here or by ClosesOnCancel, so the
        // same window and address label can be used for the next failed link.
        var overlay = Screens.Overlay(parent, "Link Failed");
        overlay.AddComponent<ClosesOnCancel>();
        var card = Screens.Card(overlay.Transform, "Card", "gate-link-failed-title", LinkFailedSize);
        Screens.Text(card.Transform, "Message", "gate-link-failed-text", Theme.TextBody, TextAnchor.MiddleCenter)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0f, 76f), new Vector2(LinkFailedSize.X - 2 * Theme.SpaceXl, 56f));
        var address = Widgets.Label(card.Transform, "Address", "", Theme.TextButton, Theme.TractorGreen, TextAnchor.MiddleCenter, bold: true);
        address.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 140f), new Vector2(LinkFailedSize.X - 2 * Theme.SpaceXl, 40f));
        Screens.Button(card.Transform, "Close", "ui-ok", () => overlay.SetActive(false))
            .RectTransform.Place(Screens.BottomCentre, new Vector2(0, -Theme.SpaceXl), new Vector2(180f, Theme.ButtonHeight));
        return (overlay, address);
    }

    /// <summary>
    /// Both screens share the decline and contact actions; only the read and accept actions are
    /// passed in.
    /// </summary>
    private static SceneObject Screen(Transform parent, string name, string title, string text, string readTerm, Action read,
        Action accept, PrivacyAndTermsUI gate, GateLinks links)
    {
        var screen = Widgets.Rect(parent, name);
        screen.Stretch();
        var card = Screens.Card(screen.Transform, "Card", title, CardSize);
        var body = Screens.Text(card.Transform, "Text", text, Theme.TextBody, TextAnchor.UpperLeft);
        body.RectTransform.Stretch(Theme.SpaceXl + 8f, 88f, Theme.SpaceXl + 8f, 190f);
        Screens.Button(card.Transform, "Read", readTerm, read, Theme.Secondary)
            .RectTransform.Place(new Vector2(0f, 1f), new Vector2(Theme.SpaceXl, -110f), new Vector2(330f, Theme.ControlHeight));
        Screens.Button(card.Transform, "Contact", "gate-contact", () => gate.MailTo(links.contactMail), Theme.Secondary)
            .RectTransform.Place(new Vector2(1f, 1f), new Vector2(-Theme.SpaceXl, -110f), new Vector2(330f, Theme.ControlHeight));
        var buttons = Widgets.Rect(card.Transform, "Buttons");
        // The row spans the card less a SpaceXl margin on each side, so the two 250 wide buttons
        // stand at its ends.
        buttons.Place(Screens.BottomCentre, new Vector2(0, -Theme.SpaceXl), new Vector2(CardSize.X - 2 * Theme.SpaceXl, Theme.ButtonHeight));
        Screens.Button(buttons.Transform, "Decline", "gate-decline", gate.QuitGame, Theme.Danger)
            .RectTransform.Place(Screens.TopLeft, Vector2.Zero, new Vector2(250f, Theme.ButtonHeight));
        Screens.Button(buttons.Transform, "Accept", "gate-accept", accept)
            .RectTransform.Place(Screens.TopRight, Vector2.Zero, new Vector2(250f, Theme.ButtonHeight));
        // Both screens leave here hidden, so none shows until it is switched on through the fields
        // of PrivacyAndTermsUI.
        screen.SceneObject.SetActive(false);
        return screen.SceneObject;
    }
}
