/*
 * Checks decibel conversion, mixer groups, source playback and clip data without an audio device.
 * Playback tests build a HeadlessHost, attach an AudioSource to an object, and advance time by
 * stepping the host, so a clip ends only as simulated seconds pass. Clip tests need no host unless
 * a source plays the clip. Two of them build the clip from a delegate, where the length comes from
 * the declared frame count and the samples arrive later.
 */
using Tillvale.Platform.Audio;
using Tillvale.Platform.Hosting;

namespace Tillvale.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The rows fit gain = 10^(dB/20): -20 dB gives 10^-1 = 0.1. Comparison is to three decimals,
    /// so -80 dB, 0.0001 by the formula, counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsBecomeAmplitude(float decibels, float gain) => Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 3);

    [Fact]
    public void TheMixerScalesItsGroupsSourcesByItsExposedParameters()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("main", "bgm_volume", "sfx_volume");
        var music = mixer.CreateGroup("music", "bgm_volume");
        // Only names passed to the mixer's constructor can be set. An unknown name or NaN returns
        // false instead of throwing, whereas a group bound to an unknown parameter throws.
        Assert.False(mixer.SetFloat("master", -3f));
        Assert.False(mixer.SetFloat("bgm_volume", float.NaN));
        Assert.True(mixer.SetFloat("bgm_volume", -20f));
        Assert.True(mixer.GetFloat("bgm_volume", out var db));
        Assert.Equal(-20f, db);
        Assert.Throws<ArgumentException>(() => mixer.CreateGroup("x", "nope"));

        var source = host.Engine.Create("radio").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Output = music;
        // The source's own 0.5 is multiplied by the group's gain, 0.1 at -20 dB, giving 0.05.
        // Without an output the volume stands alone.
        Assert.Equal(0.05f, source.EffectiveVolume, 4);
        source.Output = null;
        Assert.Equal(0.5f, source.EffectiveVolume);
    }

    [Fact]
    public void ASourcePlaysUntilItsClipRunsOutUnlessItLoops()
    {
        using var host = new HeadlessHost();
        // 1000 samples at 1000 per second last one second: still playing after 0.5 s, finished
        // after 1.1 s.
        var clip = new AudioClip("beep", new float[1000], 1000);
        var source = host.Engine.Create("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        host.Step();
        source.Play();
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.5f);
        Assert.True(source.IsPlaying);
        host.RunSeconds(0.6f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.RunSeconds(2.5f);
        Assert.True(source.IsPlaying);
        // PlayCount counts calls to Play, not passes through the clip: 2.5 s of looping adds
        // nothing to the two starts.
        Assert.Equal(2, source.PlayCount);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, AudioSources.Of(host.Engine));
    }

    [Fact]
    public void PlayWithoutAClipIsRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var source = host.Engine.Create("mute").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayCount);
    }

    [Fact]
    public void AClipMustHoldWholeFrames()
    {
        // Three samples over two channels would be one and a half frames.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 8000, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("none", [], 0));
        // 8000 samples in two channels are 4000 frames, which last 0.5 s at 8000 frames per
        // second.
        Assert.Equal(0.5f, new AudioClip("stereo", new float[8000], 8000, channels: 2).Length);
    }

    [Fact]
    public async Task AClipMadeOnAWorkerKnowsItsLengthAtOnceAndIsWholeWhenRead()
    {
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("hum", 4000, () =>
        {
            release.Wait();
            return Enumerable.Range(0, 8000).Select(i => i / 8000f).ToArray();
        }, 8000, channels: 2);
        // The worker is still held: the length is known without it, so a source can play the clip at once.
        Assert.Equal(4000, clip.Frames);
        Assert.Equal(0.5f, clip.Length);
        using var host = new HeadlessHost();
        var source = host.Engine.Create("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        host.Step();
        source.Play();
        Assert.True(source.IsPlaying);

        // A read before the worker is done waits for the whole clip.
        var reading = Task.Run(() => clip.Samples);
        // The delegate blocks on this event, so it must be set before the read is awaited; the
        // other way round, the test would hang.
        release.Set();
        var samples = await reading;
        Assert.Equal(8000, samples.Length);
        Assert.Equal(0.5f, samples[4000]);
        Assert.Same(samples, clip.Samples);
    }

    [Fact]
    public void AWorkerThatMakesTheWrongNumberOfSamplesIsReportedWhenTheyAreRead()
    {
        // The constructor accepts this clip because the count can be checked only once the
        // delegate has run: 100 mono frames need 100 samples and 50 arrive. A negative frame count
        // needs no samples to be judged, so it throws at construction.
        var clip = new AudioClip("short", 100, () => new float[50], 1000);
        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'short'", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("negative", -1, () => [], 1000));
    }
}
