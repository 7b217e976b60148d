namespace Tillvale.Platform.Physics;

/// <summary>The physics world as the engine loop sees it: advanced once per physics step.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the world by <paramref name="seconds"/> and delivers its contact notices.</summary>
    void Step(float seconds);
}
