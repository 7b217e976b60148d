/*
 * Builds a mixer with its music and effects groups on an engine's first request, then returns that
 * same instance for that engine.
 */
using System.Runtime.CompilerServices;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.GameFlow;

/// <summary>The game's mixer, with the music and sound-effect volumes in decibels, and its two channels.</summary>
public sealed class GameAudio
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, GameAudio> PerEngine = new();

    private GameAudio()
    {
        Mixer = new AudioMixer("Game", SettingsKeys.Music, SettingsKeys.Sound);
        Music = Mixer.CreateGroup("Music", SettingsKeys.Music);
        Effects = Mixer.CreateGroup("Effects", SettingsKeys.Sound);
    }

    /// <summary>
    /// Threads racing on the first call may each run the factory, but one result is stored and
    /// returned to all.
    /// </summary>
    public static GameAudio Of(Engine engine) => PerEngine.GetValue(engine, _ => new GameAudio());

    public AudioMixer Mixer { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Effects { get; }
}
