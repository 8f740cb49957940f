namespace Crowdscope.Engine;

/// <summary>
/// Makes the game's sounds from code, mono at <see cref="DefaultSampleRate"/> unless told: plain
/// tones and glides with an envelope, noise bursts drawn from a seeded random service, mixes, and
/// ready-made effects (a gunshot, a win jingle, a falling loss tone, a click). The same arguments
/// always give the same samples.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Peak level that mixes are scaled down to when they would clip.</summary>
    public const float Headroom = 0.95f;

    public static AudioClip Tone(string name, float frequency, float seconds, Envelope envelope,
        Waveform waveform = Waveform.Sine, float volume = 0.8f, int sampleRate = DefaultSampleRate) =>
        Sweep(name, frequency, frequency, seconds, envelope, waveform, volume, sampleRate);

    /// <summary>A tone whose pitch glides from startHz to endHz, evenly in musical steps.</summary>
    public static AudioClip Sweep(string name, float startHz, float endHz, float seconds, Envelope envelope,
        Waveform waveform = Waveform.Sine, float volume = 0.8f, int sampleRate = DefaultSampleRate)
    {
        CheckPositive(startHz, nameof(startHz));
        CheckPositive(endHz, nameof(endHz));
        var samples = new float[FrameCount(seconds, sampleRate)];
        var ratio = Math.Log(endHz / (double)startHz);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)sampleRate;
            var progress = samples.Length > 1 ? i / (double)(samples.Length - 1) : 0.0;
            var frequency = startHz * Math.Exp(ratio * progress);
            samples[i] = volume * Wave(waveform, phase) * envelope.LevelAt((float)t, seconds);
            phase = (phase + frequency / sampleRate) % 1.0;
        }

        return new AudioClip(name, sampleRate, 1, samples);
    }

    /// <summary>White noise (low-passed when lowPassHz is positive), drawn from the given random service.</summary>
    public static AudioClip Noise(string name, float seconds, RandomService random, Envelope envelope,
        float volume = 0.8f, float lowPassHz = 0f, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(random);
        var samples = new float[FrameCount(seconds, sampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = random.Range(-1f, 1f);
        if (lowPassHz > 0f)
            LowPass(samples, lowPassHz, sampleRate);
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= volume * envelope.LevelAt(i / (float)sampleRate, seconds);
        return new AudioClip(name, sampleRate, 1, samples);
    }

    /// <summary>Sums clips, each starting at its time (seconds) and scaled by its gain; scaled down if it would clip.</summary>
    public static AudioClip Mix(string name, IEnumerable<(AudioClip Clip, float Start, float Gain)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.ToList();
        if (list.Count == 0)
            throw new ArgumentException("Nothing to mix.", nameof(parts));
        var rate = list[0].Clip.SampleRate;
        var channels = list[0].Clip.Channels;
        if (list.Any(p => p.Clip.SampleRate != rate || p.Clip.Channels != channels))
            throw new ArgumentException("Mixed clips must share sample rate and channel count.", nameof(parts));
        if (list.Any(p => !(p.Start >= 0f)))
            throw new ArgumentException("A part cannot start before the mix.", nameof(parts));

        var frames = list.Max(p => StartFrame(p.Start, rate) + p.Clip.FrameCount);
        var samples = new float[frames * channels];
        foreach (var (clip, start, gain) in list)
        {
            var offset = StartFrame(start, rate) * channels;
            for (var i = 0; i < clip.Samples.Length; i++)
                samples[offset + i] += clip.Samples[i] * gain;
        }

        LimitPeak(samples);
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>A rifle shot: a sharp crack, a low boom and a short rumbling tail (0.7 s).</summary>
    public static AudioClip Gunshot(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var random = new RandomService(seed);
        const float length = 0.7f;
        return Mix("gunshot", new[]
        {
            (Noise("crack", length, random, Envelope.Percussive(0.025f), 1f, 0f, sampleRate), 0f, 1f),
            (Noise("body", length, random, new Envelope(0.001f, 0.12f, 0f, 0.05f), 1f, 900f, sampleRate), 0f, 0.8f),
            (Sweep("boom", 140f, 40f, length, Envelope.Percussive(0.15f), Waveform.Sine, 1f, sampleRate), 0f, 0.9f),
            (Noise("tail", length, random, new Envelope(0.02f, 0.3f, 0f, 0.2f), 1f, 400f, sampleRate), 0f, 0.3f),
        });
    }

    /// <summary>A rising chime arpeggio (C, E, G, high C) that rings out (about 1.4 s).</summary>
    public static AudioClip WinJingle(int sampleRate = DefaultSampleRate)
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var parts = new List<(AudioClip, float, float)>();
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            parts.Add((Chime(notes[i], last ? 1.1f : 0.6f, sampleRate), i * 0.11f, 0.7f));
        }

        return Mix("win", parts);
    }

    /// <summary>Two falling notes and a long sinking tone (1.6 s).</summary>
    public static AudioClip LossTone(int sampleRate = DefaultSampleRate)
    {
        var note = Envelope.Held(0.005f, 0.04f);
        return Mix("loss", new[]
        {
            (Tone("loss-1", 392f, 0.22f, note, Waveform.Triangle, 0.7f, sampleRate), 0f, 1f),
            (Tone("loss-2", 349.23f, 0.22f, note, Waveform.Triangle, 0.7f, sampleRate), 0.25f, 1f),
            (Sweep("loss-3", 330f, 110f, 1.1f, new Envelope(0.01f, 0.8f, 0.35f, 0.4f), Waveform.Triangle, 0.7f, sampleRate), 0.5f, 1f),
        });
    }

    /// <summary>A short interface click (30 ms).</summary>
    public static AudioClip Click(int sampleRate = DefaultSampleRate) =>
        Mix("click", new[]
        {
            (Tone("tick", 2200f, 0.03f, Envelope.Percussive(0.004f), Waveform.Sine, 0.8f, sampleRate), 0f, 1f),
            (Noise("tap", 0.03f, new RandomService(3), Envelope.Percussive(0.002f), 0.3f, 0f, sampleRate), 0f, 1f),
        });

    // A bell-like note: the fundamental and a quickly fading inharmonic partial.
    private static AudioClip Chime(float frequency, float seconds, int sampleRate) =>
        Mix("chime", new[]
        {
            (Tone("chime", frequency, seconds, Envelope.Percussive(seconds * 0.35f), Waveform.Sine, 0.8f, sampleRate), 0f, 1f),
            (Tone("partial", frequency * 2.76f, seconds, Envelope.Percussive(0.08f), Waveform.Sine, 0.8f, sampleRate), 0f, 0.3f),
        });

    private static float Wave(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)(2.0 * phase - 1.0),
        _ => (float)Math.Sin(2.0 * Math.PI * phase),
    };

    private static void LowPass(float[] samples, float cutoffHz, int sampleRate)
    {
        var a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / sampleRate));
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    private static void LimitPeak(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        if (peak <= Headroom)
            return;
        var scale = Headroom / peak;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= scale;
    }

    private static int FrameCount(float seconds, int sampleRate)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip's length must be zero or more seconds.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        return (int)Math.Round(seconds * (double)sampleRate);
    }

    private static int StartFrame(float start, int sampleRate) => (int)Math.Round(start * (double)sampleRate);

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "A frequency must be positive.");
    }
}
