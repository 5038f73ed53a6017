using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Core.Managers;

/// <summary>
/// The app-wide player: menu music faded in and out, one-shot effects, the crowd murmur and the click of
/// every button. The first one survives every scene load; later ones remove themselves.
/// </summary>
public class AudioManager : MonoBehaviour
{
    public const float MusicFadeDuration = 0.5f;

    private static readonly SingleInstance<AudioManager> One = new(SecondInstance.DestroyItself, keepAcrossLoads: true);

    public static AudioManager? Instance => One.Current;

    public AudioClip? buttonClickSound;
    public AudioSource? sfxSoundsSource;
    public AudioSource? musicSoundSource;
    public AudioSource? crowdSoundSource;
    public bool isMusicActive;

    private bool _fading;
    private float _fadeFrom, _fadeTo, _fadeElapsed;

    /// <summary>An app-wide player with its three sources and the game's own clips.</summary>
    public static AudioManager Create()
    {
        var go = new GameObject("AudioManager");
        var sfx = go.AddComponent<AudioSource>();
        sfx.playOnAwake = false;
        var music = go.AddComponent<AudioSource>();
        music.clip = GameSounds.MenuMusic;
        music.loop = true;
        music.music = true;
        music.volume = 0f;
        var crowd = go.AddComponent<AudioSource>();
        crowd.clip = GameSounds.Crowd;
        crowd.loop = true;
        crowd.volume = 0f;

        var manager = go.AddComponent<AudioManager>();
        manager.buttonClickSound = GameSounds.ButtonClick;
        manager.sfxSoundsSource = sfx;
        manager.musicSoundSource = music;
        manager.crowdSoundSource = crowd;
        return manager;
    }

    protected override void Awake()
    {
        if (!One.Register(this)) return;
        if (crowdSoundSource != null) crowdSoundSource.volume = 0f;
        AudioListener.soundVolume = Volume(Core.Data.ProgressKeys.SoundVolume);
        AudioListener.musicVolume = Volume(Core.Data.ProgressKeys.MusicVolume);
        // Every button of every scene, including those made after a load, clicks through this one hook.
        Button.AnyClicked += OnAnyButtonClicked;
    }

    protected override void OnDestroy()
    {
        // A rejected second instance never subscribed, so it leaves without touching the hook or
        // the survivor's registration.
        if (!One.Is(this)) return;
        Button.AnyClicked -= OnAnyButtonClicked;
        One.Release(this);
    }

    /// <summary>A stored volume setting, 0 to 1 (the default when none is stored).</summary>
    public static float Volume(string key) => Mathf.Clamp01(PlayerPrefs.GetFloat(key, Core.Data.ProgressKeys.VolumeDefault));

    /// <summary>Stores and applies the player's volume setting <paramref name="key"/> (sound or music) at once, playing voices included.</summary>
    public static void SetVolume(string key, float value)
    {
        value = Mathf.Clamp01(value);
        PlayerPrefs.SetFloat(key, value);
        PlayerPrefs.Save();
        if (key == Core.Data.ProgressKeys.MusicVolume) AudioListener.musicVolume = value;
        else AudioListener.soundVolume = value;
        if (Instance is not { } manager) return;
        if (manager.musicSoundSource != null) manager.musicSoundSource.RefreshVolume();
        if (manager.crowdSoundSource != null) manager.crowdSoundSource.RefreshVolume();
    }

    private void OnAnyButtonClicked(Button _) => PlaySound(buttonClickSound);

    public void PlaySound(AudioClip? sound)
    {
        if (sound is null || sfxSoundsSource == null || !SoundSwitch.IsOn) return;
        sfxSoundsSource.PlayOneShot(sound);
    }

    public void MusicActive(bool active) => isMusicActive = active;

    public void ChangeCrowdSoundState(bool enable)
    {
        if (crowdSoundSource == null) return;
        crowdSoundSource.volume = enable && SoundSwitch.IsOn ? 1f : 0f;
    }

    protected override void Update()
    {
        var music = musicSoundSource;
        if (music == null) return;
        // Tested every frame, so switching sound off silences the music at once. Dropping the fade
        // lets music that is still wanted rise from 0 when sound returns.
        if (!SoundSwitch.IsOn)
        {
            _fading = false;
            music.volume = 0f;
            return;
        }

        if (!isMusicActive)
        {
            // A fade-out may begin at any volume, even halfway through a fade-in: 0.4 sinks to 0
            // over the full half second. The inner test keeps a running fade-out from restarting
            // each frame.
            if (music.volume > 0f && !(_fading && _fadeTo == 0f)) StartFade(music.volume, 0f);
        }
        else if (music.volume <= 0f && !(_fading && _fadeTo == 1f))
        {
            // Starts only from silence, so music wanted again during a fade-out first sinks to 0
            // and then rises.
            StartFade(music.volume, 1f);
        }

        if (!_fading) return;
        // Unscaled time keeps the fade at its own pace when game time is slowed or paused. After
        // 0.25 s, t is 0.5.
        _fadeElapsed += Time.unscaledDeltaTime;
        float t = Mathf.Clamp01(_fadeElapsed / MusicFadeDuration);
        music.volume = Mathf.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fading = false;
    }

    private void StartFade(float from, float to)
    {
        _fading = true;
        _fadeFrom = from;
        _fadeTo = to;
        _fadeElapsed = 0f;
    }
}
