using Tillvale.Platform.Audio;

namespace Tillvale.Game.Art;

/// <summary>
/// Short sounds made in code: knocks and clanks of work, the roll of a paint roller, interface
/// clicks, a coin, and the loops of an engine idling and driving. Mono, the same for the same seed.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A hammer on wood: a low thump with a short woody body.</summary>
    public static AudioClip Knock(float pitch = 1f, int seed = 1) => Render("knock", 0.22f, seed, (t, noise) =>
    {
        var body = MathF.Sin(MathF.Tau * 180f * pitch * t) * Decay(t, 28f) + MathF.Sin(MathF.Tau * 410f * pitch * t) * 0.4f * Decay(t, 45f);
        return body * 0.8f + noise * Decay(t, 90f) * 0.5f;
    });

    /// <summary>A hammer on metal: bright, slightly out-of-tune partials ringing out.</summary>
    public static AudioClip Clank(float pitch = 1f, int seed = 2) => Render("clank", 0.6f, seed, (t, noise) =>
    {
        var ring = 0f;
        ReadOnlySpan<float> partials = [1f, 2.76f, 5.4f, 8.93f];
        for (var i = 0; i < partials.Length; i++)
            ring += MathF.Sin(MathF.Tau * 520f * pitch * partials[i] * t) * Decay(t, 6f + i * 5f) / (i + 1);
        return ring * 0.6f + noise * Decay(t, 120f) * 0.6f;
    });

    /// <summary>A paint roller: soft filtered noise that swells and fades with a sticky flutter.</summary>
    public static AudioClip PaintRoll(float seconds = 0.7f, int seed = 3)
    {
        var smoothed = 0f;
        return Render("paint roll", seconds, seed, (t, noise) =>
        {
            smoothed += (noise - smoothed) * 0.08f;
            var swell = MathF.Sin(MathF.PI * t / seconds);
            var flutter = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 23f * t);
            return smoothed * 2.2f * swell * flutter;
        });
    }

    /// <summary>An interface click: a tiny bright tick.</summary>
    public static AudioClip Click(int seed = 4) => Render("click", 0.05f, seed, (t, noise) =>
        (MathF.Sin(MathF.Tau * 1800f * t) * 0.6f + noise * 0.4f) * Decay(t, 160f));

    /// <summary>A coin: two bell-like notes a fourth apart.</summary>
    public static AudioClip Coin(int seed = 5) => Render("coin", 0.45f, seed, (t, _) =>
    {
        var note = t < 0.08f ? 988f : 1319f;
        var start = t < 0.08f ? 0f : 0.08f;
        var local = t - start;
        return (MathF.Sin(MathF.Tau * note * t) + 0.3f * MathF.Sin(MathF.Tau * note * 2f * t)) * Decay(local, 9f) * 0.6f;
    });

    /// <summary>A diesel idling: a loop of firing pulses at <paramref name="rpm"/>, seamless when repeated.</summary>
    public static AudioClip EngineIdle(float rpm = 800f, int seed = 6) => EngineLoop("engine idle", rpm, 0.25f, seed);

    /// <summary>An engine pulling: faster pulses and more rumble than idling, also a seamless loop.</summary>
    public static AudioClip DriveHum(float rpm = 1700f, int seed = 7) => EngineLoop("drive hum", rpm, 0.45f, seed);

    private static AudioClip EngineLoop(string name, float rpm, float roughness, int seed)
    {
        // Four cylinders fire twice per two turns: rpm / 30 pulses a second. The loop holds whole pulses.
        var pulsesPerSecond = rpm / 30f;
        // An even count of pulses also holds whole cycles of the half-rate hum.
        var pulses = MathF.Max(8f, 2f * MathF.Round(pulsesPerSecond / 2f));
        var seconds = pulses / pulsesPerSecond;
        var smoothed = 0f;
        return Render(name, seconds, seed, (t, noise) =>
        {
            var phase = t * pulsesPerSecond;
            var pulse = MathF.Exp(-(phase - MathF.Floor(phase)) * 6f);
            smoothed += (noise - smoothed) * 0.2f;
            var hum = MathF.Sin(MathF.Tau * pulsesPerSecond * 0.5f * t) * 0.3f;
            return (pulse * 0.6f + hum + smoothed * roughness) * 0.7f;
        });
    }

    /// <summary>
    /// Samples <paramref name="wave"/>(time, white noise −1..1) over the length, then limits the peak to
    /// 0.9. The sampling runs on a worker thread, so building a scene does not wait for its sounds.
    /// </summary>
    private static AudioClip Render(string name, float seconds, int seed, Func<float, float, float> wave)
    {
        var length = (int)MathF.Ceiling(seconds * SampleRate);
        return new AudioClip(name, length, () =>
        {
            var random = new Random(seed);
            var samples = new float[length];
            var peak = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = wave((float)i / SampleRate, (float)(random.NextDouble() * 2.0 - 1.0));
                peak = MathF.Max(peak, MathF.Abs(samples[i]));
            }
            if (peak > 0.9f)
                for (var i = 0; i < samples.Length; i++) samples[i] *= 0.9f / peak;
            return samples;
        }, SampleRate);
    }

    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);
}
