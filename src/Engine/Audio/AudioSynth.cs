namespace Hordekeep.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Attack / decay / sustain / release in seconds (sustain is a level 0..1). The release ends the sound:
/// it is taken from the end of the note rather than added after it.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Short click-free edges, full level in between.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);
    /// <summary>A plucked or struck note: quick rise, falls away.</summary>
    public static Envelope Pluck => new(0.005f, 0.12f, 0.35f, 0.08f);
    /// <summary>A gentle swell for pads and chimes.</summary>
    public static Envelope Soft => new(0.04f, 0.1f, 0.7f, 0.15f);

    /// <summary>The level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        float level;
        if (attack > 0f && t < attack) level = t / attack;
        else if (decay > 0f && t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        float releaseStart = length - release;
        if (release > 0f && t > releaseStart) level *= Mathf.Clamp01((length - t) / release);
        return level;
    }
}

/// <summary>
/// Small building blocks for sounds made in code: tones, sweeps, noise and chords shaped by an envelope,
/// then mixed, joined and normalised. Samples are mono floats in -1..1.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    public static int SampleCount(float seconds, int sampleRate = SampleRate) =>
        Math.Max(0, (int)MathF.Round(MathF.Max(0f, seconds) * sampleRate));

    public static float[] Silence(float duration, int sampleRate = SampleRate) => new float[SampleCount(duration, sampleRate)];

    public static float[] Tone(float frequency, float duration, float volume = 0.5f, Waveform wave = Waveform.Sine, Envelope? envelope = null, int sampleRate = SampleRate) =>
        Sweep(frequency, frequency, duration, volume, wave, envelope, sampleRate);

    /// <summary>A tone gliding from one pitch to another (evenly in musical terms).</summary>
    public static float[] Sweep(float fromHz, float toHz, float duration, float volume = 0.5f, Waveform wave = Waveform.Sine, Envelope? envelope = null, int sampleRate = SampleRate)
    {
        var env = envelope ?? Envelope.Flat;
        var s = new float[SampleCount(duration, sampleRate)];
        float from = MathF.Max(1f, fromHz), to = MathF.Max(1f, toHz);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = s.Length <= 1 ? 0f : i / (float)(s.Length - 1);
            float f = from * MathF.Pow(to / from, k);
            s[i] = Wave(wave, (float)phase) * volume * env.At(i / (float)sampleRate, duration);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>
    /// White noise through a one-pole low-pass: <paramref name="smoothing"/> 0 keeps it bright (hiss),
    /// values near 1 make it dull (thuds, rumbles). Drawn from a generator of its own, so a clip is the same
    /// whenever it is made and making it moves no stream of the game.
    /// </summary>
    public static float[] Noise(float duration, float volume = 0.5f, Envelope? envelope = null, float smoothing = 0f, int sampleRate = SampleRate)
    {
        var env = envelope ?? Envelope.Flat;
        var s = new float[SampleCount(duration, sampleRate)];
        float a = Mathf.Clamp(smoothing, 0f, 0.999f), y = 0f;
        // Make up the loudness the filter takes away.
        float gain = MathF.Sqrt((1f + a) / (1f - a));
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < s.Length; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = (noise >> 8) * (2f / 16777215f) - 1f;
            y = a * y + (1f - a) * white;
            s[i] = Math.Clamp(y * gain, -1f, 1f) * volume * env.At(i / (float)sampleRate, duration);
        }
        return s;
    }

    /// <summary>Several tones at once, each at an equal share of <paramref name="volume"/>.</summary>
    public static float[] Chord(ReadOnlySpan<float> frequencies, float duration, float volume = 0.5f, Waveform wave = Waveform.Sine, Envelope? envelope = null, int sampleRate = SampleRate)
    {
        var s = new float[SampleCount(duration, sampleRate)];
        if (frequencies.Length == 0) return s;
        float share = volume / frequencies.Length;
        foreach (var f in frequencies) AddInto(s, Tone(f, duration, share, wave, envelope, sampleRate), 0);
        return s;
    }

    /// <summary>Adds <paramref name="other"/> starting <paramref name="offset"/> seconds into <paramref name="target"/>; the result is as long as both need.</summary>
    public static float[] Mix(float[] target, float[] other, float offset = 0f, int sampleRate = SampleRate)
    {
        int at = SampleCount(offset, sampleRate);
        var result = new float[Math.Max(target.Length, at + other.Length)];
        target.CopyTo(result, 0);
        AddInto(result, other, at);
        return result;
    }

    /// <summary>Plays the pieces one after another.</summary>
    public static float[] Concat(params float[][] pieces)
    {
        var result = new float[pieces.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in pieces) { p.CopyTo(result, at); at += p.Length; }
        return result;
    }

    /// <summary>Scales in place so that the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalise(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return samples;
        float k = Mathf.Clamp01(peak) / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = SampleRate) => new(name, samples, sampleRate);

    private static void AddInto(float[] target, float[] source, int at)
    {
        int n = Math.Min(source.Length, target.Length - at);
        for (int i = 0; i < n; i++) target[at + i] += source[i];
    }

    private static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * MathF.PI * 2f),
    };
}
