/*
 * Plays a level's effects on one source per kind, because pitch belongs to the source and one
 * kind's climb must not bend another's. Each coin, multiplier or boost sound plays at its current
 * pitch, raises the pitch for the next and restarts its timer. Three endless coroutines, begun in
 * Start, run those timers down and put the pitch back to 1. With sound switched off, the play
 * methods return before changing any pitch, timer or pop count.
 */
using System.Collections;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Core.Managers;

/// <summary>
/// The level's player: plain effects, pick-up sounds whose pitch climbs while they come in quick
/// succession, and the follower pop that is heard only on every few calls.
/// </summary>
public class SoundManager : MonoBehaviour
{
    public const float PitchStep = 0.2f;
    private const float TimerStep = 0.01f;

    private enum Kind { Coin, Multiplier, Boost }

    public AudioSource? _audioSource;
    public AudioSource? _coinAudioSource;
    public AudioSource? _multiplierAudioSource;
    public AudioSource? _boostAudioSource;
    public AudioSource? _popAudioSource;

    /// <summary>Pop calls skipped between two audible pops; at least 1.</summary>
    public int _playPopSoundRate = 2;
    public int _actualPopRate;

    public float coinSoundPitch = 1f;
    public float multiplierSoundPitch = 1f;
    public float boostSoundPitch = 1f;

    /// <summary>
    /// Quiet time, in seconds, after which a kind's pitch falls back; every sound played refills
    /// its timer to this value.
    /// </summary>
    public float coinTimerTime = 1f;
    public float multiplierTimerTime = 1f;
    public float boostTimerTime = 1f;

    public float coinTimer;
    public float multiplierTimer;
    public float boostTimer;

    /// <summary>A level player with one source per kind.</summary>
    public static SoundManager Create(string name = "SoundManager")
    {
        // Comes first so that the clips exist before the level's player does.
        GameSounds.PrepareLevelSounds();
        var go = new GameObject(name);
        AudioSource Source()
        {
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            return s;
        }
        var manager = go.AddComponent<SoundManager>();
        manager._audioSource = Source();
        manager._coinAudioSource = Source();
        manager._multiplierAudioSource = Source();
        manager._boostAudioSource = Source();
        manager._popAudioSource = Source();
        return manager;
    }

    protected override void Start()
    {
        StartCoroutine(PitchFallback(Kind.Coin));
        StartCoroutine(PitchFallback(Kind.Multiplier));
        StartCoroutine(PitchFallback(Kind.Boost));
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || _audioSource == null || !SoundSwitch.IsOn) return;
        // Set on every call, so a plain effect is heard at normal pitch whatever the source was
        // left at.
        _audioSource.pitch = 1f;
        _audioSource.PlayOneShot(clip);
    }

    public void PlayCoinSound(AudioClip? clip)
    {
        if (!CanPlay(clip, _coinAudioSource)) return;
        // The compiler cannot see that CanPlay has ruled out null, hence the exclamation mark.
        _coinAudioSource!.pitch = coinSoundPitch;
        _coinAudioSource.PlayOneShot(clip);
        coinTimer = coinTimerTime;
        // Raised after playing, so the first coin sounds at 1, and quick followers at 1.2 and 1.4.
        coinSoundPitch += PitchStep;
    }

    public void PlayMultiplierSound(AudioClip? clip)
    {
        if (!CanPlay(clip, _multiplierAudioSource)) return;
        _multiplierAudioSource!.pitch = multiplierSoundPitch;
        _multiplierAudioSource.PlayOneShot(clip);
        multiplierTimer = multiplierTimerTime;
        multiplierSoundPitch += PitchStep;
    }

    public void PlayBoostSound(AudioClip? clip)
    {
        if (!CanPlay(clip, _boostAudioSource)) return;
        _boostAudioSource!.pitch = boostSoundPitch;
        _boostAudioSource.PlayOneShot(clip);
        boostTimer = boostTimerTime;
        boostSoundPitch += PitchStep;
    }

    /// <summary>The follower pop: with the default rate every third call is heard.</summary>
    public void PlayPopSound(AudioClip? clip)
    {
        if (!SoundSwitch.IsOn) return;
        // A rate below 1 would divide by zero; it means "every other call", the smallest rate.
        int rate = Math.Max(1, _playPopSoundRate);
        // With rate 2 the count goes 0, 1, 2: two silent calls, then a pop. Zero needs its own
        // test because 0 % rate is 0, which would make the very first call audible. With rate 1,
        // every second call is heard.
        if (_actualPopRate == 0 || _actualPopRate % rate != 0)
        {
            _actualPopRate++;
            return;
        }
        if (clip is not null && _popAudioSource != null)
        {
            _popAudioSource.pitch = Random.Range(1f, 1.2f);
            _popAudioSource.PlayOneShot(clip);
        }
        // Reset even when the clip or source is missing, so an audible turn is used up either way.
        _actualPopRate = 0;
    }

    private static bool CanPlay(AudioClip? clip, AudioSource? source) => clip is not null && source != null && SoundSwitch.IsOn;

    private IEnumerator PitchFallback(Kind kind)
    {
        var wait = new WaitForSeconds(TimerStep);
        while (true)
        {
            // The timer loses a fixed 0.01 per resumption, not the time that really passed, so a
            // full second takes about 100 resumptions.
            yield return wait;
            switch (kind)
            {
                case Kind.Coin:
                    coinTimer -= TimerStep;
                    // Holds on every tick once the timer has run out, so a pitch set from outside
                    // while no sound is playing soon returns to 1.
                    if (coinTimer <= 0f) coinSoundPitch = 1f;
                    break;
                case Kind.Multiplier:
                    multiplierTimer -= TimerStep;
                    if (multiplierTimer <= 0f) multiplierSoundPitch = 1f;
                    break;
                // Serves Boost; a new Kind without its own case would land here and drain the
                // boost timer.
                default:
                    boostTimer -= TimerStep;
                    if (boostTimer <= 0f) boostSoundPitch = 1f;
                    break;
            }
        }
    }
}
