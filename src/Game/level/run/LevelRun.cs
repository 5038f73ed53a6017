using System.Globalization;
using System.Text.Json.Nodes;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// A scripted run of the game (window or headless): chooses the start scene, presses "Play" in the
/// menu, taps to start the level, lets the autopilot steer, samples every leader once a game second
/// and says when the run is over. Everything it does goes through the game's own input and clock,
/// so a seeded run gives the same report every time.
/// </summary>
public sealed class LevelRun
{
    /// <summary>Game seconds the run goes on after the result is decided.</summary>
    public float stopDelay = 3f;
    /// <summary>Game seconds after the level starts at which a run without a result stops.</summary>
    public float maxLevelSeconds = 600f;

    public bool autopilot;
    public bool pressStart;
    /// <summary>Start the level without a tap even when neither the autopilot nor the scripted start is on.</summary>
    public bool tapToStart;

    private readonly Autopilot _pilot = new();

    /// <summary>Told what the run's script did to the level this frame: asked it to start, or set the stick (a recording keeps it).</summary>
    public Action? scriptedStart;
    public Action<float, float>? scriptedStick;

    /// <summary>
    /// A recorded script played back instead of the autopilot and the scripted start (a replay): this frame's start
    /// request and stick, applied at the very point of the frame where the recorded run made them.
    /// </summary>
    public Func<(bool start, bool stick, float x, float y)>? playback;

    /// <summary>The autopilot that steers the player's leader (its tuning can be changed before a run).</summary>
    public Autopilot Pilot => _pilot;
    private readonly List<LeaderTrack> _tracks = new();
    private GameplayManager? _level;
    /// <summary>The tally of the level being run; kept after its scene is gone, for the report.</summary>
    private LevelCounts? _counts;
    private string _levelName = "";
    private float _levelStart = -1f;
    private float _decidedAt = -1f;
    private int _nextSample;
    private string _result = "";
    private Driver? _driver;
    /// <summary>The tally as it stood at the result: what follows the result (a bonus level, the menu) adds nothing.</summary>
    private JsonObject? _countsAtResult;
    private int _coinsAtStart;
    private int _coinsAfter = -1;
    private int _levelCoins;
    /// <summary>What shaped the last level begun in this run.</summary>
    private LevelStart? _start;

    public LevelRun(bool autopilot, bool pressStart)
    {
        this.autopilot = autopilot;
        this.pressStart = pressStart;
    }

    /// <summary>
    /// The scene a run starts in: the regular level at <paramref name="levelIndex"/> of the level list,
    /// else the scene <paramref name="sceneName"/>, else null (the normal boot).
    /// </summary>
    public static string? ResolveStartScene(int? levelIndex, string? sceneName)
    {
        if (levelIndex is { } index)
        {
            var levels = LevelManagerSettings.Default.levels;
            if (index < 0 || index >= levels.Count)
                throw new ArgumentException($"--level-index {index} is outside the {levels.Count} regular levels (0 to {levels.Count - 1})");
            return levels[index];
        }
        if (sceneName is not null && !SceneManager.IsRegistered(sceneName)) throw new ArgumentException($"no scene named \"{sceneName}\"");
        return sceneName;
    }

    /// <summary>Installs the run's per-frame hook (a persistent object); call once after the scenes are registered.</summary>
    public void Attach()
    {
        var go = new GameObject("LevelRun");
        EngineObject.DontDestroyOnLoad(go);
        _driver = go.AddComponent<Driver>();
        _driver.run = this;
        LevelStart.Began -= OnLevelBegan;
        LevelStart.Began += OnLevelBegan;
    }

    /// <summary>Stops listening for levels (the run is over).</summary>
    public void Detach() => LevelStart.Began -= OnLevelBegan;

    // A level begun after the run's level was decided (the bonus level of its offer) is not the run's level.
    private void OnLevelBegan(LevelStart start)
    {
        if (_decidedAt < 0f) _start = start;
    }

    /// <summary>The per-frame hook; the attached driver calls it once a frame.</summary>
    public void Tick()
    {
        var scene = SceneManager.GetActiveScene().name;
        if (pressStart && scene == SceneNames.Menu) PressPlay();

        var level = GameplayManager.Instance;
        if (_decidedAt >= 0f && !ReferenceEquals(level, _level) && _coinsAfter < 0) _coinsAfter = Balance();
        if (level is null || !level) return;
        if (!ReferenceEquals(level, _level))
        {
            // The run reports the level it was started for: a bonus level taken after its win, or any level
            // after it, leaves its result, times and counts as they were.
            if (_decidedAt >= 0f) return;
            BeginLevel(level, scene);
        }
        if (!level.IsInitialized()) return;

        var game = GameManager.Instance;
        if (playback is { } recorded)
        {
            var (start, stick, x, y) = recorded();
            if (start) level.RequestStart();
            if (_levelStart < 0f && game is not null && game.GetState() == GameState.InGame) _levelStart = Time.time;
            if (stick && game?.inputManager is { } played) played.SetScripted(x, y);
        }
        else
        {
            if ((tapToStart || autopilot || pressStart) && game is not null && game.GetState() == GameState.BeforeGame)
            {
                level.RequestStart();
                scriptedStart?.Invoke();
            }
            if (_levelStart < 0f && game is not null && game.GetState() == GameState.InGame) _levelStart = Time.time;

            if (autopilot && game?.inputManager is { } input)
            {
                if (game.GetState() == GameState.InGame) _pilot.Steer(level, input);
                else input.SetScripted(0f, 0f);
                if (scriptedStick is not null && input.ScriptedStick is (true, var sx, var sy)) scriptedStick(sx, sy);
            }
        }

        Sample(level);

        if (_decidedAt < 0f && level.isAlreadyLoseOrWin)
        {
            _decidedAt = Time.time;
            _result = game?.GetState().ToString() ?? "";
            _countsAtResult = (_counts ?? level.player?.battle?.counts ?? new LevelCounts()).Report();
            _levelCoins = game?.scoreManager?.levelScore ?? 0;
        }
    }

    /// <summary>True once the result is decided and <see cref="stopDelay"/> game seconds have passed, or the level ran too long.</summary>
    public bool ShouldStop()
    {
        if (_decidedAt >= 0f && Time.time - _decidedAt >= stopDelay) return true;
        return _levelStart >= 0f && Time.time - _levelStart >= maxLevelSeconds;
    }

    /// <summary>
    /// For runs that go on past the result (through the result's panels back to the menu): true when the
    /// level ran too long, or when the answers took <see cref="afterResultTimeout"/> game seconds.
    /// </summary>
    public bool ShouldStopWithoutResult()
    {
        if (_decidedAt >= 0f && Time.time - _decidedAt >= afterResultTimeout) return true;
        return _levelStart >= 0f && Time.time - _levelStart >= maxLevelSeconds;
    }

    /// <summary>Game seconds a run that answers the result's panels may take after the result.</summary>
    public float afterResultTimeout = 120f;

    public string Result => _result.Length > 0 ? _result : GameManager.Instance?.GetState().ToString() ?? "";

    /// <summary>
    /// The run's part of the report: "level", "result", "decidedAt" (game seconds from the level's start to its
    /// result, absent while undecided), the coins ("levelCoins" picked up in the level by the result,
    /// "coinsEarned" banked by the time the level was left), "leaders" with their timelines and "counts" as they
    /// stood at the result.
    /// </summary>
    public void Contribute(Action<string, JsonNode?> set)
    {
        set("level", _levelName);
        set("result", Result);
        if (_decidedAt >= 0f && _levelStart >= 0f) set("decidedAt", Math.Round(_decidedAt - _levelStart, 2));
        set("levelCoins", _decidedAt >= 0f ? _levelCoins : GameManager.Instance?.scoreManager?.levelScore ?? 0);
        set("coinsEarned", (_coinsAfter >= 0 ? _coinsAfter : Balance()) - _coinsAtStart);
        var leaders = new JsonArray();
        var entities = GameManager.Instance?.entitiesHandler;
        foreach (var t in _tracks)
        {
            var c = t.leader;
            // After the result the figures are those the result left.
            bool alive = _decidedAt < 0f && c is not null && c;
            var timeline = new JsonArray();
            foreach (var s in t.samples) timeline.Add(new JsonArray(s.seconds, s.followers, s.castles, s.dead ? 1 : 0, s.x / 10.0, s.z / 10.0));
            leaders.Add(new JsonObject
            {
                ["name"] = t.name,
                ["isPlayer"] = t.isPlayer,
                ["followers"] = alive ? c!.GetSlavesCount() : t.lastFollowers,
                ["castles"] = alive && entities is not null ? entities.GetCastlesCount(c) : t.lastCastles,
                ["dead"] = alive ? c!.IsDead() : t.lastDead,
                ["timeline"] = timeline,
            });
        }
        set("leaders", leaders);
        set("counts", _countsAtResult?.DeepClone() ?? (_counts ?? _level?.player?.battle?.counts ?? new LevelCounts()).Report());
        if (_start is not null) set("start", _start.ToJson());
    }

    /// <summary>The report part as one object (for tests and tools).</summary>
    public JsonObject Report()
    {
        var o = new JsonObject();
        Contribute((k, v) => o[k] = v);
        return o;
    }

    private void BeginLevel(GameplayManager level, string scene)
    {
        _level = level;
        _levelName = scene;
        _tracks.Clear();
        _levelStart = -1f;
        _decidedAt = -1f;
        _result = "";
        _nextSample = 0;
        _counts = null;
        _countsAtResult = null;
        _coinsAtStart = Balance();
        _coinsAfter = -1;
        _levelCoins = 0;
    }

    private static int Balance() => PlayerPrefs.GetInt(Names.Score);

    private void Sample(GameplayManager level)
    {
        // The timelines end with the second of the result.
        if (_levelStart < 0f || (_decidedAt >= 0f && Time.time - _decidedAt > 1f)) return;
        if (_tracks.Count == 0)
            foreach (var c in level.characters) _tracks.Add(new LeaderTrack(c, ReferenceEquals(c, level.player), SampleCapacity()));
        _counts ??= level.player?.battle?.counts;

        int second = (int)MathF.Floor(Time.time - _levelStart + 1e-4f);
        var entities = GameManager.Instance?.entitiesHandler;
        foreach (var t in _tracks)
        {
            if (t.leader is null || !t.leader) continue;
            if (t.name.Length == 0 || t.name == "You") t.name = t.leader.GetName();
            t.lastFollowers = t.leader.GetSlavesCount();
            t.lastCastles = entities?.GetCastlesCount(t.leader) ?? 0;
            t.lastDead = t.leader.IsDead();
            // Where it stands, in tenths: a dead leader keeps the place it fell.
            if (t.leader.gameObject.activeInHierarchy)
            {
                var p = t.leader.transform.position;
                t.lastX = (int)MathF.Round(p.X * 10f);
                t.lastZ = (int)MathF.Round(p.Z * 10f);
            }
        }
        if (second < _nextSample) return;
        foreach (var t in _tracks) t.samples.Add(new LeaderSample(second, t.lastFollowers, t.lastCastles, t.lastDead, t.lastX, t.lastZ));
        _nextSample = second + 1;
    }

    // One sample a second for the longest run expected, made at once so that sampling allocates nothing.
    private int SampleCapacity() => (int)Math.Min(Math.Max(maxLevelSeconds, 60f) + stopDelay + 2f, 3600f);

    private static void PressPlay()
    {
        var buttons = EngineObject.FindObjectsOfType<Button>();
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].gameObject.name != "StartButton" || !buttons[i].interactable) continue;
            buttons[i].Press();
            return;
        }
    }

    /// <summary>One second of a leader: its crowd, its castles, whether it is out for good, and where it stands (tenths of a unit).</summary>
    private readonly record struct LeaderSample(int seconds, int followers, int castles, bool dead, int x, int z);

    private sealed class LeaderTrack
    {
        public readonly Game.Battle.Character? leader;
        public readonly bool isPlayer;
        public string name;
        public int lastFollowers;
        public int lastCastles;
        public bool lastDead;
        public int lastX;
        public int lastZ;
        public readonly List<LeaderSample> samples;

        public LeaderTrack(Game.Battle.Character leader, bool isPlayer, int capacity)
        {
            samples = new List<LeaderSample>(capacity);
            this.leader = leader;
            this.isPlayer = isPlayer;
            name = leader.GetName();
        }
    }

    /// <summary>Runs the hook every frame, in every scene.</summary>
    private sealed class Driver : MonoBehaviour
    {
        public LevelRun? run;

        protected override void Update() => run?.Tick();
    }

    internal static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
