namespace Hordekeep.Engine;

/// <summary>Plays a clip: one looping or single voice, plus any number of overlapping one-shots.</summary>
public sealed class AudioSource : MonoBehaviour
{
    private float _volume = 1f, _pitch = 1f;
    private bool _mute;
    private int _voice;
    private bool _paused;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    /// <summary>Music follows <see cref="AudioListener.musicVolume"/>; everything else <see cref="AudioListener.soundVolume"/>.</summary>
    public bool music;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            if (_voice != 0) AudioBackend.Current.SetVolume(_voice, EffectiveVolume(1f));
        }
    }

    /// <summary>Playback speed; 1 = as recorded, 2 = an octave up.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Mathf.Clamp(value, 0.05f, 4f);
            if (_voice != 0) AudioBackend.Current.SetPitch(_voice, _pitch);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) AudioBackend.Current.SetVolume(_voice, EffectiveVolume(1f));
        }
    }

    public bool isPlaying => _voice != 0 && !_paused && AudioBackend.Current.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (clip is null || AudioListener.pause || !isActiveAndEnabled) return;
        _voice = AudioBackend.Current.Play(clip, EffectiveVolume(1f), _pitch, loop);
    }

    public void Stop()
    {
        if (_voice != 0) AudioBackend.Current.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        AudioBackend.Current.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        AudioBackend.Current.Resume(_voice);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever this source is playing, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || AudioListener.pause || !isActiveAndEnabled || _mute) return;
        AudioBackend.Current.PlayOneShot(oneShot, EffectiveVolume(volumeScale), _pitch);
    }

    private float EffectiveVolume(float scale) =>
        _mute ? 0f : Mathf.Clamp01(_volume * Mathf.Clamp01(scale) * AudioListener.volume * (music ? AudioListener.musicVolume : AudioListener.soundVolume));

    /// <summary>Hands a changed volume setting to the voice already playing.</summary>
    public void RefreshVolume()
    {
        if (_voice != 0) AudioBackend.Current.SetVolume(_voice, EffectiveVolume(1f));
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        // A re-enabled source starts again like a fresh one; the first start waits for Start so that the
        // builder can set the clip after AddComponent.
        if (playOnAwake && started) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component original)
    {
        _voice = 0;
        _paused = false;
    }
}
