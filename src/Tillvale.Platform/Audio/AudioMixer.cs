namespace Tillvale.Platform.Audio;

/// <summary>
/// Named float parameters in decibels, exposed for the game to set (music and effect volumes), and
/// groups whose sources are scaled by one of them. 0 dB leaves a source as it is; −80 dB or less is
/// silence; a volume means something from −80 dB up to +20 dB.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDecibels = -80f;
    public const float LoudestDecibels = 20f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, params string[] exposedParameters)
    {
        Name = name;
        foreach (var p in exposedParameters) parameters[p] = 0f;
    }

    public string Name { get; }

    public IReadOnlyCollection<string> ParameterNames => parameters.Keys;

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name the mixer does not expose or a value that is not a number.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!parameters.ContainsKey(name) || float.IsNaN(decibels)) return false;
        parameters[name] = decibels;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>A group whose sources are scaled by <paramref name="volumeParameter"/> (none: 0 dB).</summary>
    public AudioMixerGroup CreateGroup(string name, string? volumeParameter = null)
    {
        if (volumeParameter is not null && !parameters.ContainsKey(volumeParameter))
            throw new ArgumentException($"The mixer '{Name}' exposes no parameter '{volumeParameter}'.", nameof(volumeParameter));
        return new AudioMixerGroup(this, name, volumeParameter);
    }

    /// <summary>The amplitude factor of a level in decibels: 10^(dB / 20), 0 at −80 dB and below.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);
}

/// <summary>A mixer channel that sources play through; its volume comes from one mixer parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string? VolumeParameter { get; }

    /// <summary>The amplitude factor the group applies now.</summary>
    public float Gain => VolumeParameter is not null && Mixer.GetFloat(VolumeParameter, out var db) ? AudioMixer.DecibelsToGain(db) : 1f;

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
