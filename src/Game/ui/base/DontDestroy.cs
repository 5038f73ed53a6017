using Hordekeep.Engine;

namespace Game.UI;

/// <summary>Keeps its object across scene loads.</summary>
public class DontDestroy : MonoBehaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
