using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>The overlay canvas on which the overhead labels of leaders and castles are drawn.</summary>
public class LabelLayer : MonoBehaviour
{
    public static LabelLayer? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || !Instance) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public Transform Root => transform;
}
