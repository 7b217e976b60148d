/*
 * Builds in code the whole screen side of the farm work: panes, notes, the leave question, the
 * hand tools and the decor panel. Build is the entry point; it adds the helper components first,
 * then calls one private builder per pane and stores the results on control, collision, info and
 * unsaved, which drive them afterwards. The buttons carry the flow: a click usually tells
 * collision what to do to the chosen piece, then asks control to show the matching pane. Layout
 * offsets here grow downwards, so a negative y lifts an element from a bottom anchor.
 */
using System.Globalization;
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Economy;
using Tillvale.Game.UI;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>
/// The panes of the first-person work on the farm's interface (condition read-out, actions, repair,
/// paint shop, painting, replacement, sale, decoration), the tools in the player's hands and the
/// aim highlight, wired to <see cref="CameraCollision"/> and <see cref="UIControl"/>.
/// </summary>
public static class FarmsteadInterface
{
    /// <summary>
    /// The action pane's five buttons take 5 × 136 = 680 of these 760, leaving 80 for the four gaps
    /// and the two side margins. Adding a button or widening them means widening this too.
    /// </summary>
    public const float PaneWidth = 760f;
    public const float ActionButtonWidth = 136f;
    /// <summary>
    /// Side of a paint tile. The entry is 30 taller than this to hold its caption, and the price
    /// line's offset is worked out from it.
    /// </summary>
    public const float TileSize = 104f;
    public const float ShopWidth = 520f;
    public const float ShopHeight = 330f;
    public const float DecorPanelWidth = 200f;
    /// <summary>
    /// Distance of the walk-closer note below the view's centre. The not-saved note adds one pill
    /// height and a small gap to it, so both can show at once without overlapping.
    /// </summary>
    public const float NoteBelowReticle = 56f;
    /// <summary>
    /// Shared by the hint and the coverage line. In the 620 wide hint pane it leaves 60 beside the
    /// 140 wide button, for the margins and the gap between them.
    /// </summary>
    public const float HintWidth = 420f;
    public const float CoverageLineHeight = 28f;
    /// <summary>
    /// Three answers of 200 take 600 of this, leaving 80 for two gaps and the margins.
    /// </summary>
    public const float QuestionWidth = 680f;
    public const float QuestionButtonWidth = 200f;

    /// <summary>
    /// Needs control and collision to exist already, since everything here is hung on them. Each
    /// call creates new panes, components and tools, so a second call on the same control would
    /// double them.
    /// </summary>
    public static void Build(Engine engine, int farmIndex, UIControl control, CameraCollision collision)
    {
        FarmsteadObjects.Build(engine, control.SceneObject.Scene, farmIndex);
        var canvas = control.Transform;
        collision.uiControll = control;
        // Without a reticle, or without an Image on it, collision keeps the reticle it had.
        if (control.reticle?.GetComponent<Image>() is { } reticle) collision.reticle = reticle;
        // Both helpers are added before any pane because the pane builders store labels in info
        // and bind button handlers to unsaved.
        var info = control.SceneObject.AddComponent<WorkPaneInfo>();
        info.collision = collision;
        var unsaved = control.SceneObject.AddComponent<UnsavedWork>();
        unsaved.collision = collision;

        control.statusPane = StatusPane(canvas, collision, info);
        // The same pane is handed to three owners: control switches it, while collision and
        // unsaved keep their own references. Replacing it later means updating all three.
        control.actionPane = ActionPane(canvas, control, collision, info, unsaved);
        collision.actionPane = control.actionPane;
        unsaved.actionPane = control.actionPane;
        // Done ends the repair on collision before the action pane is called back, so the player
        // returns to the piece's actions and not to walking.
        control.repairPane = Hint(canvas, "Repair Pane", "farm-work-repair-hint", "Done", "ui-done", () =>
        {
            collision.OffRepair();
            collision.ActionPaneTrigger();
        }).SceneObject;
        // Built like the repair hint, then rearranged for two lines. The text is found by the
        // child name Hint, which the Hint method gives it; renaming it there would break the
        // lookup here.
        var painting = Hint(canvas, "Painting", "farm-work-paint-hint", "Stop", "farm-work-paint-stop", () =>
        {
            collision.OffRepaint();
            collision.ActionPaneTrigger();
        });
        // The coverage reads under the hint, clear of the Stop button.
        painting.Transform.Find("Hint")!.SceneObject.GetComponent<RectTransform>()!
            .Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceL, -CoverageLineHeight / 2f), new Vector2(HintWidth, CoverageLineHeight + Theme.SpaceS), new Vector2(0f, 0.5f));
        // Starts empty and is reached through info.coverage. It sits just below the pane's middle,
        // while the hint was raised 14, half of the 28 line height, above it.
        info.coverage = Widgets.Label(painting.Transform, "Coverage", "", Theme.TextBody, Theme.TractorGreen, TextAnchor.MiddleLeft, bold: true);
        info.coverage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceL, CoverageLineHeight - Theme.SpaceXs), new Vector2(HintWidth, CoverageLineHeight), new Vector2(0f, 0.5f));
        // Despite the field's name this is the whole painting pane, with hint, coverage and Stop
        // button, so switching it shows or hides all of them.
        control.returnActionPaneBtn = painting.SceneObject;
        control.repaintPane = PaintShop(canvas, control, collision);
        // Sets control.replacePane itself, along with the texts and the two inner rows, so nothing
        // is returned to assign here.
        ReplacePane(canvas, control, collision);
        control.salePane = SalePane(canvas, control, collision, info);
        Tools(engine, collision);
        collision.walkCloserNote = WalkCloserNote(canvas);
        unsaved.note = NotSavedNote(canvas);
        unsaved.window = LeaveQuestion(canvas, unsaved);
        Decor(engine, control);
        engine.Create("Aim Highlight").AddComponent<RayCasterOutline>();
        collision.SceneObject.AddComponent<OutlineRender>();
        // Runs last because an unassigned pane is skipped by the null check and would stay
        // visible. The notes are hidden where they are built, and the decor panel is left showing.
        foreach (var pane in new[] { control.statusPane, control.actionPane, control.repairPane, control.returnActionPaneBtn, control.repaintPane, control.replacePane, control.salePane })
            pane?.SetActive(false);
    }

    /// <summary>
    /// A panel centred on the bottom edge. The caller passes bottom as a positive distance, and it
    /// is negated here because y grows downwards.
    /// </summary>
    private static Image Pane(Transform parent, string name, Vector2 size, float bottom)
    {
        var pane = Widgets.Panel(parent, name);
        pane.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -bottom), size, Screens.BottomCentre);
        return pane;
    }

    /// <summary>Below the reticle: the aimed piece is outlined but out of reach.</summary>
    private static WorkNote WalkCloserNote(Transform canvas) =>
        NoteUnderReticle(canvas, "Walk Closer", "farm-walk-closer", NoteBelowReticle, WorkNote.Seconds);

    /// <summary>Below the walk-closer note: the piece just left has work that Save has not stored.</summary>
    private static WorkNote NotSavedNote(Transform canvas) =>
        NoteUnderReticle(canvas, "Not Saved", "farm-work-not-saved", NoteBelowReticle + HintPill.Height + Theme.SpaceS, UnsavedWork.NoteSeconds);

    /// <summary>A hidden pill of <paramref name="term"/> <paramref name="below"/> pixels under the view's centre, shown for <paramref name="seconds"/> at a time.</summary>
    private static WorkNote NoteUnderReticle(Transform canvas, string name, string term, float below, float seconds)
    {
        // AddTo hands back something inside the pill, so its parent is the object to place, rename
        // and switch. Working on the returned object alone would leave the pill's background
        // behind.
        var pill = HintPill.AddTo(canvas, term).Transform.Parent!.SceneObject;
        pill.GetComponent<RectTransform>()!.Place(Screens.Centre, new Vector2(0f, below), new Vector2(0f, HintPill.Height), Screens.Centre);
        pill.Name = name;
        var note = pill.AddComponent<WorkNote>();
        // Each note has its own display time, so the two notes built through this method need not
        // stay up equally long.
        note.seconds = seconds;
        pill.SetActive(false);
        return note;
    }

    /// <summary>Asked before the farm is left with unsaved pieces: save them and go, go without saving, or stay (Escape).</summary>
    private static SceneObject LeaveQuestion(Transform canvas, UnsavedWork unsaved)
    {
        // Escape closes the overlay through the same Stay method as the Stay button, so both ways
        // of staying have the same effect.
        var overlay = Screens.Overlay(canvas, "Unsaved Work", close: unsaved.Stay);
        var card = Screens.Card(overlay.Transform, "Card", "farm-unsaved-title", new Vector2(QuestionWidth, 260f));
        Screens.Text(card.Transform, "Message", "farm-unsaved-message", Theme.TextBody, TextAnchor.MiddleCenter, color: Theme.Ink)
            .RectTransform.Place(Screens.Centre, new Vector2(0f, -12f), new Vector2(QuestionWidth - 2 * Theme.SpaceXl, 80f));
        // The first of three button centres: one button width and a gap left of the middle. Each
        // pass adds the same step, so the centres fall at −step, 0 and +step; a fourth answer
        // would need a new start.
        var x = -(QuestionButtonWidth + Theme.SpaceM);
        // The order of the entries is the order from left to right. A null style leaves Save And
        // Go with the button's default look, while the other two are marked as secondary.
        foreach (var (name, term, answer, style) in new (string, string, Action, ColorBlock?)[]
        {
            ("Save And Go", "farm-unsaved-save-go", unsaved.SaveAndGo, null),
            ("Go Without Saving", "farm-unsaved-discard-go", unsaved.Go, Theme.Secondary),
            ("Stay", "farm-unsaved-stay", unsaved.Stay, Theme.Secondary),
        })
        {
            Screens.Button(card.Transform, name, term, answer, style)
                .RectTransform.Place(Screens.BottomCentre, new Vector2(x, -Theme.SpaceXl), new Vector2(QuestionButtonWidth, Theme.ButtonHeight), Screens.BottomCentre);
            x += QuestionButtonWidth + Theme.SpaceM;
        }
        return overlay;
    }

    /// <summary>The aimed piece's name and condition, at the top of the view.</summary>
    private static SceneObject StatusPane(Transform parent, CameraCollision collision, WorkPaneInfo info)
    {
        var pane = Widgets.Panel(parent, "Status Pane");
        // Starts below the head-up bar by two large spaces, so the bar's height can change without
        // covering the pane.
        pane.RectTransform.Place(Screens.TopCentre, new Vector2(0f, Hud.BarHeight + 2 * Theme.SpaceL), new Vector2(420f, 92f), Screens.TopCentre);
        var name = Widgets.Label(pane.Transform, "Name", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Theme.SpaceS), new Vector2(280f, 34f));
        // The sale pane adds its name label to the same list, so info can write the chosen piece's
        // name to both.
        info.names.Add(name);
        collision.conditionBar = Widgets.Bar(pane.Transform, "Condition", 0f, 100f, 0f, Theme.TractorGreen);
        // The bar covers 52 to 76 and the text beside it 44 to 84, so both are centred on 64. Move
        // them together to keep them level.
        collision.conditionBar.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, 52f), new Vector2(280f, 24f));
        collision.conditionBarText = Widgets.Label(pane.Transform, "Condition Text", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleRight, bold: true);
        collision.conditionBarText.RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, 44f), new Vector2(100f, 40f), Screens.TopRight);
        return pane.SceneObject;
    }

    /// <summary>Repair, paint, replace, save and close for the chosen piece.</summary>
    private static SceneObject ActionPane(Transform parent, UIControl control, CameraCollision collision, WorkPaneInfo info, UnsavedWork unsaved)
    {
        var pane = Pane(parent, "Action Pane", new Vector2(PaneWidth, 100f), Theme.SpaceL);
        var row = Widgets.Rect(pane.Transform, "Buttons");
        row.Place(Screens.Centre, Vector2.Zero, new Vector2(PaneWidth - 2 * Theme.SpaceL, Theme.ButtonHeight), Screens.Centre);
        var list = row.SceneObject.AddComponent<HorizontalList>();
        list.Spacing = Theme.SpaceM;
        list.ChildAlignment = ListAlignment.Center;
        // Gives every action button the same size and adds it to the row, which spaces and centres
        // them in the order of the calls. The button is returned for the three that collision
        // keeps; Save and Close need no reference.
        Button Add(string name, string term, Action onClick, ColorBlock? style = null)
        {
            var b = Screens.Button(row.Transform, name, term, onClick, style);
            b.RectTransform.SizeDelta = new Vector2(ActionButtonWidth, Theme.ButtonHeight);
            return b;
        }
        // The piece is put into repair on collision first, and only then does control swap the
        // action pane for the repair hint.
        collision.repairBtn = Add("Repair", "farm-work-repair", () =>
        {
            collision.Repair();
            control.RepairPane();
        });
        // The shop is set up for the chosen piece before its pane is shown, so that it does not
        // open on the previous piece's paints.
        collision.repaintBtn = Add("Paint", "farm-work-paint", () =>
        {
            collision.SetPaintShop();
            control.RepaintPane();
        });
        // Only opens the replacement pane; nothing is bought until Order is pressed there.
        collision.replaceBtn = Add("Replace", "farm-work-replace", control.ReplacePane, Theme.Secondary);
        // Stores the piece, then tells info, which holds the Saved badge. That badge is made
        // further down, which works because the handler reads info only when clicked.
        Add("Save", "farm-work-save", () =>
        {
            collision.SavePropertyStatus();
            info.Saved();
        }, Theme.Secondary);
        // unsaved hears of the closing before control returns to walking, as leaving is the moment
        // to check for work that was not stored.
        Add("Close", "ui-close", () =>
        {
            unsaved.PaneClosed();
            control.FPMode();
        }, Theme.Secondary);
        var saved = Widgets.Panel(pane.Transform, "Saved");
        // Floats above the pane: from −44 with a height of 36 it ends 8 above the pane's upper
        // edge, so it does not cover the buttons.
        saved.RectTransform.Place(Screens.TopCentre, new Vector2(0f, -44f), new Vector2(160f, 36f), Screens.TopCentre);
        Screens.Text(saved.Transform, "Text", "farm-work-saved", Theme.TextBody, TextAnchor.MiddleCenter, bold: true, color: Theme.TractorGreen).RectTransform.Stretch();
        info.saved = saved.SceneObject;
        saved.SceneObject.SetActive(false);
        return pane.SceneObject;
    }

    /// <summary>A small pane at the bottom with a hint and one button.</summary>
    private static Image Hint(Transform parent, string name, string hint, string button, string buttonTerm, Action onClick)
    {
        // Used for both repairing and painting. Callers get the Image and not its SceneObject,
        // because the painting pane still needs its transform to add the coverage line.
        var pane = Pane(parent, name, new Vector2(620f, 96f), Theme.SpaceL);
        Screens.Text(pane.Transform, "Hint", hint, Theme.TextBody, TextAnchor.MiddleLeft, color: Theme.Ink)
            .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceL, 0f), new Vector2(HintWidth, 60f), new Vector2(0f, 0.5f));
        Screens.Button(pane.Transform, button, buttonTerm, onClick)
            .RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceL, 0f), new Vector2(140f, Theme.ButtonHeight), new Vector2(1f, 0.5f));
        return pane;
    }

    /// <summary>The paint shop: the paints of the piece's structure type as tiles, the toggled paint's cost, and the roller.</summary>
    private static SceneObject PaintShop(Transform parent, UIControl control, CameraCollision collision)
    {
        var card = Widgets.Panel(parent, "Paint Shop");
        card.RectTransform.Place(Screens.Centre, new Vector2(0f, 40f), new Vector2(ShopWidth, ShopHeight), Screens.Centre);
        Screens.Text(card.Transform, "Title", "paint-shop-title", Theme.TextTitle, TextAnchor.MiddleCenter, bold: true, color: Theme.Ink)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0f, Theme.SpaceM), new Vector2(400f, 40f), Screens.TopCentre);

        // One tile built by hand as the pattern for the paint list. It is a child of the card and
        // not of the list, so the list does not lay it out as a paint.
        var template = Widgets.Rect(card.Transform, "Paint Entry");
        template.SizeDelta = new Vector2(TileSize, TileSize + 30f);
        var toggle = template.SceneObject.AddComponent<Toggle>();
        toggle.Colors = Theme.Field;
        var frame = Widgets.Image(template.Transform, "Frame", color: Color.White, cornerRadius: Theme.RadiusSmall);
        frame.RectTransform.Stretch();
        toggle.TargetGraphic = frame;
        // The mark fills the whole tile, and the preview over it is 12 smaller than the tile, so a
        // selected paint shows an accent rim of 6 at each side.
        var mark = Widgets.Image(template.Transform, "Selected", color: Theme.Accent, cornerRadius: Theme.RadiusSmall);
        // Neither the mark nor the preview takes pointer hits, so a click on them reaches the
        // toggle's frame.
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        toggle.Checkmark = mark;
        mark.SceneObject.SetActive(false);
        var preview = Widgets.Image(template.Transform, "Preview", color: Color.White, cornerRadius: Theme.RadiusSmall);
        preview.RaycastTarget = false;
        // The preview runs from 6 to 98 and the caption from 102 to 130 in a tile 134 high, which
        // leaves 4 between them.
        preview.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 6f), new Vector2(TileSize - 12f, TileSize - 12f), Screens.TopCentre);
        var caption = Widgets.Label(template.Transform, "Caption", "", Theme.TextCaption, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        caption.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -4f), new Vector2(TileSize, 28f), Screens.BottomCentre);
        var fields = template.SceneObject.AddComponent<ItemToggleFields>();
        fields.background = preview;
        fields.caption = caption;
        // The pattern itself stays hidden; the loader receives it as entryTemplate.
        template.SceneObject.SetActive(false);

        var listRect = Widgets.Rect(card.Transform, "Paints");
        listRect.Place(Screens.TopCentre, new Vector2(0f, 64f), new Vector2(ShopWidth - 2 * Theme.SpaceL, TileSize + 30f), Screens.TopCentre);
        var list = listRect.SceneObject.AddComponent<HorizontalList>();
        list.Spacing = Theme.SpaceM;
        // Tiles keep their own width, so a short list of paints is centred instead of being
        // stretched across the shop.
        list.StretchChildren = false;
        list.ChildAlignment = ListAlignment.Center;
        listRect.SceneObject.AddComponent<ToggleGroup>();
        var price = Widgets.Label(card.Transform, "Price", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        price.RichText = true;
        // The list ends at 64 + 134 = 198 and the price starts at 64 + 104 + 40 = 208, so a larger
        // TileSize moves the price down with the list.
        price.RectTransform.Place(Screens.TopCentre, new Vector2(0f, 64f + TileSize + 40f), new Vector2(300f, 36f), Screens.TopCentre);
        // Sits on the same object as the list and the toggle group, and gets the pattern and the
        // price label from here.
        var shop = listRect.SceneObject.AddComponent<LoadPaintItemDatabase>();
        shop.entryTemplate = template.SceneObject;
        shop.priceText = price.SceneObject;

        // Repaint may leave repaintMode off. The flag is checked after the call, and when it is
        // off the shop stays open instead of switching to painting.
        Screens.Button(card.Transform, "Roll On", "paint-shop-roll-on", () =>
        {
            collision.Repaint();
            if (collision.repaintMode) control.PaintMode();
        }).RectTransform.Place(Screens.BottomCentre, new Vector2(-90f, -Theme.SpaceL), new Vector2(160f, Theme.ButtonHeight), Screens.BottomCentre);
        Screens.Button(card.Transform, "Back", "ui-back", collision.ActionPaneTrigger, Theme.Secondary)
            .RectTransform.Place(Screens.BottomCentre, new Vector2(90f, -Theme.SpaceL), new Vector2(160f, Theme.ButtonHeight), Screens.BottomCentre);
        return card.SceneObject;
    }

    /// <summary>The replacement: its delivery time and price to buy it, or the time left with the instant delivery.</summary>
    private static void ReplacePane(Transform parent, UIControl control, CameraCollision collision)
    {
        var pane = Pane(parent, "Replace Pane", new Vector2(620f, 190f), Theme.SpaceL);
        // Set here because the pane's parts are stored on control one by one. Most of them are
        // kept as SceneObjects, which is why they are placed through GetComponent.
        control.replacePane = pane.SceneObject;
        control.replaceNameText = Widgets.Label(pane.Transform, "Name", "", Theme.TextTitle, Theme.Ink, TextAnchor.MiddleLeft, bold: true).SceneObject;
        control.replaceNameText.GetComponent<RectTransform>()!.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Theme.SpaceM), new Vector2(360f, 40f));
        control.replacementDeliveryTimeText = Widgets.Label(pane.Transform, "Delivery", "", Theme.TextBody, Theme.InkSoft, TextAnchor.MiddleLeft).SceneObject;
        control.replacementDeliveryTimeText.GetComponent<RectTransform>()!.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, 56f), new Vector2(360f, 32f));
        Screens.Button(pane.Transform, "Back", "ui-back", collision.ActionPaneTrigger, Theme.Secondary)
            .RectTransform.Place(Screens.TopRight, new Vector2(-Theme.SpaceL, Theme.SpaceM), new Vector2(120f, 48f), Screens.TopRight);

        // Shares its place and size with the On Its Way row below, so just one of the two may be
        // visible at a time.
        var buy = Widgets.Rect(pane.Transform, "Buy");
        buy.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceL), new Vector2(588f, Theme.ButtonHeight), Screens.BottomCentre);
        control.replacementPriceText = Widgets.Label(buy.Transform, "Price", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft, bold: true).SceneObject;
        control.replacementPriceText.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 40f), new Vector2(0f, 0.5f));
        // When the order goes through, isReplacing is set and control.ReplacePane runs again to
        // bring the open pane up to date. Otherwise the pane stays as it was.
        Screens.Button(buy.Transform, "Order", "replace-order", () =>
        {
            collision.Replace();
            if (collision.isReplacing) control.ReplacePane();
        }).RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, Theme.ButtonHeight), new Vector2(1f, 0.5f));
        control.replaceBuyPane = buy.SceneObject;

        var instant = Widgets.Rect(pane.Transform, "On Its Way");
        instant.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceL), new Vector2(588f, Theme.ButtonHeight), Screens.BottomCentre);
        control.replacementTimerText = Widgets.Label(instant.Transform, "Timer", "", Theme.TextTitle, Theme.TractorGreen, TextAnchor.MiddleLeft, bold: true).SceneObject;
        control.replacementTimerText.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 44f), new Vector2(0f, 0.5f));
        Screens.Button(instant.Transform, "Deliver Now", "replace-deliver-now", collision.ReplaceSkip)
            .RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, Theme.ButtonHeight), new Vector2(1f, 0.5f));
        control.replaceInstantPane = instant.SceneObject;
        // Both rows start hidden, so the pane shows neither offer nor timer until control picks
        // one for the chosen piece.
        buy.SceneObject.SetActive(false);
        instant.SceneObject.SetActive(false);
    }

    /// <summary>The junk's name and what it fetches, with the sale.</summary>
    private static SceneObject SalePane(Transform parent, UIControl control, CameraCollision collision, WorkPaneInfo info)
    {
        var pane = Pane(parent, "Sale Pane", new Vector2(560f, 110f), Theme.SpaceL);
        var name = Widgets.Label(pane.Transform, "Name", "", Theme.TextTitle, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceL, -16f), new Vector2(240f, 40f), new Vector2(0f, 0.5f));
        // The second label in info.names, next to the one in the status pane.
        info.names.Add(name);
        info.price = Widgets.Label(pane.Transform, "Price", "", Theme.TextButton, Theme.TractorGreen, TextAnchor.MiddleLeft, bold: true);
        info.price.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceL, 20f), new Vector2(240f, 32f), new Vector2(0f, 0.5f));
        // The sale goes first, while the item is still the chosen one, and then the view returns
        // to walking. The offset places Sell one 140 wide button and a gap to the left of Close.
        Screens.Button(pane.Transform, "Sell", "junk-sell", () =>
        {
            collision.SellItem();
            control.FPMode();
        }).RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-(Theme.SpaceL + 140f + Theme.SpaceM), 0f), new Vector2(140f, Theme.ButtonHeight), new Vector2(1f, 0.5f));
        Screens.Button(pane.Transform, "Close", "ui-close", control.FPMode, Theme.Secondary)
            .RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceL, 0f), new Vector2(140f, Theme.ButtonHeight), new Vector2(1f, 0.5f));
        return pane.SceneObject;
    }

    /// <summary>The hammer and the paint roller, held low on the right of the view while in use.</summary>
    private static void Tools(Engine engine, CameraCollision collision)
    {
        // One material serves both tools, as their colours come from the mesh. Changing it for one
        // tool changes the other.
        var material = Props.VertexColour();
        // A child of collision's transform, so the tool moves and turns with the view. In these 3D
        // offsets y grows upwards, unlike in the panes, so −0.34 is low.
        var hammer = engine.Create("Hammer", collision.Transform);
        hammer.Transform.LocalPosition = new Vector3(0.36f, -0.34f, 0.9f);
        hammer.Transform.LocalRotation = Rotations.FromEuler(-20f, -15f, 0f);
        // The handle reaches from −0.12 to 0.24 and the head starts at 0.225, so they overlap
        // slightly and no gap shows between them.
        hammer.AddComponent<MeshFilter>().Mesh = new MeshBuilder()
            .Add(ProceduralMeshes.BevelledBox(new Vector3(0.05f, 0.36f, 0.05f), 0.01f), new Vector3(0f, 0.06f, 0f), Palette.Fence)
            .Add(ProceduralMeshes.BevelledBox(new Vector3(0.2f, 0.07f, 0.08f), 0.015f), new Vector3(0.02f, 0.26f, 0f), Palette.Steel * 0.55f)
            .Build("hammer");
        hammer.AddComponent<MeshRenderer>().SharedMaterial = material;
        collision.hammer = hammer.AddComponent<ToolSwing>();
        hammer.SetActive(false);

        var roller = engine.Create("Roller", collision.Transform);
        roller.Transform.LocalPosition = new Vector3(0.34f, -0.36f, 0.95f);
        roller.Transform.LocalRotation = Rotations.FromEuler(-35f, -10f, 0f);
        // The roll is turned a quarter about Z and then moved, since these matrices apply from
        // left to right. In the reverse order the offset would turn too, and (0.22, 0.26) would
        // land at (−0.26, 0.22), away from the bar that carries it.
        roller.AddComponent<MeshFilter>().Mesh = new MeshBuilder()
            .Add(ProceduralMeshes.BevelledBox(new Vector3(0.04f, 0.4f, 0.04f), 0.01f), new Vector3(0f, 0f, 0f), Palette.TractorOrange)
            .Add(ProceduralMeshes.Box(new Vector3(0.24f, 0.025f, 0.025f)), new Vector3(0.1f, 0.2f, 0f), Palette.Steel * 0.6f)
            .Add(ProceduralMeshes.Cylinder(0.06f, 0.26f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.22f, 0.26f, 0f), Palette.Trim)
            .Build("roller");
        roller.AddComponent<MeshRenderer>().SharedMaterial = material;
        var swing = roller.AddComponent<ToolSwing>();
        // The roller overrides the swing and push that the hammer leaves at their defaults, so the
        // same component gives a different stroke.
        swing.swingAngle = -20f;
        swing.push = 0.12f;
        collision.roller = swing;
        roller.SetActive(false);
    }

    /// <summary>The farm's value and the button that buys the next decoration, under the menu while walking.</summary>
    private static void Decor(Engine engine, UIControl control)
    {
        var levels = FarmsteadObjects.Decorations(engine, control.SceneObject.Scene);
        // Hung on the control group when there is one, so the panel is shown and hidden with it;
        // otherwise it goes straight on the canvas.
        var parent = control.controlGroup?.Transform ?? control.Transform;
        var panel = Widgets.Panel(parent, "Decor");
        // Under the menu's buttons, however many it has.
        var buttons = control.menuGroup?.Transform.Children.Count ?? 0;
        // Each menu button pushes the panel down by its height and a gap. The count is read once,
        // so the menu must be filled before Build runs; buttons added later do not move the panel.
        var top = Hud.BarHeight + 3 * Theme.SpaceL + buttons * (Theme.ButtonHeight + Theme.SpaceM);
        panel.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, top), new Vector2(DecorPanelWidth, 128f));
        Screens.Text(panel.Transform, "Title", "decor-farm-value", Theme.TextCaption, TextAnchor.MiddleLeft, bold: true, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, Theme.SpaceXs), new Vector2(176f, 24f));
        var value = Widgets.Label(panel.Transform, "Value", "", Theme.TextButton, Theme.Ink, TextAnchor.MiddleLeft, bold: true);
        value.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceM, 28f), new Vector2(176f, 32f));
        // Built with an empty handler because the manager that does the buying does not exist yet;
        // the real one is added at the end.
        var upgrade = Screens.Button(panel.Transform, "Decorate", "decor-upgrade", () => { });
        // Uses the same constant that UnlockLevel charges, so the price shown and the price paid
        // cannot drift apart.
        Widgets.Label(upgrade.Transform, "Price", Money.Format(DecorManager.LevelPrice), Theme.TextCaption, Theme.OnAccent, TextAnchor.UpperRight)
            .RectTransform.Stretch(0f, 0f, Theme.SpaceXs, 0f);
        upgrade.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceS), new Vector2(DecorPanelWidth - 2 * Theme.SpaceS, 52f), Screens.BottomCentre);
        var decor = engine.Create("Decor Manager").AddComponent<DecorManager>();
        // The position in this array is the level: index 0 appears with the first purchase, and −1
        // means none. The manager's Awake reads the array and the button, and its Start reads the
        // label, so all three must be set before those run.
        decor.decorLeveledObjects = levels;
        decor.UpgradeButton = upgrade.SceneObject;
        decor.txtFarmValue = value;
        upgrade.OnClick.AddListener(decor.UnlockLevel);
    }
}
