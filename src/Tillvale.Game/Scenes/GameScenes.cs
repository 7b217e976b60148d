using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, in build order.</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        foreach (var name in SceneNames.BuildOrder)
            engine.Scenes.Register(name, name == SceneNames.Gate ? BuildGate : Placeholder(name));
    }

    /// <summary>Until the gate has its screens, it goes straight on to the main menu.</summary>
    private static IEnumerable<float> BuildGate(Engine engine)
    {
        engine.Create(SceneNames.Gate).AddComponent<OpenNextScene>();
        yield break;
    }

    /// <summary>A scene that holds only a root object named after it, until its own content is built.</summary>
    private static SceneBuilder Placeholder(string name) => engine => BuildPlaceholder(engine, name);

    private static IEnumerable<float> BuildPlaceholder(Engine engine, string name)
    {
        engine.Create(name);
        yield break;
    }

    private sealed class OpenNextScene : Component
    {
        protected override void Start() => Engine.Scenes.LoadAsync(1);
    }
}
