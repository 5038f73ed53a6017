/*
 * Checks what AudioSource sends to the audio backend and when it counts as playing. A new
 * SilentAudioBackend per test records each play instead of sounding it, so the assertions read its
 * list. The clip is a generated 0.5 s tone, and playback time advances with Frames. The listener's
 * volume and pause are static, so the constructor sets both before every test.
 */
namespace Hordekeep.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    private readonly SilentAudioBackend _backend = new();
    private readonly AudioClip _clip = AudioSynth.ToClip("coin", AudioSynth.Tone(880, 0.5f));

    /// <summary>
    /// The base constructor runs first and resets the engine, so the backend is installed after
    /// that reset.
    /// </summary>
    public AudioSourceTests()
    {
        AudioBackend.Current = _backend;
        AudioListener.volume = 1f;
        AudioListener.pause = false;
    }

    /// <summary>
    /// The setup runs after AddComponent but before any frame. That is early enough for playOnAwake
    /// and the clip, because the automatic start waits for the first frame.
    /// </summary>
    private AudioSource Source(Action<AudioSource>? setup = null)
    {
        var go = new GameObject("Speaker");
        var src = go.AddComponent<AudioSource>();
        setup?.Invoke(src);
        return src;
    }

    [Fact]
    public void Plays_for_the_clip_length_at_its_pitch_and_loops_until_stopped()
    {
        var src = Source(s => { s.clip = _clip; s.playOnAwake = false; s.pitch = 2f; s.volume = 0.5f; });
        Frames(1);
        Assert.Empty(_backend.played);
        src.Play();
        Assert.True(src.isPlaying);
        Assert.Equal(new AudioPlayRecord("coin", 0.5f, 2f, false, false, Time.realtimeSinceStartup), _backend.played.Single());
        Frames(12); // 0.2 s: a 0.5 s clip at double speed lasts 0.25 s
        Assert.True(src.isPlaying);
        // 18 frames are 0.3 s, past the 0.25 s the clip lasts at this pitch.
        Frames(6);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // Two seconds is eight times the played length, so only looping keeps the source going.
        Frames(120);
        Assert.True(src.isPlaying);
        src.Pause();
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Play_on_awake_waits_for_the_clip_set_after_adding_and_disabling_stops()
    {
        var src = Source(s => s.clip = _clip);
        Assert.Empty(_backend.played);
        Frames(1);
        Assert.Single(_backend.played);
        Assert.True(src.isPlaying);
        src.gameObject.SetActive(false);
        Assert.False(src.isPlaying);
        src.Play();
        Assert.Single(_backend.played); // an inactive source stays silent
        src.gameObject.SetActive(true);
        // Switching the object back on triggers play-on-awake again, which adds the second record.
        Assert.Equal(2, _backend.played.Count);
    }

    /// <summary>
    /// The expected volume is source volume × scale (at most 1) × master, so 0.8 × 0.5 × 1 = 0.4. A
    /// negative value marks a row where no record may appear.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, false, 1f, 0.4f)]
    [InlineData(0.8f, 2f, false, 1f, 0.8f)]   // the scale is capped at 1
    [InlineData(1f, 1f, false, 0.5f, 0.5f)]   // master volume
    [InlineData(1f, 1f, true, 1f, -1f)]       // muted: nothing is sent
    public void One_shots_mix_source_scale_and_master_volume(float volume, float scale, bool mute, float master, float expected)
    {
        var src = Source(s => { s.playOnAwake = false; s.volume = volume; s.mute = mute; });
        AudioListener.volume = master;
        src.PlayOneShot(_clip, scale);
        // A null clip must add no record, or Single below would throw.
        src.PlayOneShot(null);
        if (expected < 0) { Assert.Empty(_backend.played); return; }
        var rec = _backend.played.Single();
        Assert.True(rec.oneShot);
        Assert.Equal(expected, rec.volume, 4);
    }

    [Fact]
    public void Nothing_starts_while_the_listener_is_paused_or_without_a_clip()
    {
        var src = Source(s => s.playOnAwake = false);
        src.Play();
        Assert.False(src.isPlaying);
        src.clip = _clip;
        AudioListener.pause = true;
        src.Play();
        src.PlayOneShot(_clip);
        Assert.Empty(_backend.played);
    }

    [Fact]
    public void The_silent_backend_keeps_its_records_bounded_on_long_runs()
    {
        // Three times the limit is sent, so old records have to be dropped while the list never
        // ends up empty.
        for (int i = 0; i < SilentAudioBackend.RecordLimit * 3; i++) _backend.PlayOneShot(_clip, 1f, 1f);
        Assert.InRange(_backend.played.Count, 1, SilentAudioBackend.RecordLimit);
        Assert.Equal("coin", _backend.played[^1].clip);
    }
}
