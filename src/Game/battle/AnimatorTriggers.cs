using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// Makes an animator know its triggers before the level starts: the first use of a name registers it,
/// which would otherwise allocate in the middle of a fight (a boss's first attack, a chest's first opening).
/// </summary>
public static class AnimatorTriggers
{
    public static void Declare(Animator? animator, params string[] triggers)
    {
        if (animator is null) return;
        foreach (var trigger in triggers)
        {
            // A trigger already known may lead to a state: raising it here would play that state.
            if (animator.HasParameter(trigger)) continue;
            animator.SetTrigger(trigger);
            animator.ResetTrigger(trigger);
        }
    }
}
