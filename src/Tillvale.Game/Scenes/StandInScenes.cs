/*
 * Builds a simple farm scene: a backdrop, the farm's managers, the in-game bar and a card with one
 * button per machine model. Farm binds an asset and an id into a scene builder; BuildFarm then
 * creates the managers, calls InGame for the save and bar, and lays out the card. A machine button
 * stores its model in the preferences and asks the local game manager to open the repair scene.
 */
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
/// Scenes that stand in for the farms until those are built: each has the in-game bar, the save
/// and economy, and the buttons that lead on.
/// </summary>
public static class StandInScenes
{
    public static readonly Vector2 CardSize = new(640f, 420f);

    /// <summary>Where the farm card's machine buttons begin.</summary>
    public const float MachinesTop = 176f;

    public static SceneBuilder Farm(string farmAsset, string farmId) => engine => BuildFarm(engine, farmAsset, farmId);

    /// <summary>
    /// An iterator, so nothing is created until the returned sequence is stepped through.
    /// </summary>
    private static IEnumerable<float> BuildFarm(Engine engine, string farmAsset, string farmId)
    {
        Backdrop.Build(engine, Palette.TractorGreen);
        var farm = GameContent.Farm(engine, farmAsset);
        var manager = engine.Create("Farm Manager").AddComponent<FarmManager>();
        manager.farmProfile = farm;
        manager.farmId = farmId;
        var local = engine.Create("Local Game Manager").AddComponent<LocalGameManager>();
        // The controller is looked up when the button is pressed, not while the scene is being
        // built.
        InGame(engine, back: () => Controller(engine)?.LoadFarm(SceneNames.MapSelection), backTerm: "hud-map");
        yield return 0.5f;
        var canvas = Widgets.Canvas(engine, "Farm");
        var models = SceneController.RepairScenes.Keys.ToList();
        // Rounds up so an odd model gets its own row: five models make (5 + 1) / 2 = 3 rows. The
        // card's height grows with this count.
        var rows = (models.Count + 1) / 2;
        var card = Screens.Card(canvas.Transform, "Farm", "farm-title", new Vector2(CardSize.X, MachinesTop + rows * (Theme.ButtonHeight + Theme.SpaceM) + Theme.SpaceXl));
        Widgets.Label(card.Transform, "Name", farm.name, Theme.TextTitle, alignment: TextAnchor.MiddleCenter)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 84f), new Vector2(560f, 44f));
        Screens.Text(card.Transform, "Machines", "farm-repair-machine", Theme.TextBody, TextAnchor.MiddleCenter)
            .RectTransform.Place(Screens.TopCentre, new Vector2(0, 132f), new Vector2(560f, 32f));
        // One button per machine model: it stores the model and opens that machine's repair scene.
        var width = (CardSize.X - 2 * Theme.SpaceXl - Theme.SpaceM) / 2f;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            // The remainder picks the column and the whole-number division the row: i = 3 lands in
            // column 1, row 1.
            var x = Theme.SpaceXl + i % 2 * (width + Theme.SpaceM);
            var y = MachinesTop + i / 2 * (Theme.ButtonHeight + Theme.SpaceM);
            Screens.Button(card.Transform, model, model, () =>
            {
                engine.Prefs.SetString(LocalGameManager.CurrentModelKey, model);
                local.LoadAgrotechnicScene();
            }, Theme.Secondary).RectTransform.Place(Screens.TopLeft, new Vector2(x, y), new Vector2(width, Theme.ButtonHeight));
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

    /// <summary>
    /// Returns the controller only while it is live. Otherwise it logs an error and gives null,
    /// which the caller's ?. turns into a press without effect.
    /// </summary>
    private static SceneController? Controller(Engine engine)
    {
        if (Live(SceneController.instance)) return SceneController.instance;
        engine.Log.Error("No scene controller: the button does nothing.");
        return null;
    }
}
