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

    /// <summary>Starts the master pool's build, on a stream of its own derived from the run's seed.</summary>
    public void Initialize() =>
        pointsPool = new PointsPool(circleRadiusRatio, MasterLayersCount, Hordekeep.Engine.Random.StreamSeed(Hordekeep.Engine.Random.RunSeed, "PointsManager", 1));

    public float GetProgress() => pointsPool?.GetProgress() ?? 0f;

    /// <summary>True once every ring of the master pool is built.</summary>
    public bool IsBuilt() => pointsPool is not null && pointsPool.Count() >= MasterLayersCount;

    /// <summary>A leader's own copy of the master pool; before the build starts, an empty pool that grows on demand.</summary>
    public PointsPool Copy() => pointsPool?.Copy() ?? new PointsPool(circleRadiusRatio, 0);
}
