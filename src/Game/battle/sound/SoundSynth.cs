using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>
/// Helpers for the game's own sounds on top of the engine's synthesis. Noise here comes from a fixed
/// generator: clips are content, so making them must neither depend on nor disturb the game's random stream.
/// </summary>
internal static class SoundSynth
{
    public const int Rate = AudioSynth.SampleRate;
    public const int MusicRate = 22050;

    /// <summary>Low-passed noise like the engine's, from a seeded generator.</summary>
    public static float[] Noise(float duration, float volume, Envelope envelope, float smoothing, uint seed, int rate = Rate)
    {
        var s = new float[AudioSynth.SampleCount(duration, rate)];
        float a = Math.Clamp(smoothing, 0f, 0.999f), y = 0f, gain = MathF.Sqrt((1f + a) / (1f - a));
        uint state = seed | 1u;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            y = a * y + (1f - a) * white;
            s[i] = Math.Clamp(y * gain, -1f, 1f) * volume * envelope.At(i / (float)rate, duration);
        }
        return s;
    }

    /// <summary>Notes one after another, each <paramref name="step"/> seconds after the previous, ringing for <paramref name="length"/>.</summary>
    public static float[] Arpeggio(float[] notes, float step, float length, float volume, Waveform wave, Envelope envelope, int rate = Rate)
    {
        var result = Array.Empty<float>();
        for (int i = 0; i < notes.Length; i++)
            result = AudioSynth.Mix(result, AudioSynth.Tone(notes[i], length, volume, wave, envelope, rate), i * step, rate);
        return result;
    }

    /// <summary>A slow swell and fade of loudness, for murmurs and waves.</summary>
    public static float[] Tremolo(float[] samples, float hz, float depth, int rate = Rate)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= 1f - depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * hz * i / rate));
        return samples;
    }

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
