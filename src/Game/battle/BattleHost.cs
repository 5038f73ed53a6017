using Core.Handlers;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>
/// What the battle's leaders, followers and castles use of their level, handed to them by the scene's builder:
/// the object that hosts the battle's long routines (they must outlive a dead leader's deactivated object), the
/// level as the battle sees it, the level's state holder and input, the entity registry, the solver iterations of
/// the followers' bodies, the level's haptics and pop sound, and the tally of what the player's leader met.
/// </summary>
public sealed class BattleHost
{
    public BattleHost(MonoBehaviour routines) => this.routines = routines;

    /// <summary>The level's game manager in a level; a hidden object of the scene in a battle built without one.</summary>
    public readonly MonoBehaviour routines;
    public ILevelContext? level;
    /// <summary>The level's state holder: the revive flag the player's leader reads, the win a crowd-count boss gives.</summary>
    public ILevelState? state;
    /// <summary>The level's joystick input, steering the player's leader.</summary>
    public InputManager? input;
    public EntitiesHandler? entities;
    public int solverIterationsCount = 1;
    /// <summary>The player captured a castle.</summary>
    public Action? hapticSuccess;
    /// <summary>A follower of the player reached and killed its target.</summary>
    public Action? hapticLight;
    /// <summary>The pop of a follower that got its target, through the level's sound manager.</summary>
    public Action<AudioClip>? popSound;
    /// <summary>What the player's leader met in this level, for the run's report.</summary>
    public readonly LevelCounts counts = new();
    /// <summary>A cannon ball landed on a leader's crowd of this battle, with the followers it killed.</summary>
    public Action<Character, int>? shotLanded;
    /// <summary>The cannons the level's castle models carry; none in a battle built without a level.</summary>
    public CannonMounts? cannons;
    /// <summary>The canvas the overhead labels draw on; the level's screen builder puts it here after the battle is built.</summary>
    public LabelLayer? labels;
    /// <summary>The canvas the praise badges ("Eat!", "Kill!", "Collect!") float on; set by the level's builder.</summary>
    public Transform? praiseLayer;
    internal readonly Stack<Congrats> spareBadges = new();

    /// <summary>A host with routines of its own, for a battle built without a level's game manager.</summary>
    public static BattleHost Standalone() => new(new GameObject("battle routines").AddComponent<RoutineHost>());

    public bool IsPlayer(Character? character) =>
        character is not null && level?.GetPlayer() is { } player && ReferenceEquals(player, character);

    /// <summary><paramref name="character"/> is the player's leader of its own level.</summary>
    public static bool IsPlayersLeader(Character? character) =>
        character?.battle is { } host && host.IsPlayer(character);

    private sealed class RoutineHost : MonoBehaviour { }
}
