using Tillvale.Platform.Rendering;

namespace Tillvale.Platform.Interface;

/// <summary>The colours of a control in each of its states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, Color Text)
{
    /// <summary>A block for a base colour: lighter under the pointer, darker while pressed, grey when disabled.</summary>
    public static ColorBlock From(Color normal, Color text) => new(
        normal,
        Color.Lerp(normal, Color.White, Theme.HighlightAmount).WithAlpha(normal.A),
        Color.Lerp(normal, Color.Black, Theme.PressedAmount).WithAlpha(normal.A),
        Theme.DisabledFill,
        text);
}

/// <summary>
/// The one look of every screen: the palette, the type sizes, the spacing and the control styles.
/// Sizes are in reference units of a 1280 × 720 screen; the interface scales them with the window.
/// </summary>
public static class Theme
{
    // ---- the game's palette (the same colours the scenery is painted in) ----
    public static readonly Color BarnRed = new(0.72f, 0.16f, 0.12f);
    public static readonly Color WheatGold = new(0.93f, 0.76f, 0.36f);
    public static readonly Color TractorGreen = new(0.2f, 0.56f, 0.22f);
    public static readonly Color TractorOrange = new(0.95f, 0.5f, 0.12f);
    public static readonly Color SkyBlue = new(0.4f, 0.64f, 0.9f);
    public static readonly Color SoilBrown = new(0.45f, 0.31f, 0.2f);

    /// <summary>The single accent of the interface: primary buttons, fills, checks, focus.</summary>
    public static readonly Color Accent = TractorGreen;

    // ---- interface neutrals, warm to sit with the palette ----
    public static readonly Color Paper = Color.FromBytes(0xFB, 0xF5, 0xE8);
    public static readonly Color PaperShade = Color.FromBytes(0xF0, 0xE5, 0xCF);
    public static readonly Color Edge = Color.FromBytes(0xDD, 0xCB, 0xA9);
    public static readonly Color Ink = Color.FromBytes(0x36, 0x29, 0x1E);
    public static readonly Color InkSoft = Color.FromBytes(0x85, 0x6F, 0x58);
    public static readonly Color OnAccent = Color.White;
    public static readonly Color Dusk = Color.FromBytes(0x2B, 0x22, 0x1B, 0xCC);

    /// <summary>An opaque dark surface, where bright status colours (lime, yellow, red) must read.</summary>
    public static readonly Color Night = Color.FromBytes(0x2B, 0x22, 0x1B);
    public static readonly Color DisabledFill = Color.FromBytes(0xCF, 0xC6, 0xB6);
    public static readonly Color Shadow = new(0.12f, 0.08f, 0.04f, 0.22f);
    public static readonly Color Scrim = new(0.1f, 0.07f, 0.04f, 0.45f);

    // ---- type sizes ----
    public const float TextCaption = 16f;
    public const float TextBody = 20f;
    public const float TextButton = 22f;
    public const float TextTitle = 30f;
    public const float TextDisplay = 42f;

    /// <summary>A label that does not fit shrinks down to this share of its size before it overflows.</summary>
    public const float MinimumFitScale = 0.7f;

    // ---- spacing, shapes and sizes ----
    public const float SpaceXs = 4f;
    public const float SpaceS = 8f;
    public const float SpaceM = 12f;
    public const float SpaceL = 16f;
    public const float SpaceXl = 24f;

    public const float RadiusPanel = 18f;
    public const float RadiusControl = 12f;
    public const float RadiusSmall = 8f;
    public const float BorderWidth = 2f;
    public const float ShadowOffset = 4f;

    public const float ControlHeight = 48f;
    public const float ButtonHeight = 56f;
    public const float SliderTrackHeight = 10f;
    public const float SliderHandleRadius = 13f;
    public const float CheckboxSize = 30f;
    public const float ScrollbarWidth = 6f;
    public const float JoystickRadius = 90f;
    public const float JoystickKnobRadius = 38f;

    // ---- behaviour of the controls ----
    public const float HighlightAmount = 0.12f;
    public const float PressedAmount = 0.18f;
    public const float DisabledAlpha = 0.55f;
    public const float CaretBlinkSeconds = 0.53f;
    public const float CaretWidth = 2f;

    /// <summary>Seconds a key held in a text field (Backspace, Delete, the arrows) waits before it repeats.</summary>
    public const float KeyRepeatDelay = 0.45f;

    /// <summary>Repeats a second of a key held in a text field, once it repeats.</summary>
    public const float KeyRepeatRate = 20f;

    /// <summary>Reference units a pointer must travel before a press turns into a drag (and no longer clicks).</summary>
    public const float DragThreshold = 10f;

    /// <summary>Reference units one notch of the mouse wheel scrolls a list.</summary>
    public const float ScrollStep = 48f;

    public const float DropdownRowHeight = 44f;
    public const int DropdownMaxVisibleRows = 6;

    // ---- colour names in rich text ----
    // A named colour in a text is drawn in the theme's tone of it that reads where the text stands: deep
    // tones on the light paper (at least 4.5:1 against it), light ones on the dark panels.
    private static readonly Dictionary<string, (Color OnLight, Color OnDark)> NamedTones = new(StringComparer.OrdinalIgnoreCase)
    {
        ["lime"] = (Color.FromBytes(0x2A, 0x7A, 0x2E), Color.FromBytes(0x9B, 0xDB, 0x72)),
        ["green"] = (Color.FromBytes(0x2A, 0x7A, 0x2E), Color.FromBytes(0x9B, 0xDB, 0x72)),
        ["yellow"] = (Color.FromBytes(0x8F, 0x62, 0x00), WheatGold),
        ["orange"] = (Color.FromBytes(0xA8, 0x4E, 0x0A), Color.FromBytes(0xF5, 0xA5, 0x5C)),
        ["red"] = (BarnRed, Color.FromBytes(0xF2, 0x82, 0x6C)),
        ["magenta"] = (Color.FromBytes(0x9C, 0x2A, 0x7A), Color.FromBytes(0xE8, 0x94, 0xD4)),
        ["lightblue"] = (Color.FromBytes(0x2A, 0x64, 0xA6), Color.FromBytes(0x9C, 0xCA, 0xF4)),
        ["blue"] = (Color.FromBytes(0x2A, 0x64, 0xA6), Color.FromBytes(0x9C, 0xCA, 0xF4)),
    };

    /// <summary>
    /// The theme's tone of a colour <paramref name="name"/> for a text whose own colour is <paramref name="textColor"/>:
    /// light text stands on a dark surface, dark text on a light one. Null for a name the theme has no tone of.
    /// </summary>
    public static Color? ToneOf(string name, Color textColor)
    {
        if (!NamedTones.TryGetValue(name.Trim().Trim('"'), out var tones)) return null;
        var light = 0.2126f * textColor.R + 0.7152f * textColor.G + 0.0722f * textColor.B > 0.5f;
        return light ? tones.OnDark : tones.OnLight;
    }

    // ---- control styles ----
    public static readonly ColorBlock Primary = ColorBlock.From(Accent, OnAccent);
    public static readonly ColorBlock Secondary = ColorBlock.From(PaperShade, Ink);
    public static readonly ColorBlock Danger = ColorBlock.From(BarnRed, OnAccent);
    public static readonly ColorBlock Field = ColorBlock.From(Color.White, Ink);

    // ---- symbols the font carries, for icons where a word would be slow ----
    public const string IconCheck = "\u2714";
    public const string IconClose = "\u2716";
    public const string IconArrowDown = "\u25BC";
    public const string IconArrowUp = "\u25B2";
    public const string IconPlay = "\u25B6";
    public const string IconBack = "\u25C0";
    public const string IconStar = "\u2605";
    public const string IconGear = "\u2699";
    public const string IconWarning = "\u26A0";
    public const string IconDot = "\u25CF";

    /// <summary>The interface font files inside the assets folder.</summary>
    public const string FontFile = "fonts/DejaVuSans.ttf";
    public const string BoldFontFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Sizes in pixels the window rasterises the fonts at; text is drawn from the smallest atlas at least as large.</summary>
    public static readonly int[] FontAtlasSizes = [16, 22, 30, 40, 56, 80];

    /// <summary>The atlas text of <paramref name="size"/> pixels is drawn from: the smallest at least as large, or the largest.</summary>
    public static int FontAtlasFor(float size)
    {
        foreach (var atlas in FontAtlasSizes)
            if (atlas >= size) return atlas;
        return FontAtlasSizes[^1];
    }

    /// <summary>The codepoints every atlas holds: Latin with its Western supplement, Cyrillic, punctuation, currency and the icons.</summary>
    public static int[] FontCodepoints()
    {
        var codes = new List<int>();
        void Range(int first, int last) { for (var c = first; c <= last; c++) codes.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        Range(0x2190, 0x2193);
        codes.AddRange([0x20BD, 0x2116]);
        foreach (var icon in new[] { IconCheck, IconClose, IconArrowDown, IconArrowUp, IconPlay, IconBack, IconStar, IconGear, IconWarning, IconDot })
            codes.Add(char.ConvertToUtf32(icon, 0));
        return codes.Distinct().ToArray();
    }
}
