/*
 * Builds the hidden settings window in code and wires each control to the SettingsMenu it returns.
 * The controls are stored on that menu, whose Start loads the saved values into them without
 * raising their change events; later changes by the player go through the listeners, which apply
 * and store them.
 */
using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>Builds the settings window: music and sound volume, graphics quality and language.</summary>
public static class SettingsPanel
{
    public static readonly Vector2 Size = new(620f, 470f);
    private const float RowHeight = 64f;
    private const float LabelWidth = 200f;
    private const float ControlWidth = 320f;

    public static SettingsMenu Build(Engine engine, Transform parent)
    {
        // The menu sits on an always-active holder: it applies the stored settings at start even while hidden.
        var holder = Widgets.Rect(parent, "Settings Menu");
        holder.Stretch();
        var menu = holder.SceneObject.AddComponent<SettingsMenu>();
        // Hide looks up the menu's graphics field only when it runs, so the overlay can be
        // assigned to it afterwards.
        var overlay = Screens.Overlay(holder.Transform, "Settings", close: menu.Hide);
        var card = Screens.Card(overlay.Transform, "Card", "settings-title", Size);
        menu.graphics = overlay;
        menu.audioMixer = GameAudio.Of(engine).Mixer;

        // Rows start at 96 and step by 64: 96, 160, 224 and 288.
        var top = 96f;
        // The lower end is 0.0001 rather than zero because the volume goes through a logarithm:
        // 0.0001 gives -80 dB, 1 gives 0 dB.
        menu.sldrMusic = Row(card.Transform, "Music", "settings-music", top, r => Widgets.Slider(r, "Slider", SettingsMenu.MinimumSliderVolume, 1f, 1f));
        menu.sldrMusic.OnValueChanged.AddListener(menu.SetMusicVolume);
        menu.sldrSound = Row(card.Transform, "Sound", "settings-sound", top + RowHeight, r => Widgets.Slider(r, "Slider", SettingsMenu.MinimumSliderVolume, 1f, 1f));
        menu.sldrSound.OnValueChanged.AddListener(menu.SetSoundVolume);
        // Left empty here; the menu fills in the translated level names at start and on each
        // language change.
        menu.ddQuality = Row(card.Transform, "Quality", "settings-quality", top + 2 * RowHeight,
            r => Widgets.Dropdown(r, "Dropdown", []));
        menu.ddQuality.OnValueChanged.AddListener(menu.SetQuality);
        // The order is the stored index, and SetLanguage takes 1 as Russian, so reordering would
        // swap the languages.
        menu.ddLang = Row(card.Transform, "Language", "settings-language", top + 3 * RowHeight,
            r => Widgets.Dropdown(r, "Dropdown", ["English", "Русский"]));
        menu.ddLang.OnValueChanged.AddListener(menu.SetLanguage);

        Screens.Button(card.Transform, "Done", "ui-done", menu.Hide)
            .RectTransform.Place(Screens.BottomCentre, new Vector2(0, -Theme.SpaceXl), new Vector2(200f, Theme.ButtonHeight));
        return menu;
    }

    private static T Row<T>(Transform card, string name, string term, float top, Func<Transform, T> control) where T : Widget
    {
        var row = Widgets.Rect(card, name);
        // The width is the sum of label, gap and control, so SpaceL stays free between the two.
        row.Place(Screens.TopCentre, new Vector2(0, top), new Vector2(LabelWidth + ControlWidth + Theme.SpaceL, Theme.ControlHeight));
        Screens.Text(row.Transform, "Label", term).RectTransform.Place(Screens.TopLeft, Vector2.Zero, new Vector2(LabelWidth, Theme.ControlHeight));
        var widget = control(row.Transform);
        widget.RectTransform.Place(Screens.TopRight, Vector2.Zero, new Vector2(ControlWidth, Theme.ControlHeight));
        return widget;
    }
}
