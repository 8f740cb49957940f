/*
 * Checks that synthesised sound clips come out with the right length and level and the same
 * samples on each run, and that bad arguments are refused. The two data tables hold delegates
 * instead of finished clips, so the test methods decide when and how often a clip is built. The
 * remaining tests compare two noise seeds and check the peak of an overlapping mix.
 */
using Crowdscope.Engine;

namespace Crowdscope.Engine.Tests;

public class ClipSynthTests
{
    /// <summary>
    /// Each factory creates what it needs inside the lambda. The noise row makes a new
    /// RandomService(5) per call, so a second call starts from the same seed; one shared generator
    /// would carry on with other numbers and break the repeat check.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Clips => new()
    {
        { "tone", () => ClipSynth.Tone("a", 440f, 0.25f, Envelope.Held()), 0.25f },
        { "sweep", () => ClipSynth.Sweep("s", 800f, 200f, 0.4f, Envelope.Percussive(0.1f), Waveform.Saw), 0.4f },
        { "noise", () => ClipSynth.Noise("n", 0.2f, new RandomService(5), Envelope.Percussive(0.05f), lowPassHz: 1000f), 0.2f },
        { "gunshot", () => ClipSynth.Gunshot(), 0.7f },
        { "win", () => ClipSynth.WinJingle(), 0.33f + 1.1f },
        { "loss", () => ClipSynth.LossTone(), 1.6f },
        { "click", () => ClipSynth.Click(), 0.03f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_synthesised_clip_has_its_length_stays_in_range_is_audible_and_repeats_exactly(string what, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(seconds, clip.Length, 1e-3f);
        Assert.Equal(1, clip.Channels);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{what} is silent");
        // A last sample far from zero would be heard as a click when playback stops.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.05f, $"{what} ends abruptly");
        Assert.Equal(clip.Samples, make().Samples);
    }

    [Fact]
    public void Noise_follows_its_seed()
    {
        Assert.NotEqual(ClipSynth.Gunshot(1).Samples, ClipSynth.Gunshot(2).Samples);
    }

    [Fact]
    public void A_loud_mix_is_scaled_down_instead_of_clipping()
    {
        var tone = ClipSynth.Tone("t", 220f, 0.1f, Envelope.Held(), Waveform.Square, 1f);
        // The second tone starts at 0.05 s and lasts 0.1 s, so the mix ends at 0.15 s. While both
        // sound, two full-scale square waves can add up to 2, which has to be scaled until the
        // peak equals Headroom.
        var mix = ClipSynth.Mix("m", new[] { (tone, 0f, 1f), (tone, 0.05f, 1f) });
        Assert.Equal(0.15f, mix.Length, 1e-3f);
        Assert.Equal(ClipSynth.Headroom, mix.Samples.Max(MathF.Abs), 1e-4f);
    }

    public static TheoryData<string, Action> BadInput => new()
    {
        { "negative length", () => ClipSynth.Tone("t", 440f, -1f, Envelope.Held()) },
        { "zero frequency", () => ClipSynth.Tone("t", 0f, 1f, Envelope.Held()) },
        { "zero sample rate", () => ClipSynth.Click(0) },
        { "empty mix", () => ClipSynth.Mix("m", Array.Empty<(AudioClip, float, float)>()) },
        { "mixed rates", () => ClipSynth.Mix("m", new[] { (ClipSynth.Click(), 0f, 1f), (ClipSynth.Click(22050), 0f, 1f) }) },
        { "odd stereo", () => _ = new AudioClip("c", 44100, 2, new float[3]) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_a_clear_argument_error(string what, Action make)
    {
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
