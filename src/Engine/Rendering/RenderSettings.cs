namespace Hordekeep.Engine;

/// <summary>Scene-wide lighting and fog (both worked out per vertex, as fixed-function pipelines did).</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.45f, 0.47f, 0.52f);
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    /// <summary>Linear fog: distances from the camera where fog starts and where it is complete.</summary>
    public static float fogStartDistance { get; set; } = 30f;
    public static float fogEndDistance { get; set; } = 120f;

    internal static void Reset()
    {
        ambientLight = new(0.45f, 0.47f, 0.52f);
        fog = false;
        fogColor = new(0.75f, 0.82f, 0.9f);
        fogStartDistance = 30f;
        fogEndDistance = 120f;
    }
}
