using System.Numerics;
using Core.Data;

namespace Game.Battle;

/// <summary>One castle of a battle: what differs between castles; the rest comes from the castle template.</summary>
public sealed class CastleSpec
{
    public string Name { get; init; } = "castle";
    public Vector3 Position { get; init; }
    public float RotationY { get; init; }
    public CastleStats? Stats { get; init; }
    /// <summary>A level of its own instead of the level's default castle level.</summary>
    public int? Level { get; init; }
    public float HpRecoveryCooldown { get; init; } = 1f;
    public Character? Owner { get; init; }
    /// <summary>The hit-point label template (<see cref="BattleBuilder.LabelTemplate"/>), or none.</summary>
    public Display? Label { get; init; }
}
