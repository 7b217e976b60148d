/*
 * Assembles the in-game bar in one pass of Build, which keeps no state of its own. The canvas
 * object carries the EconomicManager, GameProfileDisplay and PauseButton components, and each is
 * handed the widgets it works on. After that the components run by themselves, and the caller gets
 * the manager to keep.
 */
using System.Numerics;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>The in-game bar: cash, pause and settings, with the economy's warning windows.</summary>
public static class Hud
{
    public const float BarHeight = 64f;
    /// <summary>
    /// Centred in the 64-unit bar, 52 leaves 6 units above and below.
    /// </summary>
    public const float IconButton = 52f;

    /// <summary>Builds the bar on a new canvas and returns the economy manager wired to its labels and windows.</summary>
    public static EconomicManager Build(Engine engine, Profile profile, Action? back = null, string backTerm = "ui-back")
    {
        var canvas = Widgets.Canvas(engine, "HUD");
        var economy = canvas.SceneObject.AddComponent<EconomicManager>();
        economy.playerProfile = profile;

        var bar = Widgets.Panel(canvas.Transform, "Bar");
        bar.RectTransform.Place(Screens.TopLeft, new Vector2(Theme.SpaceL, Theme.SpaceL), new Vector2(560f, BarHeight));
        // The bar stays above the pause veil, so its pause button, Back and gear keep working while paused.
        bar.SceneObject.AddComponent<InterfaceLayer>().Band = LayerBand.Bar;
        var x = Theme.SpaceM;
        // Without a back action x stays at SpaceM, so the cash label moves into the button's
        // place.
        if (back is not null)
        {
            Screens.Button(bar.Transform, "Back", backTerm, back, Theme.Secondary)
                .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(140f, IconButton), new Vector2(0f, 0.5f));
            x += 140f + Theme.SpaceM;
        }
        // With Back shown, the fixed widths take 140 + 206 + 2 × 52 = 450 of the bar's 560 units,
        // which leaves 110 for all gaps.
        var cash = Widgets.Label(bar.Transform, "Cash", "", Theme.TextTitle, Theme.TractorGreen, TextAnchor.MiddleLeft, bold: true);
        cash.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(206f, IconButton), new Vector2(0f, 0.5f));
        // The text comes from PlayerProfile.Instance on each update, not from the profile passed
        // in here.
        canvas.SceneObject.AddComponent<GameProfileDisplay>().cash = cash;

        var settings = SettingsPanel.Build(engine, canvas.Transform);
        // No close action is given: hiding the veil alone would leave time stopped, so Escape is
        // left to PauseButton, which restores both.
        var pauseFrame = Screens.Overlay(canvas.Transform, "Paused", LayerBand.Veil);
        Screens.Text(pauseFrame.Transform, "Label", "hud-paused", Theme.TextDisplay, TextAnchor.MiddleCenter, bold: true, Theme.Paper)
            .RectTransform.Stretch();
        var pause = canvas.SceneObject.AddComponent<PauseButton>();
        // Shown while paused: "play" to resume; while running: "pause".
        pause.pauseSprite = Icons.Play();
        pause.playSprite = Icons.Pause();
        var pauseIcon = Widgets.Image(bar.Transform, "Pause", pause.playSprite, Color.White, Theme.RadiusControl);
        // One button width plus SpaceM further left than the gear, so a SpaceM gap separates them.
        pauseIcon.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-(IconButton + 2 * Theme.SpaceM), 0), new Vector2(IconButton, IconButton));
        pauseIcon.SceneObject.AddComponent<Button>().TargetGraphic = pauseIcon;
        // PauseButton finds both the Image and the Button on this one object.
        pause.pauseIndicator = pauseIcon.SceneObject;
        pause.pauseFrame = pauseFrame;
        Widgets.Button(bar.Transform, "Settings", Theme.IconGear, settings.Show, Theme.Secondary)
            .RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-Theme.SpaceM, 0), new Vector2(IconButton, IconButton));

        economy.noMoneyWindow = Screens.Warning(canvas.Transform, "No money", "warning-title", "warning-no-money");
        economy.noPaintWindow = Screens.Warning(canvas.Transform, "No paint", "warning-title", "warning-no-paint");
        economy.noSeedsWindow = Screens.Warning(canvas.Transform, "No seeds", "warning-title", "warning-no-seeds");
        return economy;
    }
}
