using Core.Patterns;
using Core.Data;
using Core.Handlers;
using Game.Level;
using Game.Services;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>
/// The level's state and its hub: turns state changes into analytics calls and events, keeps the
/// references to the other level managers, the "lost last time" flag and the gate for haptics. It sits with the
/// level rules; the pieces below them see it as <see cref="ILevelState"/>, handed in by the scene's builder.
/// </summary>
public class GameManager : MonoBehaviour, ILevelState
{
    public event Action? WinEvent;
    public event Action? GameOverEvent;
    public event Action? GameStartEvent;

    /// <summary>A single handler: assigning replaces the previous one.</summary>
    public Action<GameState>? OnStateChanged;

    public bool alreadyLose;
    public bool alreadyWin;

    private static readonly SingleInstance<GameManager> One = new(SecondInstance.StayUnregistered, keepAcrossLoads: false);

    /// <summary>The level's live manager, or null.</summary>
    public static GameManager? Instance => One.Current;

    public LevelManager? levelManager;
    /// <summary>The level's screen manager, seen as the level rules see their screen.</summary>
    public ILevelScreen? uiManager;
    /// <summary>The level's door to its screens; typed as a behaviour since the screens sit above the level rules.</summary>
    public MonoBehaviour? uiController;
    public InputManager? inputManager;
    public ScoreManager? scoreManager;
    public EntitiesHandler? entitiesHandler;
    public SoundManager? soundManager;
    /// <summary>The camera rig's follow camera.</summary>
    public MonoBehaviour? virtualCamera;

    public GameState currentState = GameState.BeforeGame;
    public bool isTutorial;
    public bool reuseCollisionCallbacks = true;
    public int solverIterationsCount = 1;

    event Action<GameState>? ILevelState.StateChanged
    {
        add => OnStateChanged += value;
        remove => OnStateChanged -= value;
    }

    LevelManager? ILevelState.Levels => levelManager;

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void Start()
    {
        Physics.reuseCollisionCallbacks = reuseCollisionCallbacks;
    }

    protected override void OnDestroy()
    {
        One.Release(this);
    }

    public GameState GetState() => currentState;

    public void SetTutorialState(bool value) => isTutorial = value;

    public void ChangeState(GameState state)
    {
        currentState = state;
        switch (state)
        {
            case GameState.Win: Win(); break;
            case GameState.Lose: GameOver(); break;
            case GameState.InGame: GameStart(); break;
        }
        OnStateChanged?.Invoke(state);
    }

    /// <summary>The start of play; analytics hears it through its adapter, the first subscriber.</summary>
    public void GameStart()
    {
        GameStartEvent?.Invoke();
    }

    public void GameOver()
    {
        if (alreadyLose || alreadyWin) return;
        alreadyLose = true;
        GameOverEvent?.Invoke();
    }

    public void Win()
    {
        if (alreadyLose || alreadyWin) return;
        alreadyWin = true;
        // The level count, the skin progress, the gift and the unclaimed coins of one win are saved together.
        PlayerPrefs.Batch(() => WinEvent?.Invoke());
    }

    public bool WasDead() => Progress.GetBool(Names.WasDead, ProgressKeys.WasDeadDefault);

    public void DeadToggle(bool value)
    {
        Progress.SetBool(Names.WasDead, value);
        Progress.Save();
    }

    public void PlayHaptic(HapticTypes hapticType)
    {
        if (Progress.GetBool(ProgressKeys.HapticEnabled, ProgressKeys.HapticEnabledDefault)) Haptics.Play(hapticType);
    }
}
