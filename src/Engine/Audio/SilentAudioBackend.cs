namespace Hordekeep.Engine;

/// <summary>One request to play a clip, as the silent backend saw it.</summary>
public readonly record struct AudioPlayRecord(string clip, float volume, float pitch, bool loop, bool oneShot, float time);

/// <summary>
/// Plays nothing but keeps time as if it did: a voice is playing until its clip (at its pitch) would have
/// ended on the real-time clock. Every play is recorded, so tests can check what the game asked to hear.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required AudioClip clip;
        public float pitch;
        public bool loop, paused;
        public float startedAt, pausedElapsed;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    // Sized for the limit at once: growing it in the middle of a level would allocate in a frame.
    private readonly List<AudioPlayRecord> _played = new(RecordLimit);
    private int _next;

    /// <summary>Records kept; a long headless run drops the oldest so that memory stays bounded.</summary>
    public const int RecordLimit = 4096;

    public IReadOnlyList<AudioPlayRecord> played => _played;

    private void Record(AudioPlayRecord r)
    {
        if (_played.Count >= RecordLimit) _played.RemoveRange(0, RecordLimit / 2);
        _played.Add(r);
    }

    private static float Now => Time.realtimeSinceStartup;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(new AudioPlayRecord(clip.name, volume, pitch, loop, false, Now));
        int id = ++_next;
        _voices[id] = new Voice { clip = clip, pitch = pitch, loop = loop, startedAt = Now };
        return id;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(new AudioPlayRecord(clip.name, volume, pitch, false, true, Now));
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return;
        v.paused = true;
        v.pausedElapsed = Now - v.startedAt;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        v.startedAt = Now - v.pausedElapsed;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return false;
        if (v.loop) return true;
        var length = v.clip.length / MathF.Max(0.01f, MathF.Abs(v.pitch));
        if (Now - v.startedAt < length) return true;
        _voices.Remove(voice);
        return false;
    }

    public void SetVolume(int voice, float volume) { }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) v.pitch = pitch;
    }

    public void Update() { }
}
