using Core.Patterns;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The short flash of a death; it goes back to its pool when it ends.</summary>
public class Blink : PoolObject
{
    public ParticleSystem? flash;
    public float duration = 0.25f;

    private float _left;
    private bool _playing;

    protected override void Awake()
    {
        flash ??= GetComponentInChildren<ParticleSystem>(true);
    }

    public void Play()
    {
        _left = duration;
        _playing = true;
        flash?.Play();
    }

    public bool IsPlaying() => _playing;

    protected override void Update()
    {
        if (!_playing) return;
        _left -= Time.deltaTime;
        if (_left > 0f) return;
        _playing = false;
        flash?.Stop();
        Put();
    }
}
