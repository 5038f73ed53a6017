using System.Numerics;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// What every castle of a battle shares: the trigger that counts who stands at it, the ground it takes from the
/// walkable area, where followers enter and leaders stand to take it (in the castle's own space), the height of
/// its label, the owner's pole and banner, and the confetti of a capture by the player.
/// </summary>
public sealed record CastleTemplate(
    float TriggerRadius,
    float ObstacleRadius,
    Vector3 EnterPoint,
    Vector3 InteractPoint,
    float LabelHeight,
    Vector3 PolePosition,
    Vector3 BannerPosition,
    Color FreeColour,
    BurstTemplate Confetti,
    Color ConfettiColour);
