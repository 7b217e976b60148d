using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>A short note under the reticle, such as that the aimed piece is out of reach; it hides itself after a moment.</summary>
public sealed class WorkNote : Component
{
    /// <summary>Seconds a note stays up unless it is given its own.</summary>
    public const float Seconds = 1.5f;

    public float seconds = Seconds;

    private float left;

    public void Show()
    {
        left = seconds;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        left -= Engine.Time.UnscaledDeltaTime;
        if (left <= 0f) SceneObject.SetActive(false);
    }
}
