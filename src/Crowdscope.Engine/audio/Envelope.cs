namespace Crowdscope.Engine;

/// <summary>
/// Loudness over a sound's life: a linear rise over <see cref="Attack"/>, then an exponential fall
/// with time constant <see cref="Decay"/> towards <see cref="Sustain"/>, and a linear fade to
/// silence over the last <see cref="Release"/> seconds (so no sound ends with a click).
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: instant rise, then dying away.</summary>
    public static Envelope Percussive(float decay) => new(0.002f, decay, 0f, 0.005f);

    /// <summary>A held sound at full level.</summary>
    public static Envelope Held(float attack = 0.01f, float release = 0.05f) => new(attack, 0f, 1f, release);

    /// <summary>Level at time t of a sound lasting duration seconds, in [0, 1].</summary>
    public float LevelAt(float t, float duration)
    {
        if (t < 0f || t > duration)
            return 0f;
        float level;
        if (Attack > 0f && t < Attack)
            level = t / Attack;
        else
            level = Decay > 0f ? Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Decay) : Sustain;
        var left = duration - t;
        if (Release > 0f && left < Release)
            level *= left / Release;
        return Math.Clamp(level, 0f, 1f);
    }
}
