namespace Hordekeep.Engine;

/// <summary>Frame timing, as seen by components.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; internal set; }
    /// <summary>Scaled game seconds since start.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    /// <summary>Real seconds since start (the virtual clock when headless).</summary>
    public static float realtimeSinceStartup { get; internal set; }
    /// <summary>The longest frame the simulation accepts; longer frames are cut to this.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Puts the unscaled and real clocks where a recorded run had them (a replay starts where the recording did).</summary>
    public static void Resume(float realtime, float unscaled)
    {
        realtimeSinceStartup = realtime;
        unscaledTime = unscaled;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0;
        fixedDeltaTime = 0.02f;
        timeScale = 1f;
        frameCount = 0;
        time = unscaledTime = fixedTime = realtimeSinceStartup = 0;
        inFixedTimeStep = false;
    }
}
