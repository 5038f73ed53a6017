namespace Core.Data;

/// <summary>What every follower shares: the trigger it fights and is caught with, and its agent.</summary>
public sealed record FollowerTemplate(float TriggerRadius, float AgentRadius, float AgentAcceleration);
