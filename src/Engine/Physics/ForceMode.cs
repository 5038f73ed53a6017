/*
 * Defines four force modes with explicit, non-contiguous values: 3 and 4 name none.
 */
namespace Hordekeep.Engine;

public enum ForceMode
{
    Force = 0,
    Impulse = 1,
    VelocityChange = 2,
    Acceleration = 5,
}
