/*
 * Builds the map's auction window and wires it to one FarmAuction component, whose methods the
 * buttons call. AuctionWindow creates the canvas, loads the bidders and lays out the lot column,
 * then passes the window to Bidders, Negotiation and Choices. These helpers return nothing: they
 * add widgets under the window and store in the component the ones it has to reach later. The two
 * columns are placed from the window's top left corner with y growing downwards, so a change to a
 * shared width or height moves several methods' widgets at once.
 */
using System.Numerics;
using Tillvale.Game.Market;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

public static partial class MapScene
{
    public static readonly Vector2 AuctionSize = new(960f, 640f);

    /// <summary>Slider units between the bonuses the player can ask for ($50 steps).</summary>
    public const float NegotiationStep = 0.5f;

    /// <summary>
    /// In slider units, like the step. A step of 0.5 is $50, so one unit is $100 and the full 100
    /// units come to $10,000, in 200 steps.
    /// </summary>
    public const float NegotiationMax = 100f;

    /// <summary>
    /// Width of the lot column and of the negotiation panel below it. Bidders and Choices also
    /// start their right-hand column from it.
    /// </summary>
    private const float LeftWidth = 320f;
    /// <summary>
    /// With the spacing below, each bidder takes 59 units of the list's height, so six bidders need
    /// 354.
    /// </summary>
    private const float BidderRowHeight = 54f;
    private const float BidderRowSpacing = 5f;

    private static FarmAuction AuctionWindow(Engine engine)
    {
        var canvas = Widgets.Canvas(engine, "Auction", AuctionSortOrder);
        var auction = canvas.SceneObject.AddComponent<FarmAuction>();
        // Must be set before Bidders runs, which reads the count for the list's height and for the
        // number of rows.
        auction.auctionParticipants = engine.Assets.Get<List<AuctionParticipant>>(BiddersAsset);

        // The window is a child of this overlay, and the component gets both: the overlay as
        // blockPanel, the window as auctionPanel.
        var block = Screens.Overlay(canvas.Transform, "Block");
        auction.blockPanel = block;
        // Escape leaves the auction as its close button does.
        block.AddComponent<ClosesOnCancel>().Close = auction.CloseAuction;
        var window = Widgets.Panel(block.Transform, "Window");
        window.RectTransform.Place(Screens.Centre, Vector2.Zero, AuctionSize, Screens.Centre);
        auction.auctionPanel = window.SceneObject;
        Screens.Text(window.Transform, "Title", "auction-title", Theme.TextTitle, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0f, Theme.SpaceL), new Vector2(AuctionSize.X - 2 * Theme.SpaceXl, 40f));

        // The lot: its picture, name, start price and the profit so far.
        var left = Theme.SpaceXl;
        var photo = Widgets.Image(window.Transform, "Lot Photo", color: Color.White);
        photo.PreserveAspect = true;
        photo.BorderWidth = Theme.BorderWidth;
        photo.BorderColor = Theme.Edge;
        // The picture area is twice as wide as it is high, 320 by 160, and the border is added to
        // the height at top and bottom. The name starts at 250, so a thicker border or a wider
        // column eats into the gap above it.
        photo.RectTransform.Place(Screens.TopLeft, new Vector2(left, 72f), new Vector2(LeftWidth, LeftWidth / 2f + 2f * Theme.BorderWidth));
        auction.lotPhoto = photo;
        // The lot's labels are created empty and reach their text through the references stored in
        // the component.
        auction.lotName = Widgets.Label(window.Transform, "Lot Name", "", Theme.TextButton, Theme.Ink, bold: true);
        auction.lotName.Wrap = false;
        auction.lotName.RectTransform.Place(Screens.TopLeft, new Vector2(left, 250f), new Vector2(LeftWidth, 30f));
        auction.lotPrice = Widgets.Label(window.Transform, "Lot Price", "", Theme.TextBody, Theme.InkSoft);
        auction.lotPrice.RectTransform.Place(Screens.TopLeft, new Vector2(left, 282f), new Vector2(LeftWidth, 28f));
        auction.profit = Widgets.Label(window.Transform, "Profit", "", Theme.TextTitle, Theme.TractorGreen, bold: true);
        auction.profit.Wrap = false;
        auction.profit.RectTransform.Place(Screens.TopLeft, new Vector2(left, 318f), new Vector2(LeftWidth, 40f));

        Bidders(window.Transform, auction);
        Negotiation(window.Transform, auction);
        Choices(window.Transform, auction);
        // Hidden once its contents are in place, so the caller gets a closed window. Opening it
        // means activating auctionPanel.
        window.SceneObject.SetActive(false);
        return auction;
    }

    private static void Bidders(Transform window, FarmAuction auction)
    {
        // One margin, the left column and a second margin; the width then stops one margin short
        // of the right edge. Choices repeats both sums, so change them together or the buttons no
        // longer line up with the list.
        var x = Theme.SpaceXl * 2 + LeftWidth;
        var width = AuctionSize.X - x - Theme.SpaceXl;
        var list = Widgets.Rect(window, "Bidders");
        list.Place(Screens.TopLeft, new Vector2(x, 72f), new Vector2(width, auction.auctionParticipants.Count * (BidderRowHeight + BidderRowSpacing)));
        var layout = list.SceneObject.AddComponent<VerticalList>();
        layout.Spacing = BidderRowSpacing;
        for (var i = 0; i < auction.auctionParticipants.Count; i++)
        {
            var row = Widgets.Image(list.Transform, "Bidder " + (i + 1), color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
            // Only the size is set here, because the VerticalList on the parent stacks the rows.
            row.RectTransform.SizeDelta = new Vector2(width, BidderRowHeight);
            var ui = row.SceneObject.AddComponent<AuctionUIParticipant>();
            // A clear image with a gold border, stretched over the row to mark the winner. It
            // ignores the pointer so that it doesn't catch input meant for what it covers.
            var glow = Widgets.Image(row.Transform, "Winner", color: Color.Clear, cornerRadius: Theme.RadiusControl);
            glow.BorderWidth = 3f;
            glow.BorderColor = Theme.WheatGold;
            glow.RaycastTarget = false;
            glow.RectTransform.Stretch();
            var ribbon = Widgets.Image(glow.Transform, "Ribbon", color: Theme.WheatGold, cornerRadius: Theme.RadiusSmall);
            // The negative y lifts the ribbon 10 units over the row's top edge. As a child of the
            // glow it appears and disappears with it.
            ribbon.RectTransform.Place(Screens.TopRight, new Vector2(-150f, -10f), new Vector2(110f, 24f));
            Screens.Text(ribbon.Transform, "Text", "auction-winner", Theme.TextCaption, TextAnchor.MiddleCenter, bold: true)
                .RectTransform.Stretch();
            glow.SceneObject.SetActive(false);
            ui.photo = Widgets.Image(row.Transform, "Photo", color: Color.White);
            ui.photo.PreserveAspect = true;
            ui.photo.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceS, 0f), new Vector2(46f, 46f));
            ui.name = Widgets.Label(row.Transform, "Name", "", Theme.TextBody, Theme.Ink, bold: true);
            ui.name.Wrap = false;
            // The text starts at 64, clear of the 46 wide photo, and gives up 130 on the right for
            // the 120 wide price and its margin.
            ui.name.RectTransform.Place(Screens.TopLeft, new Vector2(64f, 4f), new Vector2(width - 64f - 130f, 24f));
            ui.say = Widgets.Label(row.Transform, "Say", "", Theme.TextCaption, Theme.InkSoft);
            ui.say.Wrap = false;
            ui.say.RectTransform.Place(Screens.TopLeft, new Vector2(64f, 28f), new Vector2(width - 64f - 130f, 22f));
            ui.price = Widgets.Label(row.Transform, "Price", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleRight, bold: true);
            ui.price.Wrap = false;
            ui.price.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceM, 0f), new Vector2(120f, 30f));
            // The animation sits on the row but is given the glow as its highlight, which is
            // hidden at this point.
            var anim = row.SceneObject.AddComponent<InterfaceAnimation>();
            anim.highlight = glow.SceneObject;
            ui.anim = anim;
            // Rows start hidden and are added in the order of auctionParticipants, so index i
            // means the same bidder in both lists.
            row.SceneObject.SetActive(false);
            auction.participantsUI.Add(ui);
        }
    }

    /// <summary>The winner's picture and answer, the bonus slider with its amount, and the propose button.</summary>
    private static void Negotiation(Transform window, FarmAuction auction)
    {
        // Starts at 376, below the profit line that ends at 358, and ends at 596 in the 640 high
        // window.
        var panel = Widgets.Image(window, "Negotiation", color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
        panel.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl, 376f), new Vector2(LeftWidth, 220f));
        auction.negotiationPanel = panel.SceneObject;
        auction.winner = Widgets.Image(panel.Transform, "Winner", color: Color.White);
        auction.winner.PreserveAspect = true;
        auction.winner.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, Theme.SpaceM), new Vector2(64f, 64f));
        var bubble = Widgets.Image(panel.Transform, "Answer", color: Theme.Paper, cornerRadius: Theme.RadiusControl);
        bubble.BorderWidth = Theme.BorderWidth;
        bubble.BorderColor = Theme.Edge;
        bubble.RectTransform.Place(Screens.TopLeft, new Vector2(88f, Theme.SpaceM), new Vector2(LeftWidth - 88f - Theme.SpaceM, 64f));
        auction.winnerMessage = Widgets.Label(bubble.Transform, "Text", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        auction.winnerMessage.RectTransform.Stretch(Theme.SpaceS, 0f, Theme.SpaceS, 0f);
        // The animation is put on the answer bubble, so it acts on that and not on the whole
        // panel.
        auction.anim = bubble.SceneObject.AddComponent<InterfaceAnimation>();

        Screens.Text(panel.Transform, "Caption", "auction-bonus", Theme.TextCaption, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, 86f), new Vector2(LeftWidth - 2 * Theme.SpaceM, 22f));
        var slider = Widgets.Slider(panel.Transform, "Bonus", 0f, NegotiationMax, 0f);
        // The slider leaves 96 units free on its right: 92 for the amount label and 4 as a gap.
        slider.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, 110f), new Vector2(LeftWidth - 2 * Theme.SpaceM - 96f, Theme.ControlHeight));
        auction.negotiationPriceSlider = slider;
        auction.negotiationPrice = Widgets.Label(panel.Transform, "Amount", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        auction.negotiationPrice.Wrap = false;
        auction.negotiationPrice.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceM, 110f), new Vector2(92f, Theme.ControlHeight));
        // Rounds to the nearest step: 12.3 / 0.5 is 24.6, which rounds to 25 and gives 12.5.
        // Multiples of 0.5 are exact in a float, so the plain comparison is enough. The slider is
        // corrected without a notification, which would run this listener again, and the amount is
        // updated last so that it follows the snapped value.
        slider.OnValueChanged.AddListener(value =>
        {
            // The bonus goes in steps of $50.
            var snapped = MathF.Round(value / NegotiationStep) * NegotiationStep;
            if (snapped != value) slider.SetValueWithoutNotify(snapped);
            auction.UpdatenegotiationPrice();
        });
        var propose = Screens.Button(panel.Transform, "Propose", "auction-propose", auction.ProposeNegotiation);
        propose.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 166f), new Vector2(200f, 44f));
        auction.negotiationProposeButton = propose.SceneObject;
    }

    /// <summary>What the player may do once the bidding ends; while it runs, a note says so in the same place.</summary>
    private static void Choices(Transform window, FarmAuction auction)
    {
        var x = Theme.SpaceXl * 2 + LeftWidth;
        var width = AuctionSize.X - x - Theme.SpaceXl;
        var y = AuctionSize.Y - Theme.SpaceXl - Theme.ButtonHeight;
        Screens.Text(window, "Bidding", "auction-bidding", Theme.TextBody, TextAnchor.MiddleCenter, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopLeft, new Vector2(x, y), new Vector2(width, Theme.ButtonHeight));
        // Takes exactly the rectangle of the bidding note. No reference to the note is kept, so
        // showing or hiding this panel through buttonsPanel is what decides which of the two is
        // seen.
        var panel = Widgets.Image(window, "Choices", color: Theme.Paper);
        panel.RectTransform.Place(Screens.TopLeft, new Vector2(x, y), new Vector2(width, Theme.ButtonHeight));
        auction.buttonsPanel = panel.SceneObject;
        // Three equal buttons with two gaps between them fill the width. A fourth entry in the
        // table would need a new divisor and a third gap here.
        var third = (width - 2 * Theme.SpaceM) / 3f;
        (string Name, string Term, Action Click, ColorBlock Style)[] buttons =
        [
            ("Accept", "auction-accept", auction.AcceptOffer, Theme.Primary),
            ("Negotiate", "auction-negotiate", auction.OpenNegotiation, Theme.Secondary),
            ("Close", "auction-close", auction.CloseAuction, Theme.Secondary),
        ];
        // The table's order is the order from left to right; the third button starts at two widths
        // plus two gaps and ends at the panel's right edge.
        for (var i = 0; i < buttons.Length; i++)
            Screens.Button(panel.Transform, buttons[i].Name, buttons[i].Term, buttons[i].Click, buttons[i].Style)
                .RectTransform.Place(Screens.TopLeft, new Vector2(i * (third + Theme.SpaceM), 0f), new Vector2(third, Theme.ButtonHeight));
    }
}
