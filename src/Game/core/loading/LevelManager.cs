using Core.Data;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Core.Managers;

/// <summary>
/// Level numbering and scene loading, present in the menu and in every level. Everything but
/// <see cref="levelLoadIndex"/> lives in the progress store, so every scene sees the last win at once.
/// </summary>
public class LevelManager : MonoBehaviour
{
    /// <summary>Wins in a world: the counter runs 0 to 6 and the seventh win moves to the next world.</summary>
    public const int LastLevelNumInWorld = 5;

    /// <summary>Null reads the shared settings of the content folder.</summary>
    public LevelManagerSettings? settings;

    /// <summary>Index into the level list of the next regular level.</summary>
    public int levelLoadIndex;

    /// <summary>Set by the level flow to say that this scene is a bonus level; otherwise the scene's name decides.</summary>
    public Func<bool>? bonusLevelCheck;

    /// <summary>The level's state holder in a level scene (handed in by its builder); none elsewhere.</summary>
    public ILevelState? levelState;

    private ILevelState? _subscribed;

    /// <summary>The player restarts the level (the restart button; a revive does not count).</summary>
    public event Action? LevelRestarted;

    public LevelManagerSettings Settings => settings ??= LevelManagerSettings.Default;

    protected override void Start()
    {
        levelLoadIndex = PlayerPrefs.GetInt(ProgressKeys.LevelIndex, 0);
        if (levelState is { } game)
        {
            game.WinEvent += LevelComplete;
            _subscribed = game;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.WinEvent -= LevelComplete;
        _subscribed = null;
    }

    /// <summary>The level number: 0 for the tutorial, then one more for each regular level won.</summary>
    public int GetLevelNumber()
    {
        int n = Progress.GetCount(ProgressKeys.LevelNum);
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, n);
        PlayerPrefs.Save();
        return n;
    }

    /// <summary>
    /// Stores the progress of a player who has just reached the regular level at <paramref name="index"/> of the
    /// list by winning every level before it in order: its number and index, and the step on the world's road
    /// and the world those wins lead to (the tutorial's win takes no step).
    /// </summary>
    public static void StoreReached(int index, int worldsCount)
    {
        int steps = Math.Max(0, index - 1);
        int perWorld = LastLevelNumInWorld + 2;
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, index);
        PlayerPrefs.SetInt(ProgressKeys.LevelIndex, index);
        PlayerPrefs.SetInt(ProgressKeys.LevelNumInWorld, steps % perWorld);
        PlayerPrefs.SetInt(ProgressKeys.LevelNumber, steps / perWorld % Math.Max(1, worldsCount));
        PlayerPrefs.Save();
    }

    /// <summary>The level number as stored, read without the write-back of <see cref="GetLevelNumber"/>.</summary>
    public static int StoredLevelNumber() => Progress.GetCount(ProgressKeys.LevelNum);

    public int GetLevelNumberInWorld() => Progress.GetCount(ProgressKeys.LevelNumInWorld, 0, LastLevelNumInWorld + 1);

    public int GetWorldNumber() => Progress.GetCount(ProgressKeys.LevelNumber, 0, Math.Max(1, Settings.worldsCount) - 1);

    public string GetSceneName() => SceneManager.GetActiveScene().name;

    public bool IsBonusLevel() => bonusLevelCheck?.Invoke() ?? Settings.IsBonusLevelName(GetSceneName());

    /// <summary>On a win: count the level, move on in the world and pick the next regular level.</summary>
    public void LevelComplete()
    {
        if (IsBonusLevel()) return;
        var s = Settings;

        if (GetLevelNumber() != 0)
        {
            int n = GetLevelNumberInWorld();
            if (n <= LastLevelNumInWorld)
            {
                PlayerPrefs.SetInt(ProgressKeys.LevelNumInWorld, n + 1);
            }
            else
            {
                PlayerPrefs.SetInt(ProgressKeys.LevelNumInWorld, 0);
                PlayerPrefs.Save();
                int w = GetWorldNumber();
                PlayerPrefs.SetInt(ProgressKeys.LevelNumber, w < 0 || w + 1 >= s.worldsCount ? 0 : w + 1);
            }
            PlayerPrefs.Save();
        }

        int i = s.levels.IndexOf(GetSceneName());
        PlayerPrefs.SetInt(ProgressKeys.LevelNum, Progress.AddSaturating(Progress.GetCount(ProgressKeys.LevelNum), 1));

        int next = i + 1 > s.levelsRange.y ? s.levelsRange.x : i + 1;
        levelLoadIndex = next;
        PlayerPrefs.SetInt(ProgressKeys.LevelIndex, next);
        PlayerPrefs.Save();
    }

    /// <summary>A random bonus level of the list the remote settings choose, or none when the list is empty.</summary>
    public LevelObject? GetBonusLevel()
    {
        var list = Settings.GetBonusLevels();
        if (list.Count == 0)
        {
            Log.Error("LevelManager: there is no bonus level to pick");
            return null;
        }
        return list[Random.Range(0, list.Count)];
    }

    public void LoadBonusLevel(LevelObject? levelObject)
    {
        if (levelObject is null)
        {
            Log.Error("LevelManager: no bonus level to load");
            return;
        }
        Load(levelObject.LevelName);
    }

    public void LoadMenu() => Load(SceneNames.Menu);

    public void LoadShop() => Load(SceneNames.Shop);

    public void LoadCastleMenu() => Load(SceneNames.CastleMenu);

    /// <summary>Loads the next regular level.</summary>
    public void LoadLevel()
    {
        var s = Settings;
        int index = levelLoadIndex;
        if ((uint)index >= (uint)s.levels.Count)
        {
            // A stored index from a longer level list: carry on at the start of the loop.
            Log.Warning($"LevelManager: level index {index} is outside the {s.levels.Count} levels; loading {s.levelsRange.x}");
            index = s.levelsRange.x;
        }
        Load(s.levels[index]);
    }

    /// <summary>Loads the active scene again; the restart button reports it, the revive does not.</summary>
    public void RestartCurrentLevel(bool logging)
    {
        if (logging) LevelRestarted?.Invoke();
        Load(GetSceneName());
    }

    private static void Load(string sceneName)
    {
        try
        {
            SceneManager.LoadScene(sceneName);
        }
        catch (ArgumentException e)
        {
            Log.Error($"LevelManager: cannot load \"{sceneName}\": {e.Message}");
        }
    }
}
