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
        scenes.Register(SceneNames.MapSelection, StandInScenes.Map);
        scenes.Register(SceneNames.Map01, FarmScenes.Build("farms/farm01"));
        scenes.Register(SceneNames.Map02, FarmScenes.Build("farms/farm02"));
        scenes.Register(SceneNames.Map03, FarmScenes.Build("farms/farm03"));
        scenes.Register(SceneNames.Map04, FarmScenes.Build("farms/farm04"));
        foreach (var (model, scene) in SceneController.RepairScenes) scenes.Register(scene, RepairScenes.Build(model));
        scenes.Register(SceneNames.AgrotechnicStarter, RepairScenes.Build(RepairScenes.StarterModel));
    }
}
