namespace Hordekeep.Engine;

/// <summary>Where sounds go: <see cref="Current"/> is silent until a window installs a real device.</summary>
public static class AudioBackend
{
    private static IAudioBackend _current = new SilentAudioBackend();

    public static IAudioBackend Current
    {
        get => _current;
        set => _current = value ?? new SilentAudioBackend();
    }
}
