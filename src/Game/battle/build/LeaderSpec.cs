using System.Numerics;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>One leader of a battle: what differs between leaders; the rest comes from the leader template.</summary>
public sealed class LeaderSpec
{
    public required string Name { get; init; }
    public Vector3 Position { get; init; }
    /// <summary>The way its body faces, in degrees about the vertical.</summary>
    public float RotationY { get; init; }
    public Color Color { get; init; } = Color.white;
    public float MoveSpeed { get; init; } = 4f;
    /// <summary>The crowd cap; the leader's own default when not given.</summary>
    public int? Cap { get; init; }
    /// <summary>The name on its label; a rival draws one at start when it has none.</summary>
    public string? DisplayName { get; init; }
    /// <summary>The body, from a skin; none for a leader that is only a point with a crowd.</summary>
    public ModelTemplate? Skin { get; init; }
    /// <summary>Whether the leader shows its overhead label (crowd count and name).</summary>
    public bool Label { get; init; }
    /// <summary>The physics layer of its followers (<see cref="BattleBuilder.CrowdLayer"/>); 0 keeps the default.</summary>
    public int CrowdLayer { get; init; }
}
