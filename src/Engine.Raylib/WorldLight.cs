using System.Numerics;

namespace Hordekeep.Engine.Raylib;

/// <summary>The light the world is drawn in: the main light (or a soft default) and the ambient light.</summary>
internal static class WorldLight
{
    /// <summary>The unit direction the light travels, its colour times intensity, and the ambient colour.</summary>
    public static (Vector3 direction, Vector3 color, Vector3 ambient) Current()
    {
        var light = Light.main;
        var dir = light is not null ? Mathf.Normalized(light.direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light is not null ? light.color * light.intensity : new Color(0.75f, 0.75f, 0.72f);
        var amb = RenderSettings.ambientLight;
        return (dir, new Vector3(lc.r, lc.g, lc.b), new Vector3(amb.r, amb.g, amb.b));
    }
}
