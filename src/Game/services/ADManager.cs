using Hordekeep.Engine;

namespace Core.Managers;

// Stand-in until the ad façade lands; replaced on merge.
public class ADManager : MonoBehaviour
{
    public static ADManager? Instance { get; private set; }

    public Func<bool> ready = static () => false;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool IsRewardAdReady() => ready();

    public bool ShowRewardAd(string place, Action? callback)
    {
        if (!ready()) return false;
        callback?.Invoke();
        return true;
    }

    public void ShowInterstitials() { }
}
