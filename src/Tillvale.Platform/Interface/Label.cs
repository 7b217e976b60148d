using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>
/// A text label. With <see cref="RichText"/> on, colour and bold tags (<c>&lt;color=lime&gt;…&lt;/color&gt;</c>)
/// colour parts of the text, named colours in the theme's tone that reads on the label's surface. A label with a <see cref="Term"/> shows that term's translation and reads it
/// again whenever the language changes. A label that does not fit shrinks its type a little before it overflows.
/// The label keeps its laid-out text and lays it out again only when what it depends on changes.
/// </summary>
public class Label : Graphic
{
    private string term = "";
    private bool listening;
    private bool laidOut;
    private LayoutKey layoutKey;
    private TextCommand? layout;

    public string Text = "";

    /// <summary>Type size in reference units.</summary>
    public float FontSize = Theme.TextBody;

    public bool Bold;
    public TextAnchor Alignment = TextAnchor.MiddleLeft;
    public bool Wrap = true;
    public bool RichText = true;

    /// <summary>Lets the type shrink (down to <see cref="Theme.MinimumFitScale"/>) so the text fits its rectangle.</summary>
    public bool ShrinkToFit = true;

    public Label()
    {
        RaycastTarget = false;
        Color = Theme.Ink;
    }

    /// <summary>The localization term shown, or "" for a label whose text is set directly.</summary>
    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            Retranslate();
        }
    }

    /// <summary>The text as styled spans, in the label's colour.</summary>
    public List<TextSpan> Spans() => RichText ? Interface.RichText.Parse(Text, CurrentColor, Bold, themeTones: true) : [new TextSpan(Text, CurrentColor, Bold)];

    /// <summary>The height the text needs at the label's width, in reference units.</summary>
    public float PreferredHeight()
    {
        var scale = RectTransform.Scale;
        var measurer = System.Measurer;
        return TextLayout.PreferredHeight(Spans(), ScreenRect.Width, FontSize * scale, Wrap, measurer) / scale;
    }

    /// <summary>The width the text needs on one line, in reference units.</summary>
    public float PreferredWidth()
    {
        var scale = RectTransform.Scale;
        return TextLayout.PreferredWidth(Spans(), FontSize * scale, System.Measurer) / scale;
    }

    protected override void OnEnable()
    {
        if (!listening)
        {
            Engine.Localization.LanguageChanged += Retranslate;
            listening = true;
        }
        Retranslate();
    }

    /// <summary>A copy listens for itself once it is enabled.</summary>
    protected override void OnCopied(Scenes.Component template) => listening = false;

    protected override void OnDisable()
    {
        if (!listening) return;
        Engine.Localization.LanguageChanged -= Retranslate;
        listening = false;
    }

    protected internal override void Emit(DrawContext context)
    {
        if (Text.Length == 0) return;
        var key = new LayoutKey(Text, RichText, CurrentColor, Bold, FontSize * context.Scale, ScreenRect, Alignment, Wrap, ShrinkToFit,
            context.Alpha, context.Measurer);
        if (!laidOut || key != layoutKey)
        {
            layout = Layout(key.PixelSize, key.Rect, context);
            layoutKey = key;
            laidOut = true;
        }
        if (layout is not null) context.List.Add(layout);
    }

    private TextCommand? Layout(float size, Rect rect, DrawContext context)
    {
        var spans = Spans();
        if (ShrinkToFit)
        {
            var smallest = size * Theme.MinimumFitScale;
            while (size > smallest && !Fits(spans, rect, size, context.Measurer)) size = MathF.Max(smallest, size - 1f);
        }
        var command = context.Faded(TextLayout.Layout(spans, rect, size, Alignment, Wrap, context.Measurer));
        return command.Runs.Count > 0 ? command : null;
    }

    private bool Fits(List<TextSpan> spans, Rect rect, float size, ITextMeasurer measurer) => Wrap
        ? TextLayout.PreferredHeight(spans, rect.Width, size, wrap: true, measurer) <= rect.Height + 0.5f
        : TextLayout.PreferredWidth(spans, size, measurer) <= rect.Width + 0.5f;

    private void Retranslate()
    {
        // A new language may measure differently even where the words stay the same.
        laidOut = false;
        if (term.Length == 0 || IsDestroyed) return;
        if (SceneObject.IsAlive) Text = Engine.Localization.Translate(term);
    }

    /// <summary>Everything the laid-out text depends on.</summary>
    private readonly record struct LayoutKey(string Text, bool RichText, Color Color, bool Bold, float PixelSize, Rect Rect,
        TextAnchor Alignment, bool Wrap, bool ShrinkToFit, float Alpha, ITextMeasurer Measurer);
}
