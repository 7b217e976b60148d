using System.Numerics;
using Tillvale.Game.Art;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.Scenes;

/// <summary>
/// The scene that stands in for the farm map until it is built: the in-game bar, the save and
/// economy, and a travel button per farm.
/// </summary>
public static class StandInScenes
{
    public static readonly Vector2 CardSize = new(640f, 420f);

    public static IEnumerable<float> Map(Engine engine)
    {
        Backdrop.Build(engine, Palette.TractorOrange);
        InGame(engine, back: () => Controller(engine)?.LoadPreviousActiveScene());
        yield return 0.5f;
        var canvas = Widgets.Canvas(engine, "Farm Map");
        var card = Screens.Card(canvas.Transform, "Farms", "map-title", CardSize);
        var top = 90f;
        foreach (var farm in GameContent.Farms(engine))
        {
            var row = Widgets.Rect(card.Transform, farm.name);
            row.Place(Screens.TopCentre, new Vector2(0, top), new Vector2(CardSize.X - 2 * Theme.SpaceXl, Theme.ButtonHeight));
            Widgets.Label(row.Transform, "Name", farm.name, Theme.TextButton, bold: true)
                .RectTransform.Place(Screens.TopLeft, Vector2.Zero, new Vector2(360f, Theme.ButtonHeight));
            var scene = farm.sceneName;
            Screens.Button(row.Transform, "Travel", "map-travel", () => Controller(engine)?.LoadFarm(scene))
                .RectTransform.Place(Screens.TopRight, Vector2.Zero, new Vector2(180f, Theme.ButtonHeight));
            top += Theme.ButtonHeight + Theme.SpaceM;
        }
        yield return 1f;
    }

    /// <summary>The save, the bar with its economy, and the main-menu keeper of an in-game scene.</summary>
    private static void InGame(Engine engine, Action back, string backTerm = "ui-back")
    {
        var profile = GameContent.PlayerProfile(engine);
        engine.Create("Save System").AddComponent<SaveSystem>().farmerProfile = profile;
        engine.Create("Game Manager").AddComponent<GameManager>();
        Hud.Build(engine, profile, back, backTerm);
    }

    private static SceneController? Controller(Engine engine)
    {
        if (Live(SceneController.instance)) return SceneController.instance;
        engine.Log.Error("No scene controller: the button does nothing.");
        return null;
    }
}
