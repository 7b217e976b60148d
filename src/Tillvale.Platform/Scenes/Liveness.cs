using System.Diagnostics.CodeAnalysis;

namespace Tillvale.Platform.Scenes;

/// <summary>
/// Tests a slot for a live instance rather than a filled one: a reference to an object destroyed
/// with an earlier scene counts as empty. Game code uses it as <c>using static</c>.
/// </summary>
public static class Liveness
{
    public static bool Live([NotNullWhen(true)] SceneObject? sceneObject) => sceneObject is not null && sceneObject.IsAlive;

    public static bool Live([NotNullWhen(true)] Component? component) =>
        component is not null && !component.IsDestroyed && component.SceneObject.IsAlive;

    public static bool Live([NotNullWhen(true)] Transform? transform) => transform is not null && transform.SceneObject.IsAlive;
}
