namespace Hordekeep.Engine;

/// <summary>
/// Plays clips. Voices are numbered by the backend; 0 means "nothing is playing". The window installs
/// a real one; headless runs keep the silent one.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of <paramref name="clip"/>; returns its id or 0 when it could not play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Fires and forgets a clip; overlapping one-shots of the same clip all sound.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Called by the host once a frame (restarts looping voices, frees finished ones).</summary>
    void Update();
}
