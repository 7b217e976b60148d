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
        scenes.Register(SceneNames.Map01, StandInScenes.Farm("farms/farm01", "Farm01"));
        scenes.Register(SceneNames.Map02, StandInScenes.Farm("farms/farm02", "Farm02"));
        scenes.Register(SceneNames.Map03, StandInScenes.Farm("farms/farm03", "Farm03"));
        scenes.Register(SceneNames.Map04, StandInScenes.Farm("farms/farm04", "Farm04"));
        foreach (var (model, scene) in SceneController.RepairScenes) scenes.Register(scene, RepairScenes.Build(model));
        scenes.Register(SceneNames.AgrotechnicStarter, RepairScenes.Build(RepairScenes.StarterModel));
    }
}
