using System.Runtime.CompilerServices;
using Raylib_cs;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Scenes;

namespace Tillvale.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib: a source's Play (re)starts its sound, its end
/// or Stop stops it, looping sources start again when their sound runs out, and the volume follows
/// the source and its mixer group every frame. Without a sound device the game stays silent and
/// says so once.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private readonly bool ready;
    private readonly ConditionalWeakTable<AudioClip, ClipSound> clips = new();
    private readonly List<ClipSound> loaded = new();
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);

    public RaylibAudio(Platform.Services.Log log)
    {
        // raylib reports a missing device in several lines of its own; one line of ours says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready) log.Warning("No audio device: the game runs silent.");
    }

    public void Update(Engine engine)
    {
        if (!ready) return;
        seen.Clear();
        foreach (var source in AudioSources.Of(engine))
        {
            seen.Add(source);
            if (source.Clip is null) continue;
            if (!voices.TryGetValue(source, out var voice) || voice.Clip != source.Clip)
            {
                if (voice is not null) Stop(voice);
                voice = new Voice(source.Clip, Raylib.LoadSoundAlias(SoundOf(source.Clip)));
                voices[source] = voice;
            }
            Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
            if (!source.IsPlaying)
            {
                if (Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
            }
            else if (voice.PlayCount != source.PlayCount || (source.Loop && !Raylib.IsSoundPlaying(voice.Sound)))
                Raylib.PlaySound(voice.Sound);
            voice.PlayCount = source.PlayCount;
        }
        foreach (var gone in voices.Keys.Where(s => !seen.Contains(s)).ToList())
        {
            Stop(voices[gone]);
            voices.Remove(gone);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var voice in voices.Values) Stop(voice);
        voices.Clear();
        foreach (var clip in loaded) Raylib.UnloadSound(clip.Sound);
        loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Stop(Voice voice)
    {
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    private Sound SoundOf(AudioClip clip) => clips.GetValue(clip, c =>
    {
        var samples = c.Samples;
        var wave = new Wave
        {
            SampleCount = (uint)c.Frames,
            SampleRate = (uint)c.SampleRate,
            SampleSize = 16,
            Channels = (uint)c.Channels,
            Data = Raylib.MemAlloc((uint)(samples.Length * sizeof(short))),
        };
        var pcm = (short*)wave.Data;
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var sound = new ClipSound(Raylib.LoadSoundFromWave(wave));
        Raylib.UnloadWave(wave);
        loaded.Add(sound);
        return sound;
    }).Sound;

    private sealed record ClipSound(Sound Sound);

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;
        public Sound Sound { get; } = sound;
        public int PlayCount { get; set; } = -1;
    }
}
