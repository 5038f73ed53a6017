using Core.Handlers;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// The level-wide object that hosts the battle's long routines (they must outlive a dead leader's
/// deactivated object) and plays haptics: the game manager.
/// </summary>
internal static class BattleHost
{
    private static RoutineHost? _spare;

    /// <summary>The routine host: the game manager, or without one a hidden object of the scene.</summary>
    public static MonoBehaviour Routines(MonoBehaviour caller)
    {
        if (GameManager.Instance is { } gm) return gm;
        if (_spare is null || !_spare) _spare = new GameObject("battle routines").AddComponent<RoutineHost>();
        return _spare;
    }

    private sealed class RoutineHost : MonoBehaviour { }

    /// <summary>The level's registry: the game manager's, else the one registered in the scene.</summary>
    public static EntitiesHandler? Entities =>
        GameManager.Instance?.entitiesHandler is { } e && e ? e : EntitiesHandler.Instance;

    public static int SolverIterationsCount => GameManager.Instance is { } gm ? gm.solverIterationsCount : 1;

    public static void HapticSuccess() => GameManager.Instance?.PlayHaptic(HapticTypes.Success);

    /// <summary>The pop of a follower that got its target, through the level's sound manager.</summary>
    public static void PlayPopSound(AudioClip clip) => GameManager.Instance?.soundManager?.PlayPopSound(clip);

    public static void HapticLight() => GameManager.Instance?.PlayHaptic(HapticTypes.LightImpact);
}
