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

    /// <summary>When set, no new sound starts (the game's pause menu, ads).</summary>
    public static bool pause { get; set; }
}
