using Tillvale.Platform.Input;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>Pauses and resumes game time, by its button or by Escape when no window is open; while paused the pause frame shows.</summary>
public sealed class PauseButton : Component
{
    public ITexture? pauseSprite;
    public ITexture? playSprite;
    public SceneObject? pauseIndicator;
    public SceneObject? pauseFrame;
    private bool pause;
    private Image? image;

    public bool IsPaused => pause;

    protected override void Awake()
    {
        pause = false;
        image = pauseIndicator?.GetComponent<Image>();
        pauseIndicator?.GetComponent<Button>()?.OnClick.AddListener(Pause);
    }

    protected override void Update()
    {
        // Escape pauses and resumes, unless it belongs to a text field being typed in or it closed a window.
        if (Engine.Input.GetKeyDown(Key.Escape) && Ui.FocusedInput(Engine) is null && !Ui.CancelClosedWindow(Engine)) Pause();
        Engine.Time.TimeScale = pause ? 0f : 1f;
    }

    public void Pause()
    {
        if (pause)
        {
            Engine.Time.TimeScale = 1f;
            pauseFrame?.SetActive(false);
            if (image is not null) image.Texture = playSprite;
            pause = false;
        }
        else
        {
            Engine.Time.TimeScale = 0f;
            pauseFrame?.SetActive(true);
            if (image is not null) image.Texture = pauseSprite;
            pause = true;
        }
    }
}
