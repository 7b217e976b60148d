/*
 * Builds the main menu in one go over the same farmyard as the gate. The player's profile is
 * fetched once and given to both the save system and the economic manager, so the two work on one
 * object. The buttons come from a small table whose actions lead to MainMenuController or to the
 * settings panel, which is built after them.
 */
using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>The main menu over the evening farmyard: new game, continue, settings, quit.</summary>
public static class MainMenuScene
{
    public static readonly Vector2 MenuSize = new(420f, 470f);

    public static IEnumerable<float> Build(Engine engine)
    {
        // One chunk: the gate waits for the menu before anything else, so spreading it over frames only delays it.
        Backdrop.Build(engine, Palette.TractorGreen);

        var profile = GameContent.PlayerProfile(engine);
        engine.Create("Save System").AddComponent<SaveSystem>().farmerProfile = profile;
        var canvas = Widgets.Canvas(engine, "Main Menu");
        canvas.SceneObject.AddComponent<Economy.EconomicManager>().playerProfile = profile;
        var menu = canvas.SceneObject.AddComponent<MainMenuController>();
        // The controller gets the first entry of FarmAssets, so the order of that list matters
        // here.
        menu.farm1 = GameContent.Farm(engine, GameContent.FarmAssets[0]);
        // Declared before the table because the Settings action captures the variable, not its
        // value: it is null while the buttons are made and holds the panel by the time one is
        // clicked.
        SettingsMenu? settings = null;

        var card = Widgets.Panel(canvas.Transform, "Menu");
        card.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), MenuSize);
        Widgets.Label(card.Transform, "Title", "Tillvale", Theme.TextDisplay + 14f, Theme.BarnRed, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 28f), new Vector2(360f, 64f));
        Screens.Text(card.Transform, "Tagline", "menu-tagline", Theme.TextBody, TextAnchor.MiddleCenter, color: Theme.InkSoft)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 92f), new Vector2(360f, 30f));

        // Title and tagline end at 122. The four buttons start at 148, and 148 + 4 × ButtonHeight
        // + 3 × SpaceL must stay within the card's 470; a fifth button needs a taller MenuSize.
        var top = 148f;
        (string Name, string Term, Action Click, ColorBlock Style)[] buttons =
        [
            ("New Game", "menu-new-game", menu.CreateNewGame, Theme.Primary),
            ("Continue", "menu-continue", menu.ContinueGame, Theme.Primary),
            ("Settings", "menu-settings", () => settings?.Show(), Theme.Secondary),
            ("Quit", "menu-quit", menu.CloseGame, Theme.Secondary),
        ];
        foreach (var (name, term, click, style) in buttons)
        {
            var button = Screens.Button(card.Transform, name, term, click, style);
            button.RectTransform.Place(Screens.TopCentre, new Vector2(0, top), new Vector2(320f, Theme.ButtonHeight));
            // Matched by the name in the table, so renaming that entry would leave continueGame
            // unset.
            if (name == "Continue") menu.continueGame = button;
            top += Theme.ButtonHeight + Theme.SpaceL;
        }

        settings = SettingsPanel.Build(engine, canvas.Transform);
        var version = Widgets.Label(canvas.Transform, "Version", "", Theme.TextCaption, Theme.Paper, TextAnchor.LowerRight);
        version.RectTransform.Place(Screens.BottomRight, new Vector2(-Theme.SpaceL, -Theme.SpaceS), new Vector2(200f, 24f));
        canvas.SceneObject.AddComponent<ShowBundleVersion>().txtVersion = version;
        yield return 1f;
    }
}
