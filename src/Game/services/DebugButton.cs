using System.Collections;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Services;

/// <summary>
/// A hidden long-press control: held for <see cref="pressTime"/> (counted down by 0.01 each step of at least
/// one frame), it opens the ad network's debugging screen, once per press.
/// </summary>
public class DebugButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private const float Step = 0.01f;

    public float pressTime = 2f;
    public float actualPressTime;
    public bool isPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        actualPressTime = pressTime;
    }

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void Start() => StartCoroutine(Watch());

    private IEnumerator Watch()
    {
        while (true)
        {
            if (isPressed && actualPressTime <= 0)
            {
                AppLovinHelper.ShowDebugger();
                isPressed = false;
            }
            actualPressTime -= Step;
            yield return new WaitForSecondsRealtime(Step);
        }
    }
}
