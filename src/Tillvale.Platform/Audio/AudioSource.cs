using System.Runtime.CompilerServices;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Audio;

/// <summary>
/// Plays a clip: <see cref="Play"/> starts it from the beginning, <see cref="Stop"/> ends it, and
/// <see cref="IsPlaying"/> holds until the clip has run out (never, when looping). The source keeps
/// its own playback time, so headless runs see the same <see cref="IsPlaying"/> as a desktop with sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>0..1, before the mixer group's gain.</summary>
    public float Volume
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group the source plays through; null plays at full level.</summary>
    public AudioMixerGroup? Output { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/>: hosts restart their sound whenever it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The amplitude factor the sound plays at: volume times the group's gain.</summary>
    public float EffectiveVolume => Volume * (Output?.Gain ?? 1f);

    public void Play()
    {
        if (Clip is null)
        {
            Engine.Log.Warning($"{this}: Play without a clip.");
            return;
        }
        IsPlaying = true;
        Time = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    protected override void OnEnable()
    {
        AudioSources.Of(Engine).Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSources.Of(Engine).Remove(this);
    }

    protected override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        Time += Engine.Time.UnscaledDeltaTime;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0f) Time %= Clip.Length;
        else Stop();
    }
}

/// <summary>The enabled audio sources of an engine, for the host that plays them.</summary>
public static class AudioSources
{
    private static readonly ConditionalWeakTable<Engine, List<AudioSource>> PerEngine = new();

    public static List<AudioSource> Of(Engine engine) => PerEngine.GetValue(engine, _ => new List<AudioSource>());
}
