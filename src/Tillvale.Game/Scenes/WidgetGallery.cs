/*
 * Registers and builds a demonstration screen that shows the toolkit's widgets together with
 * sample values. Register binds two scene names to the same Build, which sets the language if one
 * is given, then lays a painted backdrop, a top bar, three columns and a bottom row over one
 * canvas. Column and Stack give the columns their common frame, and Caption puts localization
 * terms on ready-made controls. Most handlers only touch the gallery itself, but the language
 * dropdown changes the engine's own setting. A small component draws a smoothed frame time on top.
 */
using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>
/// A screen holding every interface widget in the game's look, to check the toolkit by eye and in
/// screenshots: "Widgets" opens it in the current language, "Widgets-ru" in Russian.
/// </summary>
public static class WidgetGallery
{
    public const string SceneName = "Widgets";
    public const string RussianSceneName = "Widgets-ru";

    /// <summary>
    /// The rows are fitted by hand. The 56-high top bar ends at 22 + 56 = 78, the columns run from
    /// 92 to 92 + 436 = 528, and the bottom row starts 16 below them at 544. Changing one value
    /// means checking its neighbours.
    /// </summary>
    private const float TopBarTop = 22f;
    private const float ColumnTop = 92f;
    private const float ColumnHeight = 436f;
    private const float BottomTop = 544f;
    private const float SliderRowHeight = 40f;

    public static void Register(Engine engine)
    {
        // A null language leaves the current one in place.
        engine.Scenes.Register(SceneName, e => Build(e, language: null));
        engine.Scenes.Register(RussianSceneName, e => Build(e, language: "ru"));
    }

    private static IEnumerable<float> Build(Engine engine, string? language)
    {
        // This has to come before the widgets: Settings reads the current language for the
        // dropdown's first choice and for the translated placeholder.
        if (language is not null) engine.Localization.CurrentLanguage = language;
        var canvas = Widgets.Canvas(engine, "Gallery");
        var root = canvas.Transform;
        var backdrop = Widgets.Image(root, "Backdrop", Backdrop());
        // With the aspect ratio released, the 320 by 180 picture fills the root whatever its
        // shape. Switching off the raycast target keeps the picture from taking pointer input.
        backdrop.PreserveAspect = false;
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Stretch();

        TopBar(root);
        Workshop(root);
        Settings(root, engine);
        Repairs(root, engine);
        Controls(root);
        engine.Create("Frame readout").AddComponent<FrameReadout>();
        // The method must be an iterator to fit the scene builder, yet it has no steps to report,
        // so the whole screen is built on the first advance.
        yield break;
    }

    private static void TopBar(Transform root)
    {
        var bar = Widgets.Rect(root, "Top bar").Place(Vector2.Zero, new Vector2(16f, TopBarTop), new Vector2(1248f, 56f));
        var chips = Widgets.Rect(bar.Transform, "Chips");
        chips.Stretch();
        var list = chips.SceneObject.AddComponent<HorizontalList>();
        list.Spacing = Theme.SpaceM;
        list.StretchChildren = true;
        Chip(chips.Transform, "$", Theme.WheatGold, "20,000");
        Chip(chips.Transform, Theme.IconDot, Theme.BarnRed, "12.5 L");
        Chip(chips.Transform, Theme.IconStar, Theme.TractorOrange, "340");

        var rank = Widgets.Panel(bar.Transform, "Rank", Theme.Dusk);
        // Measured from the bar's right end: the offset of 68 is the 56-wide settings button plus
        // a gap of 12.
        rank.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-68f, 0f), new Vector2(360f, 56f));
        var title = Widgets.Label(rank.Transform, "Title", "", Theme.TextCaption, Theme.Paper, bold: true);
        title.Term = "Intermediate Farmer";
        title.RectTransform.Stretch(Theme.SpaceL, 6f, Theme.SpaceL, 26f);
        // The fill and the text beside it are separate values that have to agree: 310 / 500 =
        // 0.62.
        var progress = Widgets.Bar(rank.Transform, "Progress", 0f, 1f, 0.62f, Theme.WheatGold);
        progress.TrackColor = Theme.Paper.WithAlpha(0.25f);
        // The right inset of 90 ends the bar at 360 - 90 = 270, just where the points label
        // begins.
        progress.RectTransform.Stretch(Theme.SpaceL, 32f, 90f, 10f);
        var points = Widgets.Label(rank.Transform, "Points", "310/500", Theme.TextCaption, Theme.Paper, TextAnchor.MiddleRight);
        points.RectTransform.Stretch(270f, 24f, Theme.SpaceL, 4f);

        var pause = Widgets.Button(bar.Transform, "Settings button", Theme.IconGear, style: Theme.Secondary);
        pause.RectTransform.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(56f, 56f));
    }

    private static void Chip(Transform parent, string icon, Color iconColor, string value)
    {
        var chip = Widgets.Panel(parent, "Chip " + value, Theme.Dusk);
        chip.RectTransform.SizeDelta = new Vector2(170f, 56f);
        // Half the height of 56, which rounds the ends into a pill. The badge does the same with
        // 18 for 36 and becomes a circle.
        chip.CornerRadius = 28f;
        var badge = Widgets.Image(chip.Transform, "Icon", color: iconColor, cornerRadius: 18f);
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(36f, 36f));
        var glyph = Widgets.Label(badge.Transform, "Glyph", icon, Theme.TextBody, Theme.Ink, TextAnchor.MiddleCenter, bold: true);
        glyph.RectTransform.Stretch();
        var text = Widgets.Label(chip.Transform, "Value", value, Theme.TextButton, Theme.Paper, TextAnchor.MiddleLeft, bold: true);
        // The badge covers 10 to 46 from the left edge, so starting at 56 leaves a gap of 10
        // before the value.
        text.RectTransform.Stretch(56f, 0f, Theme.SpaceL, 0f);
    }

    /// <summary>
    /// Makes a column's panel, heading and dividing rule. The rule lies at 66 to 68, and Stack's
    /// default top of 80 starts the content 12 below it, so the three numbers move together.
    /// </summary>
    private static Image Column(Transform root, string name, float x, float width, string term)
    {
        var panel = Widgets.Panel(root, name);
        panel.RectTransform.Place(Vector2.Zero, new Vector2(x, ColumnTop), new Vector2(width, ColumnHeight));
        var heading = Widgets.Label(panel.Transform, "Heading", "", Theme.TextTitle, Theme.Ink, bold: true);
        heading.Term = term;
        heading.Wrap = false;
        heading.RectTransform.Place(Vector2.Zero, new Vector2(Theme.SpaceXl, Theme.SpaceL), new Vector2(width - 2 * Theme.SpaceXl, 44f));
        var rule = Widgets.Image(panel.Transform, "Rule", color: Theme.Edge);
        rule.RectTransform.Place(Vector2.Zero, new Vector2(Theme.SpaceXl, 66f), new Vector2(width - 2 * Theme.SpaceXl, 2f));
        return panel;
    }

    /// <summary>
    /// Makes the area in which a column's widgets are listed downwards. The width must be the one
    /// given to Column, because the side margins are taken off it here again; the height is what
    /// remains of ColumnHeight below top, less the bottom margin.
    /// </summary>
    private static RectTransform Stack(Transform panel, float width, float top = 80f)
    {
        var stack = Widgets.Rect(panel, "Stack").Place(Vector2.Zero, new Vector2(Theme.SpaceXl, top), new Vector2(width - 2 * Theme.SpaceXl, ColumnHeight - top - Theme.SpaceXl));
        var list = stack.SceneObject.AddComponent<VerticalList>();
        list.Spacing = Theme.SpaceM;
        return stack;
    }

    private static void Workshop(Transform root)
    {
        const float width = 392f;
        var panel = Column(root, "Workshop", 16f, width, "gallery-workshop");
        var stack = Stack(panel.Transform, width);
        // The condition colours are bright, so they sit on a dark card where they read well.
        var card = Widgets.Image(stack.Transform, "Condition card", color: Theme.Night, cornerRadius: Theme.RadiusControl);
        card.RectTransform.SizeDelta = new Vector2(0f, 88f);
        var condition = Widgets.Label(card.Transform, "Condition", "", Theme.TextBody, Theme.Paper);
        condition.Term = "gallery-condition";
        condition.Alignment = TextAnchor.MiddleLeft;
        condition.RectTransform.Stretch(Theme.SpaceL, Theme.SpaceS, Theme.SpaceL, Theme.SpaceS);
        var row = Widgets.Rect(stack.Transform, "Buttons");
        // Rows in the stack set just their height and leave the width at 0; the buttons inside do
        // the reverse, with a width of 166 and a height of 0.
        row.SizeDelta = new Vector2(0f, Theme.ButtonHeight);
        var buttons = row.SceneObject.AddComponent<HorizontalList>();
        buttons.Spacing = Theme.SpaceM;
        Caption(Widgets.Button(row.Transform, "Repair", ""), "gallery-repair").RectTransform.SizeDelta = new Vector2(166f, 0f);
        Caption(Widgets.Button(row.Transform, "Inspect", "", style: Theme.Secondary), "gallery-inspect").RectTransform.SizeDelta = new Vector2(166f, 0f);
        var row2 = Widgets.Rect(stack.Transform, "More buttons");
        row2.SizeDelta = new Vector2(0f, Theme.ButtonHeight);
        var buttons2 = row2.SceneObject.AddComponent<HorizontalList>();
        buttons2.Spacing = Theme.SpaceM;
        Caption(Widgets.Button(row2.Transform, "Sell", "", style: Theme.Danger), "gallery-sell").RectTransform.SizeDelta = new Vector2(166f, 0f);
        var buy = Caption(Widgets.Button(row2.Transform, "Buy", ""), "gallery-buy");
        buy.RectTransform.SizeDelta = new Vector2(166f, 0f);
        // Puts the disabled look on show next to the enabled buttons.
        buy.Interactable = false;

        var fuel = Widgets.Rect(stack.Transform, "Fuel");
        fuel.SizeDelta = new Vector2(0f, 28f);
        var fuelLabel = Widgets.Label(fuel.Transform, "Label", "", Theme.TextCaption, Theme.InkSoft);
        fuelLabel.Term = "gallery-fuel";
        fuelLabel.Wrap = false;
        fuelLabel.RectTransform.Stretch(0f, 0f, 180f, 0f);
        // This bar runs from 0 to 100, so 35 fills 35% of it, unlike the progress bars here that
        // run from 0 to 1.
        Widgets.Bar(fuel.Transform, "Bar", 0f, 100f, 35f, Theme.TractorOrange).RectTransform.Stretch(172f, 0f, 0f, 0f);

        var faded = Widgets.Image(stack.Transform, "Faded group", color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
        faded.RectTransform.SizeDelta = new Vector2(0f, 56f);
        // The alpha sits on the group at the card, not on the colours, to show the card and its
        // text fading together.
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.55f;
        var fadedText = Widgets.Label(faded.Transform, "Text", "", Theme.TextCaption, Theme.Ink, TextAnchor.MiddleCenter);
        fadedText.Term = "gallery-faded";
        fadedText.RectTransform.Stretch(Theme.SpaceM, 0f, Theme.SpaceM, 0f);
    }

    private static void Settings(Transform root, Engine engine)
    {
        const float width = 424f;
        var panel = Column(root, "Settings", 428f, width, "gallery-settings");
        var stack = Stack(panel.Transform, width);
        // Index 0 is English and 1 Russian, and any language other than "ru" shows as English. The
        // listener below maps the index back, so the order of the options and both conditions have
        // to change together.
        var language = Widgets.Dropdown(stack.Transform, "Language", ["English", "Русский"], engine.Localization.CurrentLanguage == "ru" ? 1 : 0);
        language.RectTransform.SizeDelta = new Vector2(0f, Theme.ControlHeight);
        language.OnValueChanged.AddListener(i => engine.Localization.CurrentLanguage = i == 1 ? "ru" : "en");
        SliderRow(stack.Transform, "gallery-music", 0.063f);
        SliderRow(stack.Transform, "gallery-sound", 1f);
        var hints = Widgets.Toggle(stack.Transform, "Hints", "", isOn: true);
        hints.RectTransform.SizeDelta = new Vector2(0f, Theme.ControlHeight);
        Caption(hints, "gallery-hints");

        var paints = Widgets.Rect(stack.Transform, "Paints");
        paints.SizeDelta = new Vector2(0f, 56f);
        var row = paints.SceneObject.AddComponent<HorizontalList>();
        row.Spacing = Theme.SpaceM;
        row.StretchChildren = true;
        var group = paints.SceneObject.AddComponent<ToggleGroup>();
        var swatches = new[] { Theme.BarnRed, Theme.WheatGold, Theme.TractorGreen, Theme.SkyBlue, Theme.SoilBrown };
        // Index 1 starts selected, which is the wheat gold swatch. All five share one toggle
        // group.
        for (var i = 0; i < swatches.Length; i++) Swatch(paints.Transform, swatches[i], group, i == 1);

        var input = Widgets.TextInput(stack.Transform, "Console", "");
        input.RectTransform.SizeDelta = new Vector2(0f, Theme.ControlHeight);
        // The placeholder is given finished text and not a term, so it is translated here, in the
        // language current at build time.
        input.Placeholder = engine.Localization.Translate("gallery-console");
    }

    /// <summary>
    /// Lays out a label, a slider and a percentage in one row. The label ends at 120 and the slider
    /// starts at 132; on the right the slider stops 64 short of the edge, which leaves 8 beside the
    /// 56-wide readout. The term also serves as the row's object name.
    /// </summary>
    private static void SliderRow(Transform parent, string term, float value)
    {
        var row = Widgets.Rect(parent, term);
        row.SizeDelta = new Vector2(0f, SliderRowHeight);
        var label = Widgets.Label(row.Transform, "Label", "");
        label.Term = term;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, Theme.ControlHeight));
        // The range begins just above zero, though the readout at that end still rounds to 0%.
        var slider = Widgets.Slider(row.Transform, "Slider", 0.0001f, 1f, value);
        slider.RectTransform.Stretch(132f, 0f, 64f, 0f);
        var readout = Widgets.Label(row.Transform, "Value", Percent(value), Theme.TextCaption, Theme.InkSoft, TextAnchor.MiddleRight);
        readout.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(56f, Theme.ControlHeight));
        // The listener runs on changes, so the first text is set separately when the label is
        // made.
        slider.OnValueChanged.AddListener(v => readout.Text = Percent(v));
    }

    /// <summary>
    /// Gives whole percentages: 0.063 becomes 6%. MathF.Round sends exact halves to the even
    /// number, so 0.125 becomes 12%, not 13%.
    /// </summary>
    private static string Percent(float value) => $"{MathF.Round(value * 100f)}%";

    private static void Swatch(Transform parent, Color color, ToggleGroup group, bool isOn)
    {
        var rect = Widgets.Rect(parent, "Swatch");
        rect.SizeDelta = new Vector2(64f, 64f);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        var fill = rect.SceneObject.AddComponent<Image>();
        fill.Color = color;
        fill.CornerRadius = Theme.RadiusControl;
        // The ring is clear inside and shows only its border and tick. Negative insets push it 5
        // beyond each edge of the swatch, and without a raycast target it leaves pointer input to
        // the swatch beneath.
        var ring = Widgets.Image(rect.Transform, "Selected", color: Color.Clear, cornerRadius: Theme.RadiusControl + 4f);
        ring.BorderWidth = 3f;
        ring.BorderColor = Theme.Ink;
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch(-5f, -5f, -5f, -5f);
        var tick = Widgets.Label(ring.Transform, "Tick", Theme.IconCheck, Theme.TextTitle, Color.White, TextAnchor.MiddleCenter, bold: true);
        tick.RectTransform.Stretch();
        toggle.Checkmark = ring;
        // The starting state is set without raising the change event, so the ring is switched to
        // match by hand. The group is joined last, once the toggle already has its state.
        toggle.SetIsOnWithoutNotify(isOn);
        ring.SceneObject.SetActive(isOn);
        toggle.Group = group;
    }

    /// <summary>
    /// Fills a scrolling list by copying one hidden row per part. Seven rows of 72 need 504 before
    /// spacing, while the view is less than 436 - 80 = 356 high, so there is something to scroll.
    /// </summary>
    private static void Repairs(Transform root, Engine engine)
    {
        const float width = 392f;
        var panel = Column(root, "Repairs", 872f, width, "gallery-repairs");
        var view = Widgets.ScrollList(panel.Transform, "List", out var content);
        view.RectTransform.Place(Vector2.Zero, new Vector2(Theme.SpaceL, 80f), new Vector2(width - 2 * Theme.SpaceL, ColumnHeight - 80f - Theme.SpaceL));
        content.Spacing = Theme.SpaceS;
        content.PaddingRight = Theme.SpaceL;

        // The template hangs under the panel and not under the list's content, so it takes no
        // place among the rows.
        var template = RepairRow(panel.Transform);
        // Left is in seconds and Done is a fraction. The samples agree as if each repair took 100
        // seconds: 42 left gives 1 - 0.42 = 0.58 done.
        var parts = new (string Term, float Left, float Done)[]
        {
            ("Engine", 42f, 0.58f), ("Gearbox", 75f, 0.25f), ("Battery", 8f, 0.92f), ("Front Left Wheel", 30f, 0.7f),
            ("Hood", 55f, 0.45f), ("Exhaust", 64f, 0.36f), ("Headlights", 12f, 0.88f),
        };
        foreach (var (term, left, done) in parts)
        {
            var row = engine.Copy(template.SceneObject, content.Transform);
            // The template is switched off and so is its copy, which would stay hidden without
            // this.
            row.SetActive(true);
            // The three look-ups go by the child names given in RepairRow. The ! marks only quiet
            // the compiler, so renaming a child there without changing it here fails at run time
            // with a null reference.
            row.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!.Term = term;
            // The cast comes before the division, so both parts are whole numbers: 75 gives 75 /
            // 60 = 1 and 75 % 60 = 15, written 01:15.
            row.Transform.Find("Time")!.SceneObject.GetComponent<Label>()!.Text = $"{(int)left / 60:00}:{(int)left % 60:00}";
            row.Transform.Find("Progress")!.SceneObject.GetComponent<Slider>()!.SetValueWithoutNotify(done);
        }
    }

    /// <summary>The row template of the repairs list, kept switched off.</summary>
    private static Image RepairRow(Transform parent)
    {
        var row = Widgets.Image(parent, "Row template", color: Theme.PaperShade, cornerRadius: Theme.RadiusControl);
        row.RectTransform.SizeDelta = new Vector2(0f, 72f);
        var icon = Widgets.Image(row.Transform, "Icon", color: Theme.TractorOrange, cornerRadius: Theme.RadiusSmall);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(Theme.SpaceM, 0f), new Vector2(44f, 44f));
        var wrench = Widgets.Label(icon.Transform, "Glyph", Theme.IconGear, Theme.TextTitle, Color.White, TextAnchor.MiddleCenter);
        wrench.RectTransform.Stretch();
        var name = Widgets.Label(row.Transform, "Name", "", Theme.TextBody, Theme.Ink, bold: true);
        name.Wrap = false;
        // In the 72-high row the insets of 8 and 36 leave the name 28 units, ending at 36. The
        // progress bar starts at 44 and is 72 - 44 - 14 = 14 high, so the lines don't touch.
        name.RectTransform.Stretch(68f, 8f, 84f, 36f);
        var time = Widgets.Label(row.Transform, "Time", "", Theme.TextBody, Theme.InkSoft, TextAnchor.MiddleRight);
        time.RectTransform.Stretch(260f, 8f, Theme.SpaceM, 36f);
        var progress = Widgets.Bar(row.Transform, "Progress", 0f, 1f, 0f);
        progress.TrackColor = Theme.Edge;
        progress.RectTransform.Stretch(68f, 44f, Theme.SpaceM, 14f);
        row.SceneObject.SetActive(false);
        return row;
    }

    private static void Controls(Transform root)
    {
        var stick = Widgets.Joystick(root, "Joystick");
        // Anchored to the bottom left corner, so the negative offset lifts the stick 16 above the
        // edge.
        stick.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -16f), new Vector2(160f, 160f));

        var touchArea = Widgets.Image(root, "Touch area", color: Theme.Dusk.WithAlpha(0.25f), cornerRadius: Theme.RadiusPanel);
        // Repeats the left edge and width of the Repairs column, 872 and 392, to line up beneath
        // it. The tip does the same with 428 and 424 from Settings.
        touchArea.RectTransform.Place(Vector2.Zero, new Vector2(872f, BottomTop), new Vector2(392f, 160f));
        touchArea.BorderWidth = Theme.BorderWidth;
        touchArea.BorderColor = Theme.Paper.WithAlpha(0.6f);
        Widgets.TouchField(touchArea.Transform, "Touch field");
        var hint = Widgets.Label(touchArea.Transform, "Hint", "", Theme.TextBody, Theme.Paper, TextAnchor.MiddleCenter, bold: true);
        hint.Term = "gallery-touch";
        hint.RectTransform.Stretch(Theme.SpaceL, 0f, Theme.SpaceL, 0f);

        var tip = Widgets.Panel(root, "Tip", Theme.Dusk);
        tip.RectTransform.Place(Vector2.Zero, new Vector2(428f, BottomTop), new Vector2(424f, 160f));
        var text = Widgets.Label(tip.Transform, "Text", "", Theme.TextBody, Theme.Paper);
        text.Term = "gallery-tip";
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform.Stretch(Theme.SpaceXl, Theme.SpaceL, Theme.SpaceXl, Theme.SpaceL);
    }

    /// <summary>
    /// Sets the term on the label of the child named "Caption". A control without such a child or
    /// label comes back unchanged and without an error. Returning the same T lets callers go on to
    /// size or disable the control in one expression.
    /// </summary>
    private static T Caption<T>(T control, string term) where T : Selectable
    {
        if (control.Transform.Find("Caption")?.SceneObject.GetComponent<Label>() is { } caption) caption.Term = term;
        return control;
    }

    /// <summary>A soft late-afternoon sky over rolling fields, drawn in code.</summary>
    private static Texture Backdrop()
    {
        // Paints from back to front per pixel: sky, sun, far hill, near field, each able to cover
        // the one before. Here v grows upwards, since the hills fill the low values and the sky
        // the high ones.
        const int width = 320, height = 180;
        var texture = new Texture(width, height, "Gallery backdrop") { Repeat = false };
        var skyTop = new Color(0.45f, 0.66f, 0.88f);
        var skyLow = new Color(0.98f, 0.86f, 0.66f);
        var far = new Color(0.5f, 0.66f, 0.36f);
        var near = new Color(0.36f, 0.55f, 0.24f);
        var wheat = new Color(0.9f, 0.74f, 0.38f);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            float u = x / (float)width, v = y / (float)height;
            // The sky blend starts at v = 0.35 and is complete at 1. The clamp is needed because a
            // negative base with the power 0.8 would give NaN.
            var color = Color.Lerp(skyLow, skyTop, MathF.Pow(MathF.Max(0f, (v - 0.35f) / 0.65f), 0.8f));
            // Distance from the sun's centre at (0.78, 0.62). The factor 3.2 is close to (320 /
            // 180) squared, about 3.16, which keeps the glow round on the wide picture. It fades
            // out at a distance of 1 / 9, about 20 pixels vertically.
            var sun = MathF.Sqrt((u - 0.78f) * (u - 0.78f) * 3.2f + (v - 0.62f) * (v - 0.62f));
            color = Color.Lerp(color, new Color(1f, 0.95f, 0.78f), MathF.Max(0f, 1f - sun * 9f));
            var farHill = 0.36f + 0.05f * MathF.Sin(u * 7f + 1f) + 0.02f * MathF.Sin(u * 19f);
            var nearHill = 0.24f + 0.06f * MathF.Sin(u * 4.3f + 2.4f);
            if (v < farHill) color = Color.Lerp(far, skyLow, 0.25f);
            // Slanted stripes come from the parity of a truncated sum. At v = 0.1, u = 0.5 gives
            // 12 + 4 = 16, even and plain green; u = 0.55 gives 17.2, cut to 17, odd and mixed
            // with wheat.
            if (v < nearHill) color = ((int)(u * 24f + v * 40f) % 2 == 0) ? near : Color.Lerp(near, wheat, 0.5f);
            texture.SetPixel(x, y, color);
        }
        // Called once, after the loops have set all 57,600 pixels.
        texture.Apply();
        return texture;
    }

    /// <summary>The immediate-mode pass: a frame-time readout in the top-left corner.</summary>
    private sealed class FrameReadout : Component
    {
        /// <summary>
        /// The smoothed frame time in seconds. It starts at 0, so the first readings climb towards
        /// the real value.
        /// </summary>
        private float deltaTime;

        /// <summary>
        /// Moves a tenth of the way to the latest frame time, so single spikes are damped: at a
        /// steady 16.7 ms the value goes 1.67, 3.17 and so on. Unscaled time keeps the reading
        /// independent of the game's time scale.
        /// </summary>
        protected override void Update() => deltaTime += (Engine.Time.UnscaledDeltaTime - deltaTime) * 0.1f;

        protected override void OnGui()
        {
            // Two percent of the screen height in whole pixels: 720 * 2 / 100 gives 14. It serves
            // as both line height and font size.
            var height = (int)Engine.Input.ScreenSize.Y * 2 / 100;
            // The floor of 0.0001 prevents a division by zero while the average is still 0, and
            // caps the shown rate at 10000. An average of 0.0167 reads 16.7 ms and 60 fps.
            var text = $"{deltaTime * 1000f:0.0} ms ({1f / MathF.Max(deltaTime, 1e-4f):0.} fps)";
            Gui.Label(Engine, new Rect(4f, 2f, Engine.Input.ScreenSize.X, height), text, new GuiStyle { FontSize = height, Bold = true, Color = Color.Green });
        }
    }
}
