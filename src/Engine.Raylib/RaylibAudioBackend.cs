/*
 * Caches the library sound for a clip in the clip's nativeHandle and tracks what is playing from
 * it. Play hands out a voice id that the other voice methods look up in _voices, while PlayOneShot
 * uses a small pool of aliases kept with the clip and returns nothing. Update has to run
 * regularly, because it restarts looped voices and frees finished ones. OpenDevice comes before
 * any playing, and Dispose has to run while the device is still open.
 */
using Raylib_cs;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// Plays clips on the sound card. Each clip becomes one sound on first use; voices and one-shots play
/// through aliases of it, so the same clip can overlap itself without copying its samples.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxOneShotsPerClip = 8;

    private sealed class ClipSound
    {
        public required AudioClip clip;
        public Sound sound;
        public readonly List<Sound> oneShots = new();
        /// <summary>
        /// Slot to take over next once the pool is full; it moves round the pool, so with eight
        /// slots 7 is followed by 0.
        /// </summary>
        public int nextOneShot;
    }

    private sealed class Voice
    {
        public Sound sound;
        public bool loop, paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly List<ClipSound> _clips = new();
    /// <summary>
    /// Last id handed out. Play increments it before use, so the first voice is 1 and 0 can mean
    /// that nothing started.
    /// </summary>
    private int _next;

    /// <summary>
    /// Opens the sound card quietly: without one, the sound library's own error lines (a few dozen from the
    /// system's audio configuration) are held back, and the caller logs one line instead. True when a device is ready.
    /// </summary>
    public static bool OpenDevice()
    {
        SilenceAlsa();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The finally puts the level back to Warning even if opening throws, so later warnings are
        // not lost.
        try { Raylib_cs.Raylib.InitAudioDevice(); }
        finally { Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        return Raylib_cs.Raylib.IsAudioDeviceReady();
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    // The library's handler is variadic; this one reads none of the extra arguments, so it may ignore them.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* format) { }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The import is bound at its first call, so a missing library or symbol shows up here as
        // an exception and not at startup.
        try { _ = snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA: nothing prints */ }
    }

    /// <summary>
    /// Returns null for a clip without samples or one the library rejects. Neither result is
    /// cached, so the next call tries again.
    /// </summary>
    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.nativeHandle is ClipSound cs) return cs;
        if (clip.samples.Length == 0) return null;
        Sound sound;
        // The array is pinned only while the sound loads. That is enough, because the library
        // converts the samples into a buffer of its own.
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib_cs.Raylib.IsSoundValid(sound)) return null;
        cs = new ClipSound { clip = clip, sound = sound };
        clip.nativeHandle = cs;
        _clips.Add(cs);
        return cs;
    }

    /// <summary>
    /// Returns 0 when the clip has no usable sound. Volume is not tested here, so a voice may start
    /// silent and be raised later with SetVolume.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var cs = SoundOf(clip);
        if (cs is null) return 0;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(cs.sound);
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.SetSoundPitch(alias, pitch);
        Raylib_cs.Raylib.PlaySound(alias);
        int id = ++_next;
        _voices[id] = new Voice { sound = alias, loop = loop };
        return id;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        var cs = SoundOf(clip);
        // A silent one-shot takes no slot, though its clip has been loaded by now.
        if (cs is null || volume <= 0f) return;
        Sound? free = null;
        foreach (var s in cs.oneShots)
            if (!Raylib_cs.Raylib.IsSoundPlaying(s)) { free = s; break; }
        if (free is null)
        {
            if (cs.oneShots.Count < MaxOneShotsPerClip)
            {
                free = Raylib_cs.Raylib.LoadSoundAlias(cs.sound);
                cs.oneShots.Add(free.Value);
            }
            else
            {
                // Every slot busy: restart the oldest.
                free = cs.oneShots[cs.nextOneShot];
                cs.nextOneShot = (cs.nextOneShot + 1) % cs.oneShots.Count;
            }
        }
        var snd = free.Value;
        Raylib_cs.Raylib.SetSoundVolume(snd, volume);
        Raylib_cs.Raylib.SetSoundPitch(snd, pitch);
        Raylib_cs.Raylib.PlaySound(snd);
    }

    public void Stop(int voice)
    {
        // Unknown, finished or already stopped ids, 0 among them, do nothing, so an alias is never
        // unloaded twice.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.sound);
        Raylib_cs.Raylib.UnloadSoundAlias(v.sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.paused) return;
        v.paused = true;
        Raylib_cs.Raylib.PauseSound(v.sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.paused) return;
        v.paused = false;
        Raylib_cs.Raylib.ResumeSound(v.sound);
    }

    /// <summary>
    /// A looped voice counts as playing even in the short gap between the end of its sound and the
    /// restart in Update.
    /// </summary>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.paused && (v.loop || Raylib_cs.Raylib.IsSoundPlaying(v.sound));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundPitch(v.sound, pitch);
    }

    public void Update()
    {
        foreach (var (id, v) in _voices)
        {
            // The library reports a paused sound as not playing, so without the paused test a
            // paused voice would be restarted or freed.
            if (v.paused || Raylib_cs.Raylib.IsSoundPlaying(v.sound)) continue;
            if (v.loop) Raylib_cs.Raylib.PlaySound(v.sound);
            else _finished.Add(id);
        }
        // Stop removes entries from _voices, so it waits until the walk over that dictionary is
        // done.
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        // Works on a copy of the keys because Stop changes the dictionary. Aliases go before the
        // sounds whose samples they share.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var cs in _clips)
        {
            foreach (var s in cs.oneShots) Raylib_cs.Raylib.UnloadSoundAlias(s);
            Raylib_cs.Raylib.UnloadSound(cs.sound);
            // Drops the link to the unloaded sound, so a later backend loads the clip afresh.
            cs.clip.nativeHandle = null;
        }
        _clips.Clear();
    }
}
