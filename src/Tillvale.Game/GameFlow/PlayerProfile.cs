using Tillvale.Platform.Scenes;
using static Tillvale.Platform.Scenes.Liveness;

namespace Tillvale.Game.GameFlow;

/// <summary>The one holder, kept across scene loads, through which every scene reaches the player's profile.</summary>
public sealed class PlayerProfile : Component
{
    public const string HolderTag = "Player Profile";

    public static PlayerProfile? Instance;

    public Profile profile = new();

    protected override void Awake()
    {
        if (Live(Instance) && Instance != this)
        {
            Destroy();
            return;
        }
        Instance = this;
        Engine.KeepAcrossLoads(SceneObject);
    }

    public float GetCash() => profile.cash;

    /// <summary>Sets the cash in memory only; the next economy refresh or the quit saves it.</summary>
    public void SetCash(float value) => profile.cash = value;
}
