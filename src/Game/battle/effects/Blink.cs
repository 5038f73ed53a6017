using Core.Patterns;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>The flash of a death: its particles play once; when they have stopped it goes back to its pool.</summary>
public class Blink : PoolObject
{
    public ParticleSystem? _particleSystem;

    private bool _playing;

    protected override void Awake()
    {
        _particleSystem ??= GetComponentInChildren<ParticleSystem>(true);
    }

    public void Play()
    {
        _playing = true;
        _particleSystem?.Play();
    }

    public bool IsPlaying() => _playing;

    protected override void Update()
    {
        // Without particles there is nothing to wait for.
        if (!_playing || _particleSystem is { isPlaying: true }) return;
        _playing = false;
        Put();
    }

    protected override void OnDisable() => _playing = false;
}
