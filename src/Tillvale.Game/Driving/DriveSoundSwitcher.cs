using Tillvale.Platform.Audio;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Driving;

/// <summary>The engine sound of a farm scene: a standard clip on foot, a driving clip in a machine, each restarted when chosen.</summary>
public sealed class DriveSoundSwitcher : Component
{
    public AudioClip? standard;
    public AudioClip? driving;
    public AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>();

    public void SetStandard() => Play(standard);

    public void SetDriving() => Play(driving);

    private void Play(AudioClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        source.Play();
    }
}
