using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// What every leader shares: its trigger, the agent a bot steers with, the height of its label, the size and
/// opacity of its halo, the flash left where one of its crowd died (<see cref="FlashWhiten"/> blends its colour towards white)
/// and the shade of its ink splat.
/// </summary>
public sealed record LeaderTemplate(
    float TriggerRadius,
    float AgentRadius,
    float AgentAcceleration,
    float LabelHeight,
    float HaloSize,
    float HaloAlpha,
    BurstTemplate Flash,
    float FlashWhiten,
    float InkShade);
