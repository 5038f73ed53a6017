using System.Collections;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>A hidden control: holding it for <see cref="pressTime"/> seconds opens the ad network's debugging screen once per press.</summary>
public class DebugButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private const float Step = 0.01f;

    public float pressTime = 3f;
    public float actualPressTime;
    public bool isPressed;

    /// <summary>What a completed long press opens.</summary>
    public Action openDebugger = static () => { };

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        actualPressTime = pressTime;
    }

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void Start() => StartCoroutine(Watch());

    private IEnumerator Watch()
    {
        var wait = new WaitForSecondsRealtime(Step);
        while (true)
        {
            if (isPressed && actualPressTime <= 0f)
            {
                openDebugger();
                isPressed = false;
            }
            actualPressTime -= Step;
            yield return wait;
        }
    }
}
