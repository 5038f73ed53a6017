using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// The level-wide object that hosts the battle's long routines (they must outlive a dead leader's
/// deactivated object) and plays haptics.
/// </summary>
internal static class BattleHost
{
    /// <summary>The routine host: the game manager when there is one, else <paramref name="fallback"/>.</summary>
    public static MonoBehaviour Routines(MonoBehaviour fallback) => fallback;

    public static int SolverIterationsCount => 1;

    public static void HapticSuccess() { }

    public static void HapticLight() { }
}
