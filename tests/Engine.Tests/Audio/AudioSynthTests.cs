/*
 * Checks the sample arrays that AudioSynth generates, without an engine or a backend. The first
 * test fixes lengths, the second the loudness and the quiet ends of notes, the third the ways of
 * combining arrays. Samples are plain floats, with full scale at -1 to 1.
 */
namespace Hordekeep.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    /// <summary>
    /// The expected count is seconds × rate, so 0.25 × 44100 = 11025. Zero and negative lengths
    /// give an empty array rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 44100, 11025)]
    [InlineData(1f, 22050, 22050)]
    [InlineData(0f, 44100, 0)]
    [InlineData(-1f, 44100, 0)]
    public void Generators_make_clips_of_the_asked_length(float seconds, int rate, int expected)
    {
        Assert.Equal(expected, AudioSynth.Tone(440, seconds, sampleRate: rate).Length);
        Assert.Equal(expected, AudioSynth.Sweep(200, 800, seconds, sampleRate: rate).Length);
        Assert.Equal(expected, AudioSynth.Noise(seconds, sampleRate: rate).Length);
        Assert.Equal(expected, AudioSynth.Chord(new[] { 261.6f, 329.6f, 392f }, seconds, sampleRate: rate).Length);
        Assert.Equal(expected, AudioSynth.Silence(seconds, rate).Length);
        Assert.Equal(seconds > 0 ? seconds : 0f, AudioSynth.ToClip("x", AudioSynth.Tone(440, seconds, sampleRate: rate), rate).length, 4);
    }

    [Fact]
    public void Notes_start_and_end_silent_and_stay_in_range()
    {
        foreach (var wave in Enum.GetValues<Waveform>())
        {
            var s = AudioSynth.Tone(330, 0.3f, 0.8f, wave, Envelope.Pluck);
            // A jump from or to silence is heard as a click, so both ends must lie near zero.
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 0.02f, $"{wave} clicks");
            Assert.All(s, v => Assert.InRange(v, -0.8f, 0.8f));
            Assert.True(s.Max() > 0.4f, $"{wave} is audible");
        }
        var chord = AudioSynth.Chord(new[] { 200f, 300f, 400f, 500f }, 0.2f, 1f);
        // Four notes at full volume could add up to 4, yet the chord has to stay within full
        // scale.
        Assert.All(chord, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Mix_concat_and_normalise_combine_as_expected()
    {
        var a = AudioSynth.Tone(440, 0.5f, 0.2f);
        var b = AudioSynth.Tone(660, 0.5f, 0.2f);
        // The second tone starts at 0.25 s and lasts 0.5 s, so the mix grows to 0.75 s. In the
        // next line it ends at 0.2 s, inside the first, and the length stays.
        Assert.Equal(AudioSynth.SampleCount(0.75f), AudioSynth.Mix(a, b, 0.25f).Length);
        Assert.Equal(a.Length, AudioSynth.Mix(a, AudioSynth.Tone(660, 0.1f), 0.1f).Length);
        Assert.Equal(a.Length + b.Length, AudioSynth.Concat(a, b).Length);
        Assert.Equal(a, AudioSynth.Mix(a, Array.Empty<float>()));

        var loud = AudioSynth.Normalise(AudioSynth.Mix(a, b), 0.9f);
        Assert.Equal(0.9f, loud.Max(MathF.Abs), 4);
        // Silence has no peak to scale by and must come back as zeros, not as NaN from a division
        // by zero.
        var silence = AudioSynth.Normalise(new float[100]);
        Assert.All(silence, v => Assert.Equal(0f, v));
    }
}
