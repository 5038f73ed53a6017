using Core.Patterns;
using Game.Battle;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>
/// Builds the master formation pool once at boot, one ring per frame, and hands every leader a deep copy.
/// Lives in the boot scene and survives every scene load.
/// </summary>
public class PointsManager : MonoBehaviour
{
    public const int MasterLayersCount = 20;

    private static readonly SingleInstance<PointsManager> One = new(SecondInstance.DestroyItself, keepAcrossLoads: true);

    public static PointsManager? Instance => One.Current;

    public float circleRadiusRatio = 1f;

    public PointsPool? pointsPool;

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void OnDestroy()
    {
        One.Release(this);
    }

    public void Initialize() => pointsPool = new PointsPool(circleRadiusRatio, MasterLayersCount);

    public float GetProgress() => pointsPool?.GetProgress() ?? 0f;

    /// <summary>A leader's own copy of the master pool; before the build starts, an empty pool that grows on demand.</summary>
    public PointsPool Copy() => pointsPool?.Copy() ?? new PointsPool(circleRadiusRatio, 0);
}
