/*
 * Converts engine colours to byte channels by clamping, scaling and rounding, so 0.5 becomes 128
 * and 2 becomes 255.
 */
using RColor = Raylib_cs.Color;

namespace Hordekeep.Engine.Raylib;

internal static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f));
}
