/*
 * Synthesises each clip from tones, sweeps and noise instead of loading audio. A Lazy field holds
 * each recipe, its property runs the recipe on the first read, and later reads return the same
 * AudioClip, so callers share one object. Recipes end in Clip, which levels the samples and
 * attaches their sample rate. The menu loop and the crowd are made at MusicRate and must pass it
 * to every synthesis step, because the steps otherwise use their default.
 */
using Hordekeep.Engine;
using static Core.Managers.SoundSynth;

namespace Core.Managers;

/// <summary>Every sound of the game, made in code once on first use: short, soft-edged and in one key (C major).</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> ButtonClickClip = new(() => Clip("ButtonClick",
        AudioSynth.Mix(
            AudioSynth.Sweep(1900f, 1100f, 0.045f, 0.5f, Waveform.Triangle, new Envelope(0.001f, 0.02f, 0.2f, 0.015f)),
            Noise(0.012f, 0.15f, Envelope.Flat, 0.3f, 11))));

    /// <summary>
    /// CoinsCascade is built from these samples, so a change here is heard there too.
    /// </summary>
    private static readonly Lazy<AudioClip> CoinClip = new(() => Clip("CoinGrab", AudioSynth.Concat(
        AudioSynth.Tone(Note(14), 0.055f, 0.35f, Waveform.Square, new Envelope(0.002f, 0.02f, 0.6f, 0.01f)),
        AudioSynth.Tone(Note(19), 0.16f, 0.35f, Waveform.Square, new Envelope(0.002f, 0.05f, 0.4f, 0.1f)))));

    private static readonly Lazy<AudioClip> PopClip = new(() => Clip("Pop", AudioSynth.Mix(
        AudioSynth.Sweep(700f, 160f, 0.09f, 0.7f, Waveform.Sine, new Envelope(0.001f, 0.04f, 0.3f, 0.04f)),
        Noise(0.015f, 0.25f, Envelope.Flat, 0.5f, 23))));

    /// <summary>
    /// Note numbers count semitones: by the chord table in BuildMusic, 3, 7, 10 and 15 are C, E, G
    /// and the next C. The sweep from -9 to 15 therefore climbs two octaves, from C to C.
    /// </summary>
    private static readonly Lazy<AudioClip> BuffClip = new(() => Clip("Buff", AudioSynth.Mix(
        AudioSynth.Sweep(Note(-9), Note(15), 0.35f, 0.35f, Waveform.Triangle, Envelope.Soft),
        Arpeggio([Note(3), Note(7), Note(10), Note(15)], 0.06f, 0.18f, 0.2f, Waveform.Sine, Envelope.Pluck))));

    private static readonly Lazy<AudioClip> MultiplyClip = new(() => Clip("Multiply",
        Arpeggio([Note(3), Note(7), Note(10), Note(15), Note(19)], 0.045f, 0.14f, 0.3f, Waveform.Square, Envelope.Pluck)));

    /// <summary>
    /// The held chord is mixed in at 0.44 s, four times the 0.11 given to the four-note run. Change
    /// the run's step or its number of notes and this offset has to follow.
    /// </summary>
    private static readonly Lazy<AudioClip> FanfareClip = new(() => Clip("Fanfare", AudioSynth.Mix(
        Arpeggio([Note(-9), Note(-5), Note(-2), Note(3)], 0.11f, 0.22f, 0.3f, Waveform.Saw, Envelope.Pluck),
        AudioSynth.Chord([Note(3), Note(7), Note(10), Note(-9)], 0.7f, 0.5f, Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.35f)),
        0.44f)));

    private static readonly Lazy<AudioClip> GiftClip = new(() => Clip("Gift",
        Arpeggio([Note(15), Note(19), Note(22)], 0.07f, 0.45f, 0.3f, Waveform.Sine, Envelope.Soft)));

    private static readonly Lazy<AudioClip> GiftOpenClip = new(() => Clip("GiftOpen", AudioSynth.Mix(
        Noise(0.18f, 0.35f, new Envelope(0.01f, 0.08f, 0.3f, 0.08f), 0.6f, 31),
        AudioSynth.Sweep(Note(-2), Note(10), 0.22f, 0.3f, Waveform.Triangle, Envelope.Pluck))));

    private static readonly Lazy<AudioClip> WhooshClip = new(() => Clip("Whoosh", Tremolo(
        Noise(0.6f, 0.5f, new Envelope(0.25f, 0.1f, 0.6f, 0.25f), 0.85f, 41), 1.6f, 0.4f)));

    private static readonly Lazy<AudioClip> ShipHornClip = new(() => Clip("ShipHorn", AudioSynth.Mix(
        AudioSynth.Chord([Note(-33), Note(-26)], 0.9f, 0.45f, Waveform.Saw, new Envelope(0.06f, 0.15f, 0.7f, 0.25f)),
        Noise(0.9f, 0.08f, Envelope.Soft, 0.95f, 43))));

    private static readonly Lazy<AudioClip> CoinsCascadeClip = new(() =>
    {
        // Reading the coin clip here builds it if needed, so the two sounds can be asked for in
        // any order. Both use the default rate, which lets the samples be reused unconverted.
        var coin = CoinClip.Value.samples;
        var s = Array.Empty<float>();
        // Six coins start 0.07 s apart, the last at 0.35 s. Each pass mixes a clone, so the shared
        // coin clip keeps its samples whatever Mix does with its input.
        for (int i = 0; i < 6; i++) s = AudioSynth.Mix(s, (float[])coin.Clone(), i * 0.07f);
        return Clip("CoinsCascade", s);
    });

    private static readonly Lazy<AudioClip> BossClip = new(() => Clip("BossRoar", AudioSynth.Mix(
        AudioSynth.Sweep(95f, 55f, 0.8f, 0.5f, Waveform.Saw, new Envelope(0.05f, 0.2f, 0.7f, 0.3f)),
        Noise(0.8f, 0.35f, new Envelope(0.05f, 0.2f, 0.6f, 0.3f), 0.96f, 53))));

    private static readonly Lazy<AudioClip> ExplosionClip = new(() => Clip("Explosion", AudioSynth.Mix(
        Noise(0.75f, 0.9f, new Envelope(0.002f, 0.25f, 0.25f, 0.4f), 0.97f, 61),
        AudioSynth.Sweep(120f, 40f, 0.5f, 0.5f, Waveform.Sine, new Envelope(0.002f, 0.2f, 0.3f, 0.25f)))));

    private static readonly Lazy<AudioClip> MusicClip = new(BuildMusic);

    /// <summary>
    /// The explicit 0f offset is there only to reach Mix's rate argument. The final peak of 0.5,
    /// against the usual 0.8, keeps the murmur beneath the effects.
    /// </summary>
    private static readonly Lazy<AudioClip> CrowdClip = new(() => Clip("CrowdLoop", AudioSynth.Mix(
        Tremolo(Noise(3f, 0.35f, Envelope.Flat, 0.97f, 71, MusicRate), 1.3f, 0.35f, MusicRate),
        Tremolo(Noise(3f, 0.2f, Envelope.Flat, 0.9f, 73, MusicRate), 2.1f, 0.5f, MusicRate), 0f, MusicRate),
        MusicRate, 0.5f));

    public static AudioClip ButtonClick => ButtonClickClip.Value;
    public static AudioClip Coin => CoinClip.Value;
    public static AudioClip Pop => PopClip.Value;
    public static AudioClip Buff => BuffClip.Value;
    public static AudioClip Multiply => MultiplyClip.Value;
    public static AudioClip Fanfare => FanfareClip.Value;
    public static AudioClip Gift => GiftClip.Value;
    public static AudioClip GiftOpen => GiftOpenClip.Value;
    public static AudioClip Whoosh => WhooshClip.Value;
    public static AudioClip ShipHorn => ShipHornClip.Value;
    public static AudioClip CoinsCascade => CoinsCascadeClip.Value;
    public static AudioClip Boss => BossClip.Value;
    public static AudioClip Explosion => ExplosionClip.Value;
    /// <summary>An eight-second loop for the menus.</summary>
    public static AudioClip MenuMusic => MusicClip.Value;
    /// <summary>A three-second murmur loop.</summary>
    public static AudioClip Crowd => CrowdClip.Value;

    /// <summary>
    /// Makes every sound a level can play, so that a level builds them before it starts rather than in
    /// the middle of a fight (a first chest or boss roar would otherwise allocate their samples then).
    /// </summary>
    public static void PrepareLevelSounds()
    {
        // Reading a property is what runs its recipe; the value itself is discarded. Calling this
        // again for the next level costs little, as the clips are cached by then. A new level
        // sound needs its own line here.
        _ = Coin;
        _ = Pop;
        _ = Buff;
        _ = Multiply;
        _ = Fanfare;
        _ = Gift;
        _ = GiftOpen;
        _ = Whoosh;
        _ = CoinsCascade;
        _ = Boss;
        _ = Explosion;
    }

    /// <summary>
    /// The rate must be the one the samples were made at, or the clip plays at the wrong speed and
    /// pitch. Levelling comes last in a recipe, so layers may be mixed freely without minding their
    /// sum.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples, int rate = Rate, float peak = 0.8f) =>
        AudioSynth.ToClip(name, AudioSynth.Normalise(samples, peak), rate);

    private static AudioClip BuildMusic()
    {
        // Both are in seconds: a bar lasts 2 and an eighth 0.25, so the four chords fill 8
        // seconds.
        const float bar = 2f, eighth = bar / 8f;
        // C, A minor, F, G: root of the bass, then the chord tones.
        int[][] chords = [[-21, -9, -5, -2], [-24, -12, -9, -5], [-28, -16, -12, -9], [-26, -14, -10, -7]];
        // Values 0 to 2 pick a chord tone, and 3 stands for the first tone an octave higher. A row
        // therefore needs exactly three tones after its bass.
        int[] pattern = [0, 1, 2, 3, 2, 1, 0, 1];
        // Starts from the full length of silence, onto which each layer is mixed at its own start
        // time.
        var song = AudioSynth.Silence(bar * chords.Length, MusicRate);
        var pluck = new Envelope(0.004f, 0.1f, 0.3f, 0.08f);
        for (int c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            float start = c * bar;
            float[] pad = [Note(chord[1]), Note(chord[2]), Note(chord[3])];
            song = AudioSynth.Mix(song, AudioSynth.Chord(pad, bar, 0.22f, Waveform.Triangle, new Envelope(0.15f, 0.3f, 0.7f, 0.3f), MusicRate), start, MusicRate);
            // Four bass notes a bar, one every 0.5 s, on the row's first entry, which lies an
            // octave below its first chord tone (-21 and -9 for C).
            for (int b = 0; b < 4; b++)
                song = AudioSynth.Mix(song, AudioSynth.Tone(Note(chord[0]), bar / 4f, 0.3f, Waveform.Sine, pluck, MusicRate), start + b * bar / 4f, MusicRate);
            for (int n = 0; n < pattern.Length; n++)
            {
                // Index 0 of the row is the bass, hence the + 1. The melody then sounds 12
                // semitones above the pad: the C bar gives 3, 7, 10, 15, 10, 7, 3, 7.
                int tone = pattern[n] == 3 ? chord[1] + 12 : chord[pattern[n] + 1];
                // Each note is given 0.225 s of its 0.25 s slot, which leaves a small gap before
                // the next.
                song = AudioSynth.Mix(song, AudioSynth.Tone(Note(tone + 12), eighth * 0.9f, 0.16f, Waveform.Square, pluck, MusicRate), start + n * eighth, MusicRate);
            }
        }
        // Mixing may run a few samples past the loop; keep it exactly four bars long.
        Array.Resize(ref song, AudioSynth.SampleCount(bar * chords.Length, MusicRate));
        return Clip("MenuMusic", song, MusicRate, 0.6f);
    }
}
