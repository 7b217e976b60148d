/*
 * Builds the farm map in stages. Build loads the farms and the player's profile, sets up the save
 * and game managers and the HUD, then makes one auction window, one sale question and one purchase
 * question for the cards to share. For each farm, LotCard makes a card whose MapInfo holds the
 * lot's data and controls, and Marker ties a name tag to that same MapInfo. The order matters: the
 * cards' buttons capture the windows, and the tags read the finished cards. Y grows downwards
 * here, so offsets from a bottom edge are negative.
 */
using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Market;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// The farm map: the valley seen from above with a name tag over each farm, a lot card per farm
/// along the bottom, the header with cash and rank, and the auction window.
/// </summary>
public static partial class MapScene
{
    public const string BiddersAsset = "market/bidders";
    public const int AuctionSortOrder = 10;

    /// <summary>The cards and name tags sit under the bar and its windows (no money, settings).</summary>
    public const int CardsSortOrder = -1;

    /// <summary>
    /// LotCard stacks its rows inside this height. Their fixed steps take 136 + 30 + 26 + 24 + 24 +
    /// 44 + 44 = 328 of the 368, and the other 40 must hold the Theme gaps, so a taller row needs a
    /// taller card.
    /// </summary>
    public static readonly Vector2 CardSize = new(296f, 368f);
    public const float HeaderWidth = 660f;
    private const float PictureHeight = 136f;
    private const float RowHeight = 24f;

    /// <summary>
    /// Runs as an iterator: nothing is built until the caller enumerates it, and each stage runs
    /// only when the next value is asked for. The values rise from 0.4 through 0.6 to 1, and a
    /// caller that stops early leaves the map partly built.
    /// </summary>
    public static IEnumerable<float> Build(Engine engine)
    {
        var farms = GameContent.Farms(engine);
        // Must hold one centre per farm in the order of the farms list, because the loop below
        // pairs the two by index.
        var lotCentres = Valley(engine, farms);
        yield return 0.4f;

        var profile = GameContent.PlayerProfile(engine);
        engine.Create("Save System").AddComponent<SaveSystem>().farmerProfile = profile;
        engine.Create("Game Manager").AddComponent<GameManager>();
        var header = engine.Create("Map View").AddComponent<MapViewDisplay>();
        // The map view has to exist first, since its BackBtn is handed to the HUD here.
        var hud = Hud.Build(engine, profile, header.BackBtn).SceneObject;
        Header(hud, header);
        yield return 0.6f;

        var auction = AuctionWindow(engine);
        // The lot is not bound here. A card passes its own MapInfo to Ask, and the lambda receives
        // the lot to act on, so one window can serve the whole row.
        var sale = Question(auction.Transform, "Confirm Sale", "map-sell-title", "map-sell-question", "map-sell-confirm", "ui-cancel-sale", Theme.Danger, lot => lot.SellFarm());
        var purchase = Question(auction.Transform, "Confirm Purchase", "map-buy-title", "map-buy-question", "map-buy-confirm", "ui-cancel-buy", null, lot => lot.BuyFarm());
        var canvas = Widgets.Canvas(engine, "Farm Map", CardsSortOrder);
        var markers = Widgets.Rect(canvas.Transform, "Markers");
        markers.Stretch();
        var row = Widgets.Rect(canvas.Transform, "Farms");
        // The width is one card and one gap per farm, less the gap after the last card. Three
        // farms give 3 × 296 = 888 plus two gaps. Placing the row by its bottom centre keeps it
        // centred for any number of farms.
        row.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceL), new Vector2(farms.Count * (CardSize.X + Theme.SpaceM) - Theme.SpaceM, CardSize.Y));
        for (var i = 0; i < farms.Count; i++)
        {
            // Fixed places: a lot sold at auction leaves its place empty rather than moving the others.
            var info = LotCard(engine, row.Transform, farms[i], auction, sale, purchase);
            // Uses the same step as the row's width, so the last card ends exactly at the row's
            // right edge. The card at index 2 starts at 592 plus two gaps.
            info.GetComponent<RectTransform>()!.Place(Screens.TopLeft, new Vector2(i * (CardSize.X + Theme.SpaceM), 0f), CardSize);
            Marker(markers.Transform, info, lotCentres[i]);
        }
        // The welcome pages are read through to their last button: Escape neither closes them nor pauses the map behind.
        var welcome = Visuals.Onboarding.AddStartTutorial(engine, canvas.SceneObject).tutorialPanel;
        welcome?.AddComponent<ClosesOnCancel>().Close = static () => { };
        yield return 1f;
    }

    /// <summary>The HUD bar, widened to carry the rank beside the cash; the map's header writes both with their signs.</summary>
    private static void Header(SceneObject hud, MapViewDisplay header)
    {
        // Bar and Cash are looked up by child name, so renaming either in the HUD makes this
        // method throw while the map is being built.
        var bar = hud.Transform.Find("Bar")!.SceneObject.GetComponent<RectTransform>()!;
        bar.SizeDelta = bar.SizeDelta with { X = HeaderWidth };
        var cash = bar.Transform.Find("Cash")!.SceneObject.GetComponent<Label>()!;
        // The HUD's own display lets go of the label before the map header takes it over, so that
        // the two do not both write to it.
        hud.GetComponent<GameProfileDisplay>()!.cash = null;
        var cashRect = cash.RectTransform;
        cashRect.SizeDelta = cashRect.SizeDelta with { X = 200f };
        var rank = Widgets.Label(bar.Transform, "Rank", "", Theme.TextButton, Theme.InkSoft, TextAnchor.MiddleLeft, bold: true);
        // 206 is the 200 just given to the cash label plus a gap of 6, so the two numbers have to
        // change together.
        rank.RectTransform.Place(new Vector2(0f, 0.5f), cashRect.AnchoredPosition + new Vector2(206f, 0f), new Vector2(150f, Hud.IconButton), new Vector2(0f, 0.5f));
        header.cash = cash;
        header.rank = rank;
        var title = Widgets.Panel(hud.Transform, "Map Title");
        title.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, Theme.SpaceL), new Vector2(260f, Hud.BarHeight));
        Screens.Text(title.Transform, "Text", "map-title", Theme.TextTitle, TextAnchor.MiddleCenter, bold: true, Theme.BarnRed)
            .RectTransform.Stretch(Theme.SpaceM, 0f, Theme.SpaceM, 0f);
    }

    /// <summary>
    /// Builds one card and returns its MapInfo, which Build positions and Marker reads. The text
    /// labels start empty and are handed to MapInfo to fill; only the condition bars take their
    /// values from the farm here.
    /// </summary>
    private static MapInfo LotCard(Engine engine, Transform parent, Farm farm, FarmAuction auction, FarmConfirmation sale, FarmConfirmation purchase)
    {
        var card = Widgets.Panel(parent, farm.name);
        card.RectTransform.SizeDelta = CardSize;
        var info = card.SceneObject.AddComponent<MapInfo>();
        info.farmProfile = farm;
        // A farm that names no owner asset gets a new blank Profile, so no asset is looked up
        // under an empty name.
        info.dummyProfile = farm.ownerAsset.Length > 0 ? engine.Assets.Get<Profile>(farm.ownerAsset) : new Profile();
        info.auction = auction;
        var inner = CardSize.X - 2 * Theme.SpaceM;

        var picture = Widgets.Image(card.Transform, "Picture", color: Color.White);
        picture.PreserveAspect = true;
        picture.BorderWidth = Theme.BorderWidth;
        picture.BorderColor = Theme.Edge;
        picture.RectTransform.Place(Screens.TopCentre, new Vector2(0f, Theme.SpaceM), new Vector2(inner, PictureHeight));
        info.previewImage = picture;

        // y is the top of the next row. Each block places its controls at y and then moves it down
        // by its own height plus a gap, so a row inserted here shifts everything below it.
        var y = Theme.SpaceM + PictureHeight + Theme.SpaceS;
        info.farmNameText = Widgets.Label(card.Transform, "Name", "", Theme.TextButton, Theme.Ink, bold: true);
        info.farmNameText.Wrap = false;
        info.farmNameText.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, y), new Vector2(inner, 30f));
        y += 30f;
        info.ownerNameText = Widgets.Label(card.Transform, "Owner", "", Theme.TextCaption, Theme.InkSoft);
        info.ownerNameText.Wrap = false;
        info.ownerNameText.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, y), new Vector2(inner, 22f));
        // The label is 22 high, so this step leaves 4 before the condition rows.
        y += 26f;
        info.buildingConditionText = Condition(card.Transform, "Buildings", "map-buildings", farm.buildingCondition, y, inner);
        y += RowHeight + Theme.SpaceXs;
        info.equipmentConditionText = Condition(card.Transform, "Equipment", "map-equipment", farm.equipmentCondition, y, inner);
        y += RowHeight + Theme.SpaceS;

        info.valueText = Widgets.Label(card.Transform, "Value", "", Theme.TextTitle, Theme.TractorGreen, bold: true);
        info.valueText.Wrap = false;
        // The 132 kept free on the right is the Travel button's 128 plus a gap of 4.
        info.valueText.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, y), new Vector2(inner - 132f, 44f));
        var travel = Screens.Button(card.Transform, "Travel", "map-travel", info.TeleportToFarm);
        travel.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceM, y), new Vector2(128f, 44f));
        info.teleportButton = travel;
        y += 44f + Theme.SpaceM;

        // Two halves and one SpaceS between them add up to the inner width.
        var half = (inner - Theme.SpaceS) / 2f;
        var sell = Widgets.Rect(card.Transform, "Sell");
        sell.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, y), new Vector2(inner, 44f));
        // Selling at once goes through the question first, while the auction button beside it
        // calls the lot directly.
        Screens.Button(sell.Transform, "Sell Now", "map-sell-now", () => sale.Ask(info), Theme.Secondary)
            .RectTransform.Place(Screens.TopLeft, Vector2.Zero, new Vector2(half, 44f));
        Screens.Button(sell.Transform, "Auction", "map-auction", info.SellFarmOnAuction, Theme.Secondary)
            .RectTransform.Place(Screens.TopRight, Vector2.Zero, new Vector2(half, 44f));
        // MapInfo gets the holder of both buttons, so a single reference covers Sell Now and
        // Auction.
        info.sellButton = sell.SceneObject;
        // Asked only when the cash is enough; otherwise the no-money window says so at once.
        var buy = Screens.Button(card.Transform, "Buy", "map-buy", () =>
        {
            if (info.CanAfford()) purchase.Ask(info);
            else info.BuyFarm();
        });
        // Has the same place and size as the Sell row, so the two would overlap if both were
        // shown.
        buy.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, y), new Vector2(inner, 44f));
        info.buyButton = buy;
        return info;
    }

    /// <summary>A question asked before a farm is bought or sold at once, over the cards; Escape answers it as its cancel button.</summary>
    private static FarmConfirmation Question(Transform parent, string name, string titleTerm, string questionTerm, string confirmTerm, string cancelTerm, ColorBlock? confirmStyle, Action<MapInfo> confirmed)
    {
        var overlay = Screens.Overlay(parent, name);
        var card = Screens.Card(overlay.Transform, "Card", titleTerm, new Vector2(500f, 250f));
        var question = Widgets.Label(card.Transform, "Question", "", Theme.TextBody, Theme.Ink, TextAnchor.MiddleCenter);
        question.RectTransform.Place(Screens.Centre, new Vector2(0f, -10f), new Vector2(440f, 70f));
        // The component keeps the window, its label and the action together. Confirm, Cancel and
        // Escape all go through it, so the buttons never need to know which lot is being asked
        // about.
        var confirmation = overlay.AddComponent<FarmConfirmation>();
        confirmation.window = overlay;
        confirmation.question = question;
        confirmation.questionTerm = questionTerm;
        confirmation.confirmed = confirmed;
        overlay.AddComponent<ClosesOnCancel>().Close = confirmation.Cancel;
        // The two buttons sit 210 apart and are 190 wide, which leaves 20 between them.
        Screens.Button(card.Transform, "Confirm", confirmTerm, confirmation.Confirm, confirmStyle)
            .RectTransform.Place(Screens.BottomCentre, new Vector2(-105f, -Theme.SpaceXl), new Vector2(190f, Theme.ButtonHeight));
        Screens.Button(card.Transform, "Cancel", cancelTerm, confirmation.Cancel, Theme.Secondary)
            .RectTransform.Place(Screens.BottomCentre, new Vector2(105f, -Theme.SpaceXl), new Vector2(190f, Theme.ButtonHeight));
        return confirmation;
    }

    /// <summary>A condition row: its name, a bar coloured by the condition, and the percentage the lot writes.</summary>
    private static Label Condition(Transform parent, string name, string term, float percent, float y, float width)
    {
        var row = Widgets.Rect(parent, name);
        row.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, y), new Vector2(width, RowHeight));
        Screens.Text(row.Transform, "Label", term, Theme.TextCaption)
            .RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, RowHeight));
        // Both limits are exclusive: 76 is green, exactly 75 is gold, and exactly 50 is already
        // red.
        var colour = percent > 75f ? Theme.TractorGreen : percent > 50f ? Theme.WheatGold : Theme.BarnRed;
        // The bar fills what the texts leave: 104 on the left is the 100 wide name plus 4, and 56
        // on the right is the 52 wide percentage plus 4.
        Widgets.Bar(row.Transform, "Bar", 0f, 100f, percent, colour)
            .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(width - 104f - 56f, RowHeight));
        var value = Widgets.Label(row.Transform, "Percent", "", Theme.TextCaption, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(52f, RowHeight));
        return value;
    }

    /// <summary>The name tag over a farm on the map.</summary>
    private static void Marker(Transform parent, MapInfo info, Vector3 worldPoint)
    {
        // A rectangle of no size that stands for a single point. LotMarker sits on it and gets the
        // lot and the world point, while the visible tag is a child that follows along.
        var anchor = Widgets.Rect(parent, info.farmProfile.name);
        anchor.Place(Screens.TopLeft, Vector2.Zero, Vector2.Zero);
        var marker = anchor.SceneObject.AddComponent<LotMarker>();
        marker.lot = info;
        marker.worldPoint = worldPoint;
        var tag = Widgets.Panel(anchor.Transform, "Tag");
        // The tag, its dot and its name all ignore the pointer, so a click on them reaches
        // whatever lies beneath.
        tag.RaycastTarget = false;
        tag.CornerRadius = Theme.RadiusSmall;
        // Hung by its bottom centre, so the tag stands above the point and does not cover the
        // farm.
        tag.RectTransform.Place(Screens.TopCentre, Vector2.Zero, new Vector2(210f, 32f), Screens.BottomCentre);
        var dot = Widgets.Image(tag.Transform, "Dot", color: LotMarker.ForSaleColour, cornerRadius: 7f);
        dot.RaycastTarget = false;
        dot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceS, 0f), new Vector2(14f, 14f));
        var name = Widgets.Label(tag.Transform, "Name", "", Theme.TextCaption, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        name.Wrap = false;
        name.RaycastTarget = false;
        // The wider left margin keeps the name clear of the dot, which takes up SpaceS plus 14.
        name.RectTransform.Stretch(Theme.SpaceL + Theme.SpaceS, 0f, Theme.SpaceS, 0f);
        marker.dot = dot;
        marker.name = name;
        marker.tag = tag.SceneObject;
    }
}
