using Hordekeep.Engine;

namespace Core.Managers;

// Stand-in until the ad manager lands; removed at the merge.
public class ADManager : MonoBehaviour
{
    public static ADManager? Instance => null;

    public bool ShowRewardAd(string place, Action? callback) => false;

    public bool IsRewardAdReady() => false;
}
