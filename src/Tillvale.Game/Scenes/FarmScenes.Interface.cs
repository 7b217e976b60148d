/*
 * Builds the farm's on-screen controls in code and ties them to the player's input, the aiming
 * collision and the economy. Interface does the main work: it creates a touch canvas and an
 * interface canvas, has helpers build the hidden shop, machine pane and drive controls, then
 * attaches the handlers that need several of those pieces at once. UIControl receives references
 * to the mode groups, while the economy receives the stock labels that RankPanel's neighbour
 * StockPanels creates. PaneKeys works on the FarmInterface that Interface returns, and on work
 * panes that must already be assigned to its UIControl.
 */
using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>The farm's interface: the mode panels of <see cref="UIControl"/>, the drive controls, the rank and the stock.</summary>
public static partial class FarmScenes
{
    /// <summary>
    /// Must stay below InterfaceSortOrder: the touch pads cover the whole screen, and above the
    /// interface they would take the touches meant for its buttons.
    /// </summary>
    public const int TouchSortOrder = -10;
    public const int InterfaceSortOrder = -1;
    /// <summary>
    /// Only the name the canvas is created with. Interface then renames it to
    /// LocalGameManager.InterfaceGroupName, so a lookup by name should go by that constant.
    /// </summary>
    public const string InterfaceName = "Farm UI";
    public const float SideButton = 200f;
    public const float ReticleSize = 10f;
    public const float SliderThickness = 64f;
    public const float ThrottleLength = 300f;
    public const float SteeringLength = 420f;
    /// <summary>
    /// Serves as both the amount passed to AddGasToTarget and the number printed as the price on
    /// the fuel button, so changing it changes the two together.
    /// </summary>
    public const float FuelPerPurchase = 10f;
    public const float FuelGaugeLeft = 592f;

    /// <summary>The farm shop's price column, wide enough for a four-figure price.</summary>
    public const float ShopPriceWidth = 72f;

    /// <summary>The stock panels share the 300-unit column under the rank title, 8 apart.</summary>
    public const float PaintStockWidth = 116f;
    /// <summary>
    /// With the paint panel this fills the column exactly: 116 + 8 + 176 = 300. Widening one panel
    /// means narrowing the other.
    /// </summary>
    public const float SeedStockWidth = 176f;
    /// <summary>
    /// Applies to stock lines that show a name; StockLine computes a wider count for lines with
    /// only a colour mark.
    /// </summary>
    public const float StockCountWidth = 60f;

    /// <summary>Buttons in the menu column: the shop, the main menu and the daily reward.</summary>
    private const int MenuButtons = 3;

    /// <summary>
    /// Anchors run from 0 to 1 with y growing downwards, so (0, 1) is the bottom left. That is why
    /// offsets from the bottom or right edges are negative throughout: they move the widget back
    /// into the screen.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 LeftMiddle = new(0f, 0.5f);
    private static readonly Vector2 RightMiddle = new(1f, 0.5f);

    /// <summary>
    /// Carries the pieces needed after building: PaneKeys reads the control's panes and adds to the
    /// walking hint's coveredBy list.
    /// </summary>
    private sealed record FarmInterface(UIControl Control, Slider Throttle, HintPill WalkHint);

    /// <summary>
    /// Order matters here: a widget must exist before the handlers and components that capture it.
    /// Helpers therefore build first, and the wiring that crosses between them, such as FarmKeys,
    /// comes after both the machine pane and the drive controls.
    /// </summary>
    private static FarmInterface Interface(Engine engine, EconomicManager economy, LocalGameManager local, FarmPlayer player)
    {
        var touch = Widgets.Canvas(engine, "Farm Touch", TouchSortOrder);
        // Both pads stretch over the same full screen, so they are meant to take turns: the look
        // pad starts active and the orbit pad is switched off below.
        var look = TouchPad<FixedTouchField>(touch.Transform, "Look");
        var orbit = TouchPad<OrbitTouchField>(touch.Transform, "Orbit");
        player.Orbit.orbitTouchpad = orbit.SceneObject;
        var input = player.Input;
        var collision = player.Collision;
        look.SceneObject.AddComponent<LookFieldClick>().cameraCollision = collision;

        var canvas = Widgets.Canvas(engine, InterfaceName, InterfaceSortOrder);
        // The repair action hides the farm's interface by this name before it leaves.
        canvas.SceneObject.Name = LocalGameManager.InterfaceGroupName;
        // The control and the collision point at each other, so both links have to be set; the
        // collision also drives the Use button and supplies the target when driving starts.
        var control = canvas.SceneObject.AddComponent<UIControl>();
        control.cameraCollision = collision;
        collision.uiControl = control;
        control.fpTouchPad = look.SceneObject;
        control.orbitTouchPad = orbit.SceneObject;
        orbit.SceneObject.SetActive(false);

        // Menu: the shop, the main menu and the daily reward, down the left side under the bar (whose back button leads to the map).
        var menu = Column(canvas.Transform, "Menu Group", Screens.TopLeft, new Vector2(Theme.SpaceL, Hud.BarHeight + 2 * Theme.SpaceL));
        // Built before the Shop button because the button's handler captures it. The card starts
        // hidden, so the first press opens it and the next one closes it.
        var shopGroup = ShopGroup(canvas.Transform, economy);
        shopGroup.AddComponent<ClosesOnCancel>();
        Screens.Button(menu.Transform, "Shop", "farm-shop", () => shopGroup.SetActive(!shopGroup.ActiveSelf), Theme.Secondary).RectTransform.SizeDelta = new Vector2(SideButton, Theme.ButtonHeight);
        // Looked up once, while the interface is built. If none is found, the Main Menu button
        // still goes through UnsavedWork.BeforeLeaving, but its leaving action does nothing.
        var gameManager = engine.FindFirst<GameManager>();
        Screens.Button(menu.Transform, "Main Menu", "farm-main-menu", () => UnsavedWork.BeforeLeaving(engine, () => gameManager?.OpenMainMenu()), Theme.Secondary).RectTransform.SizeDelta = new Vector2(SideButton, Theme.ButtonHeight);
        // The third button of this column. MenuButtons has to match the number added here, since
        // both the column's height and the place of the Leave button are computed from it.
        Services.DailyRewardPanel.AddTo(engine, menu.Transform).RectTransform.SizeDelta = new Vector2(SideButton, Theme.ButtonHeight);
        control.menuGroup = menu;
        control.shopGroup = shopGroup;

        // Movement and camera: the stick, the view switch and the reticle.
        var controls = Widgets.Rect(canvas.Transform, "Control Group");
        controls.Stretch();
        // The group covers the whole screen, so its clear image must not be a raycast target;
        // otherwise it would stop touches from reaching the look pad beneath.
        controls.SceneObject.AddComponent<Image>().Color = Color.Clear;
        controls.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var viewSwitch = controls.SceneObject.AddComponent<ViewButton>();
        viewSwitch.input = input;
        viewSwitch.control = control;
        viewSwitch.aim = collision;
        // The note hangs on the canvas rather than on the control group, so hiding that group does
        // not hide the note.
        viewSwitch.note = NothingToCircle(canvas.Transform);
        var view = Screens.Button(controls.Transform, "View", "farm-view", viewSwitch.Switch, Theme.Secondary);
        // Sits one SpaceM above the action group, which starts SpaceL from the bottom and is 2 *
        // ButtonHeight + SpaceM tall. Changing that height means changing this offset too.
        view.RectTransform.Place(Screens.BottomRight, new Vector2(-Theme.SpaceL, -(Theme.SpaceL + 2 * Theme.ButtonHeight + 2 * Theme.SpaceM)), new Vector2(140f, Theme.ButtonHeight), Screens.BottomRight);
        // The pill is found by searching upwards from the object AddTo returns. It is kept because
        // PaneKeys later tells it which panes cover it.
        var walkHint = HintPill.AddTo(controls.Transform, "farm-hint-walk").SceneObject.GetComponentInParent<HintPill>()!;
        control.controlGroup = controls.SceneObject;
        // A child of the canvas, not of the control group, so UIControl gets its own reference and
        // the two are shown or hidden separately.
        var stick = Widgets.Joystick(canvas.Transform, "Joystick");
        stick.RectTransform.Place(BottomLeft, new Vector2(Theme.SpaceXl + 20f, -(Theme.SpaceXl + 20f)), new Vector2(2 * Theme.JoystickRadius, 2 * Theme.JoystickRadius), BottomLeft);
        control.joyStick = stick.SceneObject;
        // A corner radius of half the size, 10 / 2 = 5, turns the square into a dot. It ignores
        // raycasts so that a touch at the screen's centre still reaches the pad.
        var reticle = Widgets.Image(canvas.Transform, "Reticle", color: Theme.Paper.WithAlpha(0.9f), cornerRadius: ReticleSize / 2f);
        reticle.RaycastTarget = false;
        reticle.RectTransform.Place(Screens.Centre, Vector2.Zero, new Vector2(ReticleSize, ReticleSize), Screens.Centre);
        control.reticle = reticle.SceneObject;

        // Acting on the aimed object.
        var actions = Widgets.Rect(canvas.Transform, "Action Group");
        actions.Place(Screens.BottomRight, new Vector2(-Theme.SpaceL, -Theme.SpaceL), new Vector2(140f, 2 * Theme.ButtonHeight + Theme.SpaceM), Screens.BottomRight);
        // The button has the same size as its group and so fills it; UIControl switches the group,
        // not the button.
        var use = Screens.Button(actions.Transform, "Use", "farm-use", collision.ActionButton);
        use.RectTransform.Place(Screens.BottomRight, Vector2.Zero, new Vector2(140f, 2 * Theme.ButtonHeight + Theme.SpaceM), Screens.BottomRight);
        control.actionGroup = actions.SceneObject;

        // Repair comes back already wired, since it needs only the local manager. Drive and close
        // come with empty handlers and get their listeners here, where the input and the control
        // are both at hand.
        var (pane, machineName, machineCondition, drive, repair, close) = MachinePane(canvas.Transform, local);
        control.agrotechnicInteractionPane = pane;
        // The input takes over the machine the collision refers to first, and only then do the
        // panels change to driving.
        drive.OnClick.AddListener(() =>
        {
            input.DriveControllerTarget(collision);
            control.DriveMode();
        });
        close.OnClick.AddListener(() =>
        {
            input.FPController();
            control.FPMode();
        });
        var driving = DriveControls(canvas.Transform);
        control.driveControlGroup = driving.Group;
        // The input gets the gauge's bar itself, which runs from 0 to 100 and starts at 100.
        input.gasBar = driving.Fuel;
        // The slider's value goes straight to the input, so its range of -1 to 1 with rest at 0 is
        // also the range of the drive value.
        driving.Throttle.OnValueChanged.AddListener(input.SetDriveInputToTarget);
        var throttleReset = driving.Throttle.SceneObject.AddComponent<DrivingSliderInput>();
        // Letting go of the throttle resets it, so the player has to hold it to keep driving.
        // Steering is wired the same way below.
        driving.Throttle.SceneObject.AddComponent<SliderRelease>().onRelease.AddListener(throttleReset.ResetSlider);
        var stopping = driving.Throttle.SceneObject.AddComponent<DisabledResetSlider>();
        driving.Steering.OnValueChanged.AddListener(input.SetSteerInputToTarget);
        var steeringReset = driving.Steering.SceneObject.AddComponent<SteeringSliderInput>();
        driving.Steering.SceneObject.AddComponent<SliderRelease>().onRelease.AddListener(steeringReset.ResetSlider);
        // The brake is an image, not a button; HoldButton makes it act on the Jump input while
        // touched, so the brake has no input of its own.
        driving.Brake.SceneObject.AddComponent<HoldButton>().button = InputState.Jump;
        driving.BuyFuel.OnClick.AddListener(() => input.AddGasToTarget(FuelPerPurchase));
        // Both sliders are reset while driving is still in force, before the player is teleported
        // and the input goes back to FPController. Resetting later would send the zero values
        // after the hand-over.
        driving.Leave.OnClick.AddListener(() =>
        {
            stopping.ResetSliderAndValue();
            steeringReset.ResetSlider();
            input.Teleport();
            input.FPController();
            control.FPMode();
        });
        // Cancel presses the real Close button, so it runs the same listener and the input and the
        // panels change together, which merely hiding the pane would not do.
        pane.AddComponent<ClosesOnCancel>().Close = close.Press;
        // The two labels are created empty; this component is given them so that it can show the
        // machine's name and condition.
        var info = pane.AddComponent<MachinePaneInfo>();
        info.machineName = machineName;
        info.condition = machineCondition;

        // The keys get the very sliders, reset components and buttons that touch uses, so a change
        // to one of those handlers affects both ways of playing.
        var keys = canvas.SceneObject.AddComponent<FarmKeys>();
        keys.input = input;
        keys.throttle = driving.Throttle;
        keys.steering = driving.Steering;
        keys.throttleReset = throttleReset;
        keys.steeringReset = steeringReset;
        keys.use = use;
        keys.leave = driving.Leave;
        keys.close = close;
        keys.view = view;

        RankPanel(canvas.Transform, control);
        StockPanels(canvas.Transform, economy);
        // The offset of 300 clears the stock column, which starts at 112 and is 176 tall: 112 +
        // 176 = 288, leaving 12 units between them.
        var repairs = RepairScenes.RepairsList(canvas.Transform, Screens.TopRight, new Vector2(-Theme.SpaceL, 300f));
        repairs.SceneObject.SetActive(true);
        return new FarmInterface(control, driving.Throttle, walkHint);
    }

    /// <summary>
    /// Escape closes the work panes as their own buttons do, and the walking hint steps aside while one of
    /// them (or the machine pane) covers the bottom of the screen.
    /// </summary>
    private static void PaneKeys(FarmInterface ui)
    {
        // Interface sets only the machine pane among those used here, so this must run once the
        // work panes are assigned. A pane that is still null is skipped without a message and is
        // not picked up later.
        var control = ui.Control;
        // The last argument is a child path inside the pane, so renaming or moving one of these
        // buttons silently takes away its cancel key.
        ClosesWith(control.actionPane, "Buttons/Close");
        ClosesWith(control.salePane, "Close");
        ClosesWith(control.repaintPane, "Back");
        ClosesWith(control.replacePane, "Back");
        ClosesWith(control.repairPane, "Done");
        ClosesWith(control.returnActionPaneBtn, "Stop");
        // The machine pane appears here but not in the calls above, because Interface has already
        // given it its cancel action.
        foreach (var pane in new[] { control.agrotechnicInteractionPane, control.actionPane, control.salePane, control.repairPane, control.returnActionPaneBtn, control.replacePane })
            if (pane is not null) ui.WalkHint.coveredBy.Add(pane);
    }

    private static void ClosesWith(SceneObject? pane, string buttonPath)
    {
        // One pattern covers three cases: no pane, no child at that path, or a child without a
        // Button. In each of them the pane is left as it was.
        if (pane?.Transform.Find(buttonPath)?.SceneObject.GetComponent<Button>() is not { } button) return;
        pane.AddComponent<ClosesOnCancel>().Close = button.Press;
    }

    /// <summary>The short note shown when the view switch finds nothing aimed at, above the walking hint.</summary>
    private static WorkNote NothingToCircle(Transform parent)
    {
        var note = Widgets.Panel(parent, "Nothing To Circle", Theme.Night);
        note.RaycastTarget = false;
        // The offset is counted from the bottom of the screen: the hint's height plus three
        // SpaceL, which lifts the note clear of the pill.
        note.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -(HintPill.Height + 3 * Theme.SpaceL)), new Vector2(520f, 52f), Screens.BottomCentre);
        Screens.Text(note.Transform, "Text", "farm-nothing-to-circle", Theme.TextBody, TextAnchor.MiddleCenter, bold: true, Theme.Paper).RectTransform.Stretch(Theme.SpaceM, 0f, Theme.SpaceM, 0f);
        var timed = note.SceneObject.AddComponent<WorkNote>();
        timed.seconds = ViewButton.NoteSeconds;
        note.SceneObject.SetActive(false);
        return timed;
    }

    /// <summary>An invisible touch panel over the whole screen, under the interface.</summary>
    private static T TouchPad<T>(Transform parent, string name) where T : TouchField, new()
    {
        // The rect gets no image, only the touch field component, which is what makes the pad
        // invisible.
        var rect = Widgets.Rect(parent, name);
        rect.Stretch();
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>A vertical stack of buttons at a corner.</summary>
    private static SceneObject Column(Transform parent, string name, Vector2 anchor, Vector2 offset)
    {
        var rect = Widgets.Rect(parent, name);
        // Gaps lie only between buttons, so three buttons need three heights and two gaps.
        rect.Place(anchor, offset, new Vector2(SideButton, MenuButtons * Theme.ButtonHeight + (MenuButtons - 1) * Theme.SpaceM), anchor);
        var list = rect.SceneObject.AddComponent<VerticalList>();
        list.Spacing = Theme.SpaceM;
        return rect.SceneObject;
    }

    /// <summary>Paint and seed for sale, bought through the economy.</summary>
    private static SceneObject ShopGroup(Transform parent, EconomicManager economy)
    {
        var card = Widgets.Panel(parent, "Shop Group");
        // Placed right of the menu column: that column starts at SpaceL and is SideButton wide, so
        // adding SpaceL twice leaves one SpaceL between them. The tops line up.
        card.RectTransform.Place(Screens.TopLeft, new Vector2(SideButton + 2 * Theme.SpaceL, Hud.BarHeight + 2 * Theme.SpaceL), new Vector2(330f, 300f));
        Screens.Text(card.Transform, "Title", "farm-shop-title", Theme.TextTitle, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0f, Theme.SpaceM), new Vector2(300f, 40f), Screens.TopCentre);
        // Rows start under the title and step by 56, leaving 6 between buttons of 50. The fourth
        // starts at 64 + 3 * 56 = 232 and ends at 282, inside the 300-tall card; a fifth would not
        // fit.
        var top = 64f;
        // Each row pairs the price shown with the purchase made, but the label is only text: the
        // click passes just the item's key, and the economy handles the purchase.
        foreach (var (name, term, price, buy) in new (string, string, int, Action)[]
        {
            ("Red Paint", "farm-red-paint", EconomicManager.PaintPrice, () => economy.BuyPaint("red")),
            ("Blue Paint", "farm-blue-paint", EconomicManager.PaintPrice, () => economy.BuyPaint(EconomicManager.BluePaint)),
            ("Corn", "farm-corn", EconomicManager.SeedPrice, () => economy.BuySeeds(EconomicManager.Corn)),
            ("Wheat", "farm-wheat", EconomicManager.SeedPrice, () => economy.BuySeeds("wheat")),
        })
        {
            var button = Screens.Button(card.Transform, name, term, buy, Theme.Secondary);
            button.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, top), new Vector2(298f, 50f));
            // The name keeps to the left of the price column, shrinking or wrapping there in longer languages.
            var caption = Screens.Caption(button);
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.Wrap = true;
            // The right inset adds up the price label's own margin, its width of 72 and a small
            // gap, so a long name cannot run under the price.
            caption.RectTransform.Stretch(Theme.SpaceM, Theme.SpaceXs, Theme.SpaceM + ShopPriceWidth + Theme.SpaceS, Theme.SpaceXs);
            var priceLabel = Widgets.Label(button.Transform, "Price", Money.Format(price), Theme.TextBody, Theme.TractorGreen, TextAnchor.MiddleRight, bold: true);
            priceLabel.Wrap = false;
            priceLabel.RectTransform.Place(RightMiddle, new Vector2(-Theme.SpaceM, 0f), new Vector2(ShopPriceWidth, 40f), RightMiddle);
            top += 56f;
        }
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    /// <summary>
    /// Builds the pane hidden, with empty name and condition labels, and hands its parts back for
    /// Interface to wire.
    /// </summary>
    private static (SceneObject Pane, Label Name, Label Condition, Button Drive, Button Repair, Button Close) MachinePane(Transform parent, LocalGameManager local)
    {
        var pane = Widgets.Panel(parent, "Machine Pane");
        pane.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceL), new Vector2(640f, 150f), Screens.BottomCentre);
        var name = Widgets.Label(pane.Transform, "Name", "", Theme.TextTitle, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceXl, Theme.SpaceM), new Vector2(360f, 40f));
        // Condition colours (lime, yellow, red) read on a dark surface.
        var pill = Widgets.Image(pane.Transform, "Condition Pill", color: Theme.Night, cornerRadius: Theme.RadiusControl);
        pill.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceXl, Theme.SpaceM), new Vector2(130f, 40f), Screens.TopRight);
        var condition = Widgets.Label(pill.Transform, "Condition", "", Theme.TextButton, Theme.Paper, TextAnchor.MiddleCenter, bold: true);
        // Lets colour markup inside the condition text take effect instead of being printed as
        // characters.
        condition.RichText = true;
        condition.RectTransform.Stretch();
        var row = Widgets.Rect(pane.Transform, "Buttons");
        // Three buttons of 190 take 570 of the 600 units, leaving 30 for the two gaps between
        // them.
        row.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceL), new Vector2(600f, Theme.ButtonHeight), Screens.BottomCentre);
        var list = row.SceneObject.AddComponent<HorizontalList>();
        list.Spacing = Theme.SpaceM;
        list.ChildAlignment = ListAlignment.Center;
        var drive = Screens.Button(row.Transform, "Drive", "farm-drive", () => { });
        drive.RectTransform.SizeDelta = new Vector2(190f, Theme.ButtonHeight);
        // The repair scene replaces the farm, so unsaved pieces are asked about as before the map.
        var repair = Screens.Button(row.Transform, "Repair", "farm-repair", () => UnsavedWork.BeforeLeaving(local.Engine, local.LoadAgrotechnicScene), Theme.Secondary);
        repair.RectTransform.SizeDelta = new Vector2(190f, Theme.ButtonHeight);
        var close = Screens.Button(row.Transform, "Close", "farm-close", () => { }, Theme.Secondary);
        close.RectTransform.SizeDelta = new Vector2(190f, Theme.ButtonHeight);
        pane.SceneObject.SetActive(false);
        return (pane.SceneObject, name, condition, drive, repair, close);
    }

    /// <summary>
    /// Hands the parts to Interface, which attaches all their behaviour; DriveControls itself only
    /// creates and places them.
    /// </summary>
    private sealed record DrivePanel(SceneObject Group, Slider Throttle, Slider Steering, Image Brake, Slider Fuel, Button BuyFuel, Button Leave);

    /// <summary>Throttle on the right, steering at the bottom, the hand brake beside the throttle, the fuel gauge at the top.</summary>
    private static DrivePanel DriveControls(Transform parent)
    {
        var group = Widgets.Rect(parent, "Drive Controls");
        group.Stretch();
        var throttle = Widgets.Slider(group.Transform, "Throttle", -1f, 1f, 0f);
        // Makes the top of the slider +1 and the bottom -1, so pushing up gives a positive drive
        // value.
        throttle.Direction = SliderDirection.BottomToTop;
        throttle.RectTransform.Place(Screens.BottomRight, new Vector2(-(Theme.SpaceXl + 20f), -(Theme.SpaceXl + 40f)), new Vector2(SliderThickness, ThrottleLength), Screens.BottomRight);
        var steering = Widgets.Slider(group.Transform, "Steering", -1f, 1f, 0f);
        steering.RectTransform.Place(BottomLeft, new Vector2(Theme.SpaceXl + 20f, -(Theme.SpaceXl + 40f)), new Vector2(SteeringLength, SliderThickness), BottomLeft);
        var brake = Widgets.Image(group.Transform, "Hand Brake", color: Theme.BarnRed, cornerRadius: Theme.RadiusControl);
        brake.DropShadow = true;
        // The offset from the right is the throttle's own margin, plus its thickness of 64, plus a
        // gap of SpaceXl, so the brake stands just left of the throttle with their bottoms level.
        brake.RectTransform.Place(Screens.BottomRight, new Vector2(-(Theme.SpaceXl + 20f + SliderThickness + Theme.SpaceXl), -(Theme.SpaceXl + 40f)), new Vector2(130f, 90f), Screens.BottomRight);
        Screens.Text(brake.Transform, "Caption", "farm-brake", Theme.TextButton, TextAnchor.MiddleCenter, bold: true, Theme.OnAccent).RectTransform.Stretch();

        var gauge = Widgets.Panel(group.Transform, "Fuel Gauge");
        // Between the cash bar and the rank title.
        gauge.RectTransform.Place(Screens.TopLeft, new Vector2(FuelGaugeLeft, Theme.SpaceL), new Vector2(360f, Hud.BarHeight));
        // One word: it shrinks to its width rather than wrapping or running under the gauge.
        var fuelLabel = Screens.Text(gauge.Transform, "Label", "farm-fuel", Theme.TextBody, TextAnchor.MiddleLeft, bold: true);
        fuelLabel.Wrap = false;
        fuelLabel.RectTransform.Place(LeftMiddle, new Vector2(Theme.SpaceL, 0f), new Vector2(70f, 40f), LeftMiddle);
        var fuel = Widgets.Bar(gauge.Transform, "Fuel", 0f, 100f, 100f, Theme.WheatGold);
        fuel.RectTransform.Place(LeftMiddle, new Vector2(90f, 0f), new Vector2(110f, 30f), LeftMiddle);
        var buy = Screens.Button(gauge.Transform, "Buy Fuel", "farm-buy-fuel", () => { });
        // The gauge is tight: the bar runs from 90 to 200, and this button starts at 360 - 150 -
        // SpaceS, that is 210 less SpaceS. Widening either one needs a wider gauge.
        buy.RectTransform.Place(RightMiddle, new Vector2(-Theme.SpaceS, 0f), new Vector2(150f, 48f), RightMiddle);
        Widgets.Label(buy.Transform, "Price", Money.Format(FuelPerPurchase), Theme.TextCaption, Theme.OnAccent, TextAnchor.UpperRight).RectTransform.Stretch(0f, 0f, Theme.SpaceXs, 0f);

        var leave = Screens.Button(group.Transform, "Leave", "farm-leave", () => { }, Theme.Secondary);
        // Under the menu buttons, which stay on while driving.
        leave.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Hud.BarHeight + 2 * Theme.SpaceL + MenuButtons * (Theme.ButtonHeight + Theme.SpaceM) + Theme.SpaceL), new Vector2(SideButton, Theme.ButtonHeight));
        // This hint belongs to the drive group, so it comes and goes with driving and needs no
        // reference of its own.
        HintPill.AddTo(group.Transform, "farm-hint-drive");
        group.SceneObject.SetActive(false);
        return new DrivePanel(group.SceneObject, throttle, steering, brake, fuel, buy, leave);
    }

    /// <summary>The rank title with its progress bar and the rank against the title's bound.</summary>
    private static void RankPanel(Transform parent, UIControl control)
    {
        var panel = Widgets.Panel(parent, "Rank");
        panel.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, Theme.SpaceL), new Vector2(300f, 84f), Screens.TopRight);
        // The title and the points start empty and the bar at 0; UIControl is handed all three so
        // that they can be filled in.
        control.rankStatus = Widgets.Label(panel.Transform, "Title", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        control.rankStatus.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Theme.SpaceS), new Vector2(270f, 32f));
        // The bar runs from 0 to 1, so it expects progress as a fraction, not as points.
        control.rankSlider = Widgets.Bar(panel.Transform, "Progress", 0f, 1f, 0f, Theme.WheatGold);
        control.rankSlider.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, 46f), new Vector2(180f, 24f));
        control.rankPoints = Widgets.Label(panel.Transform, "Points", "", Theme.TextBody, Theme.InkSoft, TextAnchor.MiddleRight, bold: true);
        control.rankPoints.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, 42f), new Vector2(90f, 32f), Screens.TopRight);
    }

    /// <summary>The economy's read-outs: paint and seed stock and the rank with its experience, under the rank title.</summary>
    private static void StockPanels(Transform parent, EconomicManager economy)
    {
        var column = Widgets.Rect(parent, "Stock");
        // The contents take 108 for the stock panels, 8 for the gap and 52 for the profile panel,
        // 168 in all, which fits in the 176.
        column.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, 112f), new Vector2(300f, 176f), Screens.TopRight);
        // The paints show only their colour, so the seeds, whose names sit beside their counts, get the wider panel.
        var paint = Widgets.Panel(column.Transform, "Paint Stock");
        paint.RectTransform.Place(Screens.TopLeft, Vector2.Zero, new Vector2(PaintStockWidth, 108f));
        Screens.Text(paint.Transform, "Title", "farm-paint", Theme.TextCaption, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, Theme.SpaceXs), new Vector2(PaintStockWidth - 2 * Theme.SpaceM, 26f));
        // Lines are 32 tall and start at 34 and 68, so the second ends at 100, inside the 108-tall
        // panel. The seed lines use the same tops to stay level.
        economy.redPaintCount = StockLine(paint.Transform, "Red", Theme.BarnRed, 34f);
        economy.bluePaintCount = StockLine(paint.Transform, "Blue", new Color(0.16f, 0.42f, 0.8f), 68f);
        var seeds = Widgets.Panel(column.Transform, "Seeds Stock");
        seeds.RectTransform.Place(Screens.TopRight, Vector2.Zero, new Vector2(SeedStockWidth, 108f), Screens.TopRight);
        Screens.Text(seeds.Transform, "Title", "farm-seeds", Theme.TextCaption, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, Theme.SpaceXs), new Vector2(SeedStockWidth - 2 * Theme.SpaceM, 26f));
        // Seed lines pass a term and so show a name beside the mark, which the paint lines leave
        // out.
        economy.cornSeedsCount = StockLine(seeds.Transform, "Corn", Theme.WheatGold, 34f, "farm-corn");
        economy.wheadSeedsCount = StockLine(seeds.Transform, "Wheat", Theme.SoilBrown, 68f, "farm-wheat");
        var info = Widgets.Panel(column.Transform, "Profile Info");
        info.RectTransform.Place(Screens.TopLeft, new Vector2(0f, 116f), new Vector2(300f, 52f));
        Screens.Text(info.Transform, "Title", "farm-rank", Theme.TextBody, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(LeftMiddle, new Vector2(Theme.SpaceM, 0f), new Vector2(70f, 36f), LeftMiddle);
        economy.currentRank = Widgets.Label(info.Transform, "Rank", "", Theme.TextButton, Theme.TractorGreen, TextAnchor.MiddleLeft, bold: true);
        economy.currentRank.RectTransform.Place(LeftMiddle, new Vector2(84f, 0f), new Vector2(60f, 36f), LeftMiddle);
        economy.expToNextRank = Widgets.Label(info.Transform, "Experience", "", Theme.TextBody, Theme.InkSoft, TextAnchor.MiddleRight);
        economy.expToNextRank.RectTransform.Place(RightMiddle, new Vector2(-Theme.SpaceM, 0f), new Vector2(140f, 36f), RightMiddle);
        // The economy gets the panels as well as their labels, because all three start hidden
        // below and need something to show them.
        economy.paintStock = paint.SceneObject;
        economy.seedsStock = seeds.SceneObject;
        economy.profileInfo = info.SceneObject;
        foreach (var panel in new[] { paint.SceneObject, seeds.SceneObject, info.SceneObject }) panel.SetActive(false);
    }

    /// <summary>A stock's colour mark and count; given <paramref name="term"/>, its name beside the mark, where the colour alone does not say what it is.</summary>
    private static Label StockLine(Transform panel, string name, Color colour, float top, string? term = null)
    {
        // A radius of 7 on a 14-unit square gives a round dot, and the offset of 9 centres it in
        // the 32-tall line: 9 + 14 + 9 = 32.
        var dot = Widgets.Image(panel, name + " Mark", color: colour, cornerRadius: 7f);
        dot.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, top + 9f), new Vector2(14f, 14f));
        // A named line keeps its name left of the count column; a colour alone leaves the count the whole line.
        var countWidth = term is null ? PaintStockWidth - 2 * Theme.SpaceM - 18f : StockCountWidth;
        // The text starts 18 after the margin, past the 14-unit dot and a gap of 4. Its width is
        // worked out from SeedStockWidth, so a term should be given only on a panel of that width;
        // on the narrower paint panel the name would run into the count.
        if (term is not null)
            Screens.Text(panel, name + " Name", term, Theme.TextCaption, TextAnchor.MiddleLeft)
                .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM + 18f, top), new Vector2(SeedStockWidth - 2 * Theme.SpaceM - 18f - StockCountWidth - Theme.SpaceS, 32f));
        // Created empty and returned, so the caller must store it for the count to be written.
        var label = Widgets.Label(panel, name, "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        label.Wrap = false;
        label.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceM, top), new Vector2(countWidth, 32f), Screens.TopRight);
        return label;
    }
}
