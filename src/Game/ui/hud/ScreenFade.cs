using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// Fades a whole screen through a group alpha on its root, so a fade cut short by the next one never
/// leaves a graphic at a colour it did not have.
/// </summary>
public static class ScreenFade
{
    public static void In(GameObject screen, float time)
    {
        var group = Group(screen);
        group.KillTweens();
        group.alpha = 0f;
        group.blocksRaycasts = true;
        group.TweenFade(1f, time).SetTarget(group);
    }

    public static void Out(GameObject screen, float time)
    {
        var group = Group(screen);
        group.KillTweens();
        // A screen on its way out takes no more presses.
        group.blocksRaycasts = false;
        group.TweenFade(0f, time).SetTarget(group);
    }

    private static CanvasGroup Group(GameObject screen) => screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
}
