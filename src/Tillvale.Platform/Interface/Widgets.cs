using System.Numerics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// Builds interface objects in the game's look, for the code that builds scenes. Each call makes an
/// object under <c>parent</c> with its <see cref="RectTransform"/> and returns the main component; place it
/// with <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>, or put it in a list.
/// </summary>
public static class Widgets
{
    /// <summary>A screen root that covers the window.</summary>
    public static Canvas Canvas(Engine engine, string name, int sortOrder = 0)
    {
        var root = engine.Create(name);
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle, to group and place other widgets.</summary>
    public static RectTransform Rect(Transform parent, string name) => Create(parent, name);

    /// <summary>A floating panel: paper-coloured, rounded, with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null)
    {
        var image = Create(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color ?? Theme.Paper;
        image.CornerRadius = Theme.RadiusPanel;
        image.DropShadow = true;
        return image;
    }

    /// <summary>A picture, or a plain rectangle when <paramref name="texture"/> is null.</summary>
    public static Image Image(Transform parent, string name, ITexture? texture = null, Color? color = null, float cornerRadius = 0f)
    {
        var image = Create(parent, name).SceneObject.AddComponent<Image>();
        image.Texture = texture;
        image.Color = color ?? Color.White;
        image.CornerRadius = cornerRadius;
        image.PreserveAspect = texture is not null;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, float fontSize = Theme.TextBody, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = Create(parent, name).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Theme.Ink;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred caption; <paramref name="style"/> defaults to the accent style.</summary>
    public static Button Button(Transform parent, string name, string text, Action? onClick = null, ColorBlock? style = null)
    {
        var rect = Create(parent, name);
        rect.SizeDelta = new Vector2(220f, Theme.ButtonHeight);
        var colors = style ?? Theme.Primary;
        var background = rect.SceneObject.AddComponent<Image>();
        background.CornerRadius = Theme.RadiusControl;
        background.DropShadow = true;
        var button = rect.SceneObject.AddComponent<Button>();
        button.Colors = colors;
        button.TargetGraphic = background;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var caption = Label(rect.Transform, "Caption", text, Theme.TextButton, colors.Text, TextAnchor.MiddleCenter, bold: true);
        caption.Wrap = false;
        caption.RectTransform.Stretch(Theme.SpaceM, Theme.SpaceXs, Theme.SpaceM, Theme.SpaceXs);
        return button;
    }

    /// <summary>A check box with a caption; in a <paramref name="group"/> it acts as one of a set of choices.</summary>
    public static Toggle Toggle(Transform parent, string name, string text, ToggleGroup? group = null, bool isOn = false)
    {
        var rect = Create(parent, name);
        rect.SizeDelta = new Vector2(260f, Theme.ControlHeight);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Colors = Theme.Field;
        var box = Image(rect.Transform, "Box", color: Color.White, cornerRadius: Theme.RadiusSmall);
        box.BorderWidth = Theme.BorderWidth;
        box.BorderColor = Theme.Edge;
        box.RaycastTarget = false;
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(Theme.CheckboxSize, Theme.CheckboxSize));
        toggle.TargetGraphic = box;
        var mark = Image(box.Transform, "Checkmark", color: Theme.Accent, cornerRadius: Theme.RadiusSmall);
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        var tick = Label(mark.Transform, "Tick", Theme.IconCheck, Theme.TextBody, Theme.OnAccent, TextAnchor.MiddleCenter);
        tick.RectTransform.Stretch();
        tick.ShrinkToFit = false;
        toggle.Checkmark = mark;
        var caption = Label(rect.Transform, "Caption", text);
        caption.Wrap = false;
        caption.RectTransform.Stretch(Theme.CheckboxSize + Theme.SpaceM);
        toggle.SetIsOnWithoutNotify(isOn);
        mark.SceneObject.SetActive(isOn);
        toggle.Group = group;
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var rect = Create(parent, name);
        rect.SizeDelta = new Vector2(320f, Theme.ControlHeight);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A slider that only shows a value: no handle, not interactable.</summary>
    public static Slider Bar(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f, Color? fill = null)
    {
        var bar = Slider(parent, name, min, max, value);
        bar.ShowHandle = false;
        bar.Interactable = false;
        bar.FillColor = fill ?? Theme.Accent;
        return bar;
    }

    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, int value = 0)
    {
        var rect = Create(parent, name);
        rect.SizeDelta = new Vector2(260f, Theme.ControlHeight);
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(options);
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    public static TextInput TextInput(Transform parent, string name, string placeholder = "")
    {
        var rect = Create(parent, name);
        rect.SizeDelta = new Vector2(320f, Theme.ControlHeight);
        var input = rect.SceneObject.AddComponent<TextInput>();
        input.Placeholder = placeholder;
        return input;
    }

    public static Joystick Joystick(Transform parent, string name)
    {
        var rect = Create(parent, name);
        rect.SizeDelta = new Vector2(Theme.JoystickRadius * 2f, Theme.JoystickRadius * 2f);
        return rect.SceneObject.AddComponent<Joystick>();
    }

    /// <summary>An invisible area that reports presses and drags, stretched over its parent.</summary>
    public static TouchField TouchField(Transform parent, string name)
    {
        var rect = Create(parent, name);
        rect.Stretch();
        return rect.SceneObject.AddComponent<TouchField>();
    }

    /// <summary>A scrolling list: a clipped view with a <paramref name="content"/> child that holds the rows and fits them.</summary>
    public static ScrollView ScrollList(Transform parent, string name, out ListLayout content, bool vertical = true)
    {
        var rect = Create(parent, name);
        var view = rect.SceneObject.AddComponent<ScrollView>();
        view.Vertical = vertical;
        view.Horizontal = !vertical;
        var inner = Create(rect.Transform, "Content");
        if (vertical)
        {
            inner.AnchorMin = Vector2.Zero;
            inner.AnchorMax = new Vector2(1f, 0f);
            inner.Pivot = Vector2.Zero;
            inner.SizeDelta = Vector2.Zero;
            content = inner.SceneObject.AddComponent<VerticalList>();
        }
        else
        {
            inner.AnchorMin = Vector2.Zero;
            inner.AnchorMax = new Vector2(0f, 1f);
            inner.Pivot = Vector2.Zero;
            inner.SizeDelta = Vector2.Zero;
            content = inner.SceneObject.AddComponent<HorizontalList>();
        }
        content.FitContent = true;
        view.Content = inner;
        return view;
    }

    private static RectTransform Create(Transform parent, string name) =>
        parent.SceneObject.Engine.Create(name, parent).AddComponent<RectTransform>();
}
