namespace Game.Battle;

/// <summary>How a ring build finds the points that block a displacement; both give the same answer.</summary>
internal enum SpacingScan
{
    /// <summary>Tests every point of the pool: quadratic, kept as the reference.</summary>
    FullScan,
    /// <summary>Tests only the points in the grid cells around the candidate.</summary>
    Grid,
}
