/*
 * Drives an animator from one endless coroutine that sets the Hide and Show triggers in turn and
 * waits after each. SpikesView.Wire maps these triggers to animation states, and SpikesView reads
 * hidingTime to time its warning.
 */
using System.Collections;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>Spikes that hide for <see cref="hidingTime"/> and show for <see cref="showingTime"/>, over and over.</summary>
public class SpikesTrap : MonoBehaviour
{
    public const string HideTrigger = "Hide";
    public const string ShowTrigger = "Show";

    public float hidingTime = 5f;
    public float showingTime = 5f;
    public Animator? animator;

    private WaitForSeconds? _hiding;
    private WaitForSeconds? _showing;

    protected override void Start()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        // Both waits are made once and reused, so times changed after Start do not alter the
        // cycle.
        _hiding = new WaitForSeconds(hidingTime);
        _showing = new WaitForSeconds(showingTime);
        StartCoroutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            animator?.SetTrigger(HideTrigger);
            yield return _hiding;
            animator?.SetTrigger(ShowTrigger);
            yield return _showing;
        }
    }
}
