using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.Battle.Sound;

/// <summary>A blank engine with an empty progress store and an audio backend that records every play.</summary>
public abstract class SoundTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly SilentAudioBackend Audio = new();

    protected SoundTest()
    {
        GameLoop.ResetEngine();
        Log.Console = false;
        PlayerPrefs.DeleteAll();
        AudioBackend.Current = Audio;
        Host = new HeadlessHost();
    }

    public void Dispose()
    {
        AudioBackend.Current = new SilentAudioBackend();
        PlayerPrefs.DeleteAll();
        GC.SuppressFinalize(this);
    }

    protected IEnumerable<AudioPlayRecord> OneShots(string clip) => Audio.played.Where(p => p.oneShot && p.clip == clip);

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    protected void Seconds(float seconds) => Host.Run((int)MathF.Ceiling(seconds * 60f - 1e-3f));
}
