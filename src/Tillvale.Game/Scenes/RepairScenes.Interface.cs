/*
 * Builds the repair scene's interface and its tutorial. Interface makes the orbit touch field, the
 * info panel and the two button panes, then calls RepairsList, Legend, ShopWindow and
 * DetachedWindow, and returns the references the scene needs in a RepairInterface. The controls
 * are wired by filling fields on shared components such as ShopManager, ServiceContainer and
 * ManualServices, so a control left out here leaves a field unset there. Repeating lists follow
 * one pattern: a hidden row template is built once and handed to its manager together with the
 * parent for the rows. Tutorial chains its pages through their buttons.
 */
using System.Globalization;
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.Machinery;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

public static partial class RepairScenes
{
    /// <summary>
    /// Carries what Interface built to the rest of the scene setup. The constructor is positional
    /// and two neighbouring pairs share a type (the labels and the panes), so swapping them would
    /// still compile.
    /// </summary>
    private sealed record RepairInterface(
        ShopManager Shop, ServiceContainer Container, ManualServices Services, DetachedPartWindow Window,
        Label PartName, Label ConditionText, SceneObject FullServicePane, SceneObject PartServicePane, Button FullService);

    /// <summary>
    /// Shared by the parts shop and the detached parts window. Their lists start at 84 and are 340
    /// high, so they end at 424 and leave 116 of the 540 for the bottom buttons.
    /// </summary>
    private static readonly Vector2 WindowSize = new(760f, 540f);

    /// <summary>Rows the repairs list shows before it scrolls.</summary>
    private const int RepairsVisibleRows = 4;

    /// <summary>
    /// Creates the components before the buttons that call them, and fills in their fields as each
    /// control appears. Clicks come only later, so a button may be bound to a method whose window
    /// is built further down, as with OpenShop.
    /// </summary>
    private static RepairInterface Interface(Engine engine, TractorOrbit orbit)
    {
        // The drag area has a canvas of its own, so TouchSortOrder against InterfaceSortOrder
        // decides whether it or the buttons lie on top.
        var touch = Widgets.Canvas(engine, "Orbit Touch", TouchSortOrder);
        var field = Widgets.Rect(touch.Transform, "Field");
        field.Stretch();
        orbit.orbitTouchpad = field.SceneObject;
        field.SceneObject.AddComponent<OrbitTouchField>();

        var canvas = Widgets.Canvas(engine, "Repair UI", InterfaceSortOrder);
        var info = Widgets.Panel(canvas.Transform, "Info");
        info.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, Theme.SpaceL), new Vector2(440f, 108f), Screens.TopRight);
        var partName = Widgets.Label(info.Transform, "Part Name", "", Theme.TextTitle, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        partName.RectTransform.Place(Screens.TopCentre, new Vector2(0f, Theme.SpaceM), new Vector2(410f, 40f), Screens.TopCentre);
        var condition = Widgets.Label(info.Transform, "Condition", "", Theme.TextDisplay, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        condition.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 54f), new Vector2(410f, 46f), Screens.TopCentre);
        condition.RichText = true;

        // The container and the shop sit on the canvas itself, not on a pane, so they do not
        // depend on which pane is showing.
        var container = canvas.SceneObject.AddComponent<ServiceContainer>();
        var shop = canvas.SceneObject.AddComponent<ShopManager>();
        shop.standartShopImage = PartIcons.Standard;

        var machinePane = Pane(canvas.Transform, "Machine Actions");
        var partPane = Pane(canvas.Transform, "Part Actions");
        var services = partPane.AddComponent<ManualServices>();
        services.serviceContainer = container;

        // Looks the inspection up at each click and not once during the build, so the buttons work
        // on whatever machine is current then. With no live machine it gives null, and the ?. in
        // the handlers turns the click into nothing.
        var inspection = () => Inspection();
        Screens.Button(machinePane.Transform, "Diagnose All", "repair-full-diagnosis", () => inspection()?.FullDiagnosis(), Theme.Secondary)
            .RectTransform.SizeDelta = new Vector2(210f, Theme.ButtonHeight);
        var fullService = Screens.Button(machinePane.Transform, "Full Service", "repair-full-service", () => inspection()?.FullService());
        fullService.RectTransform.SizeDelta = new Vector2(240f, Theme.ButtonHeight);
        // The price is formatted once here, from the constant, and this badge is not kept for
        // later changes.
        Badge(fullService.Transform, Money.Format(ComponentInteraction.FullServicePrice));
        var shopButton = Screens.Button(machinePane.Transform, "Parts Shop", "repair-shop", shop.OpenShop, Theme.Secondary);
        shopButton.RectTransform.SizeDelta = new Vector2(210f, Theme.ButtonHeight);
        shop.shopCounter = Badge(shopButton.Transform, "0");
        // Starts with an empty action because its window needs the container and the services and
        // is built later; OpenWindow is added as a listener once the window exists.
        var detached = Screens.Button(machinePane.Transform, "Detached Parts", "repair-detached", () => { }, Theme.Secondary);
        detached.RectTransform.SizeDelta = new Vector2(210f, Theme.ButtonHeight);
        // The container receives the button and its count badge, and the button starts disabled,
        // in line with a count of 0.
        container.replaceButton = detached;
        container.replaceButtonText = Badge(detached.Transform, "0");
        detached.Interactable = false;

        Screens.Button(partPane.Transform, "Machine View", "repair-machine-view", () => inspection()?.ReturnOGOrbitTarget(), Theme.Secondary)
            .RectTransform.SizeDelta = new Vector2(180f, Theme.ButtonHeight);
        // Service and Replace share a holder so that the shop can show or hide both through
        // serviceBtn. The holder starts with no width and FitContent sizes it to its buttons.
        var serviceGroup = Widgets.Rect(partPane.Transform, "Service Group");
        var groupList = serviceGroup.SceneObject.AddComponent<HorizontalList>();
        groupList.FitContent = true;
        groupList.Spacing = Theme.SpaceM;
        serviceGroup.SizeDelta = new Vector2(0f, Theme.ButtonHeight);
        var service = Screens.Button(serviceGroup.Transform, "Service", "repair-service", services.Service);
        service.RectTransform.SizeDelta = new Vector2(190f, Theme.ButtonHeight);
        shop.priceForService = Badge(service.Transform, "");
        services.service = service;
        var replace = Screens.Button(serviceGroup.Transform, "Replace", "repair-replace", services.Replace, Theme.Secondary);
        replace.RectTransform.SizeDelta = new Vector2(170f, Theme.ButtonHeight);
        services.replace = replace;
        shop.serviceBtn = serviceGroup.SceneObject;
        var detach = Screens.Button(partPane.Transform, "Detach", "repair-detach", services.Detach, Theme.Secondary);
        detach.RectTransform.SizeDelta = new Vector2(160f, Theme.ButtonHeight);
        shop.attachBtn = detach.SceneObject;
        var scrap = Screens.Button(partPane.Transform, "Scrap", "repair-scrap", () => inspection()?.Sell(), Theme.Danger);
        scrap.RectTransform.SizeDelta = new Vector2(150f, Theme.ButtonHeight);
        shop.sellBtn = scrap.SceneObject;
        var timerHolder = Widgets.Image(partPane.Transform, "Timer", color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
        timerHolder.RectTransform.SizeDelta = new Vector2(150f, Theme.ButtonHeight);
        var timerLabel = Widgets.Label(timerHolder.Transform, "Time", "00:00", Theme.TextTitle, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        timerLabel.RectTransform.Stretch();
        // The timer component sits on the holder that the shop also keeps as timerTofix, so the
        // box and its counter are switched as one object.
        var repairTimer = timerHolder.SceneObject.AddComponent<RepairTimer>();
        repairTimer.timer = timerLabel;
        shop.repairTimer = repairTimer;
        shop.timerTofix = timerHolder.SceneObject;
        var finish = Screens.Button(partPane.Transform, "Finish Now", "repair-finish-now", services.RepairSkip);
        finish.RectTransform.SizeDelta = new Vector2(200f, Theme.ButtonHeight);
        shop.speedUPBtn = finish.SceneObject;
        var buy = Screens.Button(partPane.Transform, "Buy", "repair-buy", services.Buy);
        buy.RectTransform.SizeDelta = new Vector2(200f, Theme.ButtonHeight);
        shop.priceForBuy = Badge(buy.Transform, "");
        shop.buyThisBtn = buy.SceneObject;
        // Every button of the part pane except Machine View starts hidden. Each of these six
        // objects is also held in a field of the shop, which is how it can be shown later.
        foreach (var hidden in new[] { serviceGroup.SceneObject, detach.SceneObject, scrap.SceneObject, timerHolder.SceneObject, finish.SceneObject, buy.SceneObject })
            hidden.SetActive(false);
        // The part pane starts where its fullest set of buttons would start when centred and grows to the
        // right, so each button stays where it was as others come and go and a click never lands on a newcomer.
        var widest = new[] { 180f, 190f + Theme.SpaceM + 170f, 160f, 150f };
        var partList = partPane.GetComponent<HorizontalList>()!;
        // The buttons come to 180 + 360 + 160 + 150 = 850 plus the gap inside the group; three
        // gaps between the entries and the padding at both ends add five more SpaceM. The full
        // width is therefore 850 + 6 × SpaceM.
        var fullWidth = widest.Sum() + (widest.Length - 1) * partList.Spacing + partList.PaddingLeft + partList.PaddingRight;
        var partRect = partPane.GetComponent<RectTransform>()!;
        // Moves the pivot to the bottom left corner while the anchor stays at the bottom centre.
        // The position set next then fixes the left edge, half the full width left of the centre,
        // and FitContent can only grow the pane to the right.
        partRect.Pivot = new Vector2(0f, 1f);
        partRect.AnchoredPosition = new Vector2(-fullWidth / 2f, -Theme.SpaceL);

        RepairsList(canvas.Transform);
        Legend(canvas.Transform);
        ShopWindow(canvas.Transform, shop);
        var window = DetachedWindow(canvas.Transform, container, services);
        // Completes the button made above, now that there is a window to open.
        detached.OnClick.AddListener(window.OpenWindow);
        shop.repairLimitMessage = Screens.Warning(canvas.Transform, "Repair Limit", "repair-limit-title", "repair-limit-text");

        return new RepairInterface(shop, container, services, window, partName, condition, machinePane, partPane, fullService);
    }

    /// <summary>
    /// Gives the manager of the current SaveTractorCondition, or null when there is no live
    /// instance. The liveness check comes first so that manager is not read from an instance that
    /// is gone, and callers have to expect null.
    /// </summary>
    private static ComponentInteraction? Inspection() =>
        Liveness.Live(SaveTractorCondition.instance) ? SaveTractorCondition.instance.manager : null;

    /// <summary>A rounded bar at the bottom centre that fits the buttons shown in it.</summary>
    private static SceneObject Pane(Transform parent, string name)
    {
        var pane = Widgets.Panel(parent, name);
        // The width of 200 is only a start, as the list below fits the pane to its visible
        // buttons. The height stays at PaneHeight.
        pane.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceL), new Vector2(200f, PaneHeight), Screens.BottomCentre);
        var list = pane.SceneObject.AddComponent<HorizontalList>();
        list.FitContent = true;
        list.Spacing = Theme.SpaceM;
        list.PaddingLeft = list.PaddingRight = Theme.SpaceM;
        // Splits the height left over by a button evenly above and below it, so the buttons sit in
        // the middle of the pane.
        list.PaddingTop = list.PaddingBottom = (PaneHeight - Theme.ButtonHeight) / 2f;
        return pane.SceneObject;
    }

    /// <summary>A small gold tag on a button's top-right corner, for a price or a count.</summary>
    private static Label Badge(Transform button, string text)
    {
        var tag = Widgets.Image(button, "Badge", color: Theme.WheatGold, cornerRadius: Theme.RadiusSmall);
        // Lets clicks pass through to the button underneath, which the tag partly covers.
        tag.RaycastTarget = false;
        // Shifted 8 past the right edge and 14 above the top. Of its 26 height, 12 lies over the
        // button.
        tag.RectTransform.Place(Screens.TopRight, new Vector2(8f, -14f), new Vector2(84f, 26f), Screens.TopRight);
        var label = Widgets.Label(tag.Transform, "Text", text, Theme.TextCaption, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(Theme.SpaceXs, 0f, Theme.SpaceXs, 0f);
        return label;
    }

    /// <summary>The repairs list with its count, at <paramref name="anchor"/> + <paramref name="offset"/> (the top-left corner by default).</summary>
    internal static RepairManager RepairsList(Transform parent, Vector2? anchor = null, Vector2? offset = null)
    {
        var panel = Widgets.Panel(parent, "Repairs");
        var corner = anchor ?? Screens.TopLeft;
        // The corner serves as both anchor and pivot, so the offset is measured from the matching
        // corner of the panel. A caller that passes another anchor should pass an offset too,
        // since the default suits the top left.
        panel.RectTransform.Place(corner, offset ?? new Vector2(Theme.SpaceL, 96f), new Vector2(380f, 52f), corner);
        var manager = panel.SceneObject.AddComponent<RepairManager>();
        manager.standartSprite = PartIcons.Standard;
        manager.inProgressCountText = Widgets.Label(panel.Transform, "Count", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        manager.inProgressCountText.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Theme.SpaceM), new Vector2(348f, 32f));
        var scroll = Widgets.ScrollList(panel.Transform, "List", out var content);
        scroll.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, 52f), new Vector2(356f, 236f));
        manager.parent = content.Transform;
        // ListPanelFit is given the measures it needs to size the panel to its rows. Its top of 52
        // repeats both the list's offset and the panel's starting height, which has room for the
        // count line only, so the three belong together.
        var fit = panel.SceneObject.AddComponent<ListPanelFit>();
        fit.view = scroll.RectTransform;
        fit.content = content;
        fit.top = 52f;
        fit.bottom = Theme.SpaceM;
        fit.rowHeight = RowHeight;
        fit.maxRows = RepairsVisibleRows;

        // The template is a child of the panel and not of the list's content, so it does not take
        // up a row in the list.
        var template = Widgets.Image(panel.Transform, "Row Template", color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
        template.RectTransform.SizeDelta = new Vector2(340f, RowHeight);
        var row = template.SceneObject.AddComponent<RepairInProgressPanel>();
        row.img = Widgets.Image(template.Transform, "Icon", color: Color.White);
        row.img.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceS, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        row.name = Widgets.Label(template.Transform, "Name", "", Theme.TextBody, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        row.name.RectTransform.Place(Screens.TopLeft, new Vector2(60f, 4f), new Vector2(170f, 30f));
        row.time = Widgets.Label(template.Transform, "Time", "", Theme.TextBody, Theme.InkSoft);
        row.time.RectTransform.Place(Screens.TopLeft, new Vector2(60f, 32f), new Vector2(120f, 28f));
        Screens.Button(template.Transform, "Finish", "repair-finish-now", row.RepairSkip)
            .RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceS, 0f), new Vector2(104f, 44f), new Vector2(1f, 0.5f));
        // Hidden once its parts are in place; the manager receives it as the pattern for its rows,
        // with content as their parent.
        template.SceneObject.SetActive(false);
        manager.pref = row;
        return manager;
    }

    /// <summary>The key to the diagnosis colours, above the bottom bar on the left; shown while a part is diagnosed.</summary>
    private static void Legend(Transform parent)
    {
        // Takes the colours from PartProperty, so the key cannot drift from the colours defined
        // there. The panel's height follows the number of entries.
        var rows = new (string Term, Color Colour)[]
        {
            ("repair-legend-good", PartProperty.GoodColour),
            ("repair-legend-fair", PartProperty.FairColour),
            ("repair-legend-poor", PartProperty.PoorColour),
        };
        const float rowHeight = 30f;
        // Three rows give 52 + 3 × 30 = 142 plus the bottom margin; the 52 is the space for the
        // title.
        var size = new Vector2(250f, 52f + rows.Length * rowHeight + Theme.SpaceM);
        var panel = Widgets.Panel(parent, "Legend");
        // Anchored to the bottom left corner. The lift covers the bottom pane's own margin, its
        // height and one more SpaceL as the gap between them.
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(Theme.SpaceL, -(PaneHeight + 2 * Theme.SpaceL)), size);
        Screens.Text(panel.Transform, "Title", "repair-legend-title", Theme.TextBody, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Theme.SpaceM), new Vector2(size.X - 2 * Theme.SpaceL, 32f));
        for (var i = 0; i < rows.Length; i++)
        {
            // The rows start at 52, 82 and 112. The 24 high swatch is moved down by 3 to sit in
            // the middle of its 30 high row.
            var y = 52f + i * rowHeight;
            Widgets.Image(panel.Transform, "Swatch " + (i + 1), color: rows[i].Colour, cornerRadius: Theme.RadiusSmall / 2f)
                .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, y + 3f), new Vector2(24f, 24f));
            Screens.Text(panel.Transform, "Row " + (i + 1), rows[i].Term, Theme.TextCaption)
                .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL + 36f, y), new Vector2(size.X - 2 * Theme.SpaceL - 36f, rowHeight));
        }
        panel.SceneObject.SetActive(false);
        // The component goes on the parent and only refers to the panel, because the panel itself
        // starts inactive.
        parent.SceneObject.AddComponent<DiagnosisLegend>().legend = panel.SceneObject;
    }

    /// <summary>
    /// Builds the shop window and fills the shop's panel, list parent and row template. The
    /// overlay's own closing and the Close button both call CloseShop, so there is one way out to
    /// maintain.
    /// </summary>
    private static void ShopWindow(Transform parent, ShopManager shop)
    {
        var overlay = Screens.Overlay(parent, "Parts Shop", close: shop.CloseShop);
        var card = Screens.Card(overlay.Transform, "Card", "repair-shop-title", WindowSize);
        var scroll = Widgets.ScrollList(card.Transform, "List", out var content);
        scroll.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 84f), new Vector2(WindowSize.X - 2 * Theme.SpaceXl, 340f), Screens.TopCentre);
        shop.itemsParent = content.Transform;
        Screens.Button(card.Transform, "Close", "repair-close", shop.CloseShop, Theme.Secondary)
            .RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceXl), new Vector2(200f, Theme.ButtonHeight), Screens.BottomCentre);
        shop.shopPanel = overlay;

        // Kept under the card and outside the list's content, so the list holds only real items.
        var template = Widgets.Image(card.Transform, "Row Template", color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
        template.RectTransform.SizeDelta = new Vector2(WindowSize.X - 2 * Theme.SpaceXl, RowHeight);
        var row = template.SceneObject.AddComponent<PartsShopItem>();
        row.icon = Widgets.Image(template.Transform, "Icon", color: Color.White);
        row.icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceS, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        row.name = Widgets.Label(template.Transform, "Name", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        row.name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(330f, 40f), new Vector2(0f, 0.5f));
        row.price = Widgets.Label(template.Transform, "Price", "", Theme.TextButton, Theme.TractorGreen, TextAnchor.MiddleRight, bold: true);
        // The 160 on the right leaves room for the Buy button, which is 140 wide and stands SpaceS
        // from the edge.
        row.price.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(130f, 40f), new Vector2(1f, 0.5f));
        Screens.Button(template.Transform, "Buy", "repair-buy", row.Buy)
            .RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceS, 0f), new Vector2(140f, 48f), new Vector2(1f, 0.5f));
        template.SceneObject.SetActive(false);
        shop.itemPref = row;
    }

    /// <summary>
    /// Builds the window for parts taken off the machine and returns its component, which Interface
    /// connects to the Detached Parts button. The component is added first because the overlay and
    /// the buttons bind to its methods; its fields are filled in as the controls are made.
    /// </summary>
    private static DetachedPartWindow DetachedWindow(Transform parent, ServiceContainer container, ManualServices services)
    {
        // On the canvas, not the window: replacements keep running while the window is closed.
        var window = parent.SceneObject.AddComponent<DetachedPartWindow>();
        var overlay = Screens.Overlay(parent, "Detached Parts", close: window.CloseWindow);
        var card = Screens.Card(overlay.Transform, "Card", "repair-detached-title", WindowSize);
        window.window = overlay;
        window.manualServices = services;
        window.serviceContainer = container;
        window.detachedPartCounter = Widgets.Label(card.Transform, "Counter", "0", Theme.TextTitle, Theme.TractorGreen, TextAnchor.MiddleRight, bold: true);
        window.detachedPartCounter.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceXl, Theme.SpaceXl), new Vector2(80f, 44f), Screens.TopRight);
        var scroll = Widgets.ScrollList(card.Transform, "List", out var content);
        scroll.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 84f), new Vector2(WindowSize.X - 2 * Theme.SpaceXl, 340f), Screens.TopCentre);
        window.contentParent = content.Transform;
        // The group sits on the list's content and is handed to the window. The template's toggle
        // is not put in it here.
        var group = content.SceneObject.AddComponent<ToggleGroup>();
        window.partToggleGroup = group;

        var toggle = Widgets.Toggle(card.Transform, "Row Template", "");
        toggle.RectTransform.SizeDelta = new Vector2(WindowSize.X - 2 * Theme.SpaceXl, RowHeight);
        var row = toggle.SceneObject.AddComponent<DetachedPartInfo>();
        // The toggle is made with an empty caption, and that same label becomes the part's name.
        // It is found by the child name Caption, so this relies on how Widgets.Toggle names it.
        row.nameLabel = toggle.Transform.Find("Caption")!.SceneObject.GetComponent<Label>();
        // The left margin clears the checkbox and the icon. The 300 on the right clears the
        // condition column, which reaches from 150 to 280 off the edge, and the timer beyond it.
        row.nameLabel!.RectTransform.Stretch(Theme.CheckboxSize + 70f, 0f, 300f, 0f);
        row.nameLabel.Bold = true;
        row.previewImg = Widgets.Image(toggle.Transform, "Icon", color: Color.White);
        row.previewImg.RaycastTarget = false;
        row.previewImg.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.CheckboxSize + Theme.SpaceM, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
        row.conditionLabel = Widgets.Label(toggle.Transform, "Condition", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        row.conditionLabel.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(130f, 40f), new Vector2(1f, 0.5f));
        row.timerLabel = Widgets.Label(toggle.Transform, "Timer", "", Theme.TextBody, Theme.InkSoft, TextAnchor.MiddleRight);
        row.timerLabel.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceS, 0f), new Vector2(130f, 40f), new Vector2(1f, 0.5f));
        toggle.SceneObject.SetActive(false);
        window.contentTemplate = row;

        var buttons = Widgets.Rect(card.Transform, "Buttons");
        buttons.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceXl), new Vector2(WindowSize.X - 2 * Theme.SpaceXl, Theme.ButtonHeight), Screens.BottomCentre);
        var list = buttons.SceneObject.AddComponent<HorizontalList>();
        list.Spacing = Theme.SpaceM;
        list.ChildAlignment = ListAlignment.Center;
        // One table drives all four buttons, so they share a size and their order on screen is the
        // order here. Together they take 4 × 164 = 656 plus three gaps, which has to fit the
        // window's inner width.
        foreach (var (name, term, action, style) in new (string, string, Action, ColorBlock)[]
        {
            ("Diagnose", "repair-diagnose", window.Diagnose, Theme.Secondary),
            ("Replace", "repair-replace", window.StartReplacement, Theme.Secondary),
            ("Attach", "repair-attach", window.Attach, Theme.Primary),
            ("Close", "repair-close", window.CloseWindow, Theme.Secondary),
        })
            Screens.Button(buttons.Transform, name, term, action, style).RectTransform.SizeDelta = new Vector2(164f, Theme.ButtonHeight);
        // Found again by the name in the table above, so renaming that entry without this line
        // makes the build throw.
        window.replaceButton = buttons.Transform.Find("Replace")!.SceneObject.GetComponent<Button>();
        return window;
    }

    // ---- the tutorial ----

    private static void Tutorial(Engine engine, List<SceneObject> parts)
    {
        var canvas = Widgets.Canvas(engine, "Repair Tutorial", TutorialSortOrder);
        var tutorial = canvas.SceneObject.AddComponent<RepairTutorial>();
        var highlight = canvas.SceneObject.AddComponent<TutorialHighlight>();
        highlight.tutorial = tutorial;
        tutorial.allParts = parts;
        // A list too short to hold the first tutorial part gives null here, so a machine with few
        // parts does not stop the scene from being built.
        tutorial.tutorialPart = parts.Count > RepairTutorial.FirstPartEntry ? parts[RepairTutorial.FirstPartEntry].GetComponent<PartProperty>() : null;
        // Each entry is a page: its text, its button's caption and the action run when that button
        // is pressed. The action thus belongs to leaving the page, so StartPart3 runs as the
        // second page closes.
        var steps = new (string Text, string Button, Action? Step)[]
        {
            ("tutorial-repair-1", "tutorial-next", null),
            ("tutorial-repair-2", "tutorial-next", tutorial.StartPart3),
            ("tutorial-repair-3", "tutorial-buy", tutorial.FinishPart4),
            ("tutorial-repair-4", "tutorial-next", tutorial.StartPart5),
            ("tutorial-repair-5", "tutorial-finish", tutorial.EndTutorial),
        };
        var panels = new SceneObject[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            var panel = Widgets.Panel(canvas.Transform, "Step " + (i + 1));
            // Raised like the legend: past the bottom pane and its margin, with a further SpaceL
            // as a gap.
            panel.RectTransform.Place(Screens.BottomRight, new Vector2(-Theme.SpaceL, -(PaneHeight + 2 * Theme.SpaceL)), new Vector2(380f, 200f), Screens.BottomRight);
            // The bottom margin is deeper than the others to keep the text off the page's button.
            Screens.Text(panel.Transform, "Text", steps[i].Text, Theme.TextBody, TextAnchor.UpperLeft)
                .RectTransform.Stretch(Theme.SpaceXl, Theme.SpaceXl, Theme.SpaceXl, Theme.ButtonHeight + 2 * Theme.SpaceL);
            panels[i] = panel.SceneObject;
            panel.SceneObject.SetActive(false);
        }
        // A second pass, because each button needs the following page and that page must already
        // exist.
        for (var i = 0; i < steps.Length; i++)
        {
            // Copied into locals of the loop body because the handler runs long after the loop. A
            // handler reading i itself would find it at steps.Length, past the end of both arrays.
            var here = panels[i];
            var next = i + 1 < panels.Length ? panels[i + 1] : null;
            var step = steps[i].Step;
            Screens.Button(here.Transform, "Next", steps[i].Button, () =>
            {
                // The old page goes first, then the step runs, then the next page appears.
                // Pressing the button on page 3 hides it, calls FinishPart4 and shows page 4; on
                // page 5 there is no next page, so EndTutorial is the last thing to happen.
                here.SetActive(false);
                step?.Invoke();
                next?.SetActive(true);
            }).RectTransform.Place(Screens.BottomRight, new Vector2(-Theme.SpaceL, -Theme.SpaceL), new Vector2(180f, Theme.ButtonHeight), Screens.BottomRight);
        }
        // All the pages are still hidden at this point, and the tutorial gets the first one to
        // open the chain with.
        tutorial.firstTutorialPanel = panels[0];
        // The first two steps speak of the rear lights, the last two of the tool box.
        SceneObject? Entry(int index) => parts.Count > index ? parts[index] : null;
        // Runs parallel to the steps, one entry per page, so a new page needs an entry here or the
        // loop below runs past the end. The third page has no part, and Entry also gives null when
        // the list is too short.
        var spoken = new[] { Entry(RepairTutorial.FirstPartEntry), Entry(RepairTutorial.FirstPartEntry), null, Entry(RepairTutorial.SecondPartEntry), Entry(RepairTutorial.SecondPartEntry) };
        // Pages without a part are added too, paired with null, so the highlight knows every page.
        for (var i = 0; i < panels.Length; i++) highlight.steps.Add((panels[i], spoken[i]));
    }
}
