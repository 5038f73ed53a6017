namespace Hordekeep.Engine;

/// <summary>The ears of the scene. Sounds are not placed in space, so it only carries the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    private static float _music = 1f, _sound = 1f;

    /// <summary>Volume 0..1 of the sources marked <see cref="AudioSource.music"/> (the player's music setting).</summary>
    public static float musicVolume
    {
        get => _music;
        set => _music = Mathf.Clamp01(value);
    }

    /// <summary>Volume 0..1 of every other source (the player's sound setting).</summary>
    public static float soundVolume
    {
        get => _sound;
        set => _sound = Mathf.Clamp01(value);
    }

    /// <summary>When set, no new sound starts (the game's pause menu, ads).</summary>
    public static bool pause { get; set; }
}
