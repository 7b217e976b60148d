using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, in build order.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        var scenes = engine.Scenes;
        scenes.Register(SceneNames.Gate, GateScene.Build);
        scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        scenes.Register(SceneNames.MapSelection, MapScene.Build);
        scenes.Register(SceneNames.Map01, FarmScenes.Build("farms/farm01"));
        scenes.Register(SceneNames.Map02, FarmScenes.Build("farms/farm02"));
        scenes.Register(SceneNames.Map03, FarmScenes.Build("farms/farm03"));
        scenes.Register(SceneNames.Map04, FarmScenes.Build("farms/farm04"));
        foreach (var (model, scene) in SceneController.RepairScenes) scenes.Register(scene, RepairScenes.Build(model));
        scenes.Register(SceneNames.AgrotechnicStarter, RepairScenes.Build(RepairScenes.StarterModel));
    }

    /// <summary>
    /// Starts on worker threads what the run's first scene will need, before the engine is made (while
    /// the save opens): the reader of the player's profile and, for a start at the gate, the farmyard
    /// that the gate and the main menu stand in front of.
    /// </summary>
    public static void Prepare(string? sceneName = null)
    {
        GameContent.PrepareReading();
        if (sceneName is null or SceneNames.Gate) Backdrop.Prepare();
    }

    /// <summary>
    /// Starts the run: at the gate, or in <paramref name="sceneName"/> as if the player had travelled
    /// there. A game scene past the gate first gets the lasting services the gate builds (scene
    /// controller, profile holder, loading screen, save notice, sounds, console) and the player's
    /// profile is read from the save, as the main menu's Continue does, so the scene's objects see it
    /// from their creation on. Other scenes (showcases) open as they are.
    /// </summary>
    public static void Start(Engine engine, string? sceneName = null)
    {
        if (sceneName is null or SceneNames.Gate)
        {
            engine.Scenes.Load(SceneNames.Gate);
            return;
        }
        if (SceneNames.All.Contains(sceneName))
        {
            GameServices.Build(engine);
            var loader = engine.Create("Save Loader").AddComponent<SaveSystem>();
            loader.farmerProfile = GameContent.PlayerProfile(engine);
            loader.Load();
            // Its work is done; it goes with the empty first scene and must not load again on its first frame.
            loader.Enabled = false;
        }
        engine.Scenes.Load(sceneName);
    }
}
