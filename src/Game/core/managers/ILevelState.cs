namespace Core.Managers;

/// <summary>
/// What the level's lower pieces (level numbering, the battle's leaders and bosses, ad pacing) use of the level's
/// state holder: its state, its win event and the "lost last time" flag. The level's scene builder hands the holder
/// to them; they never reach it through the level's hub.
/// </summary>
public interface ILevelState
{
    event Action? WinEvent;

    /// <summary>Every state change, after the change's own handling (added beside other listeners).</summary>
    event Action<GameState>? StateChanged;

    GameState GetState();

    void ChangeState(GameState state);

    /// <summary>The player lost the last attempt.</summary>
    bool WasDead();

    void DeadToggle(bool value);

    /// <summary>The level's numbering, when the scene has one.</summary>
    LevelManager? Levels { get; }
}
