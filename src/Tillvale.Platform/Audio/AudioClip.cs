namespace Tillvale.Platform.Audio;

/// <summary>
/// A sound in memory: PCM samples −1..1, interleaved by channel. A clip can also be made on a worker
/// thread: its length is known at once, and the first read of its samples waits for the worker.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private Task<float[]>? rendering;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, samples.Length / Math.Max(channels, 1), sampleRate, channels)
    {
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        this.samples = samples;
    }

    /// <summary>A clip of <paramref name="frames"/> sample frames that <paramref name="render"/> makes on a worker thread from now on.</summary>
    public AudioClip(string name, int frames, Func<float[]> render, int sampleRate, int channels = 1)
        : this(name, frames, sampleRate, channels)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "A clip cannot be shorter than nothing.");
        rendering = Task.Run(render);
    }

    private AudioClip(string name, int frames, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        Name = name;
        Frames = frames;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>The samples; for a clip still being made, waits until it is done.</summary>
    public float[] Samples
    {
        get
        {
            if (samples is not null) return samples;
            var made = rendering!.GetAwaiter().GetResult();
            if (made.Length != Frames * Channels)
                throw new InvalidOperationException($"The clip '{Name}' was made with {made.Length} samples instead of {Frames * Channels}.");
            rendering = null;
            return samples = made;
        }
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => Name;
}
