using System.Numerics;

namespace Core.Data;

/// <summary>
/// Where things sit on the leader figure that every skin dresses: feet at the origin, facing +Z, about
/// 1.8 units tall. Hat models have their origin at the crown of the head, so a hat goes at <see cref="HatAnchor"/>.
/// </summary>
public static class FigureLayout
{
    public const float Height = 1.8f;

    /// <summary>The crown of the head, in the figure's space.</summary>
    public static readonly Vector3 HatAnchor = new(0f, 1.72f, 0f);
}
