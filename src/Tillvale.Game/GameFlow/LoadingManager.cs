using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.GameFlow;

/// <summary>Holds the loading screen shown while a scene loads; the newest one takes the slot and survives loads.</summary>
public sealed class LoadingManager : Component
{
    public static LoadingManager? Instance;

    public SceneObject? loadingScreen;
    public Slider? loadingSlider;
    public Label? loadingText;

    protected override void Awake()
    {
        Instance = this;
        Engine.KeepAcrossLoads(SceneObject);
    }
}
