using System.Text.Json.Nodes;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>
/// Records levels as they are played: from a level's begin, each frame's time step and input, and what the run's
/// script did to the level. With a file (--record) it records the first level and everything after it to the end
/// of the run; with a folder (the window's replays/) each level until its scene is left, keeping the last
/// <see cref="Kept"/> files.
/// </summary>
internal sealed class ReplayRecorder
{
    public const int Kept = 20;

    private readonly string? _file;
    private readonly string? _folder;
    private readonly Func<LevelStart, JsonObject> _header;
    private ReplayFile? _current;
    private FrameInput? _pending;
    private bool _done;

    private ReplayRecorder(string? file, string? folder, Func<LevelStart, JsonObject> header)
    {
        _file = file;
        _folder = folder;
        _header = header;
    }

    /// <summary>Records the first level of the run, and the rest of the run, into <paramref name="path"/>.</summary>
    public static ReplayRecorder ToFile(string path, Func<LevelStart, JsonObject> header) => new(path, null, header);

    /// <summary>Records each level into a file of its own in <paramref name="folder"/>.</summary>
    public static ReplayRecorder ToFolder(string folder, Func<LevelStart, JsonObject> header) => new(null, folder, header);

    /// <summary>Frames recorded so far by the level being recorded.</summary>
    public int Frames => _current?.Frames.Count ?? 0;

    public void Attach()
    {
        LevelStart.Began += OnBegan;
        SceneManager.activeSceneChanged += OnSceneChanged;
    }

    /// <summary>Records to one file (--record) rather than a folder.</summary>
    public bool IsFile => _file is not null;

    /// <summary>Stops listening to the run (it is over, or it failed).</summary>
    public void Detach()
    {
        LevelStart.Began -= OnBegan;
        SceneManager.activeSceneChanged -= OnSceneChanged;
    }

    /// <summary>Called with each frame's time step once its input is read, before it runs.</summary>
    public void BeforeTick(float delta)
    {
        if (_current is null) return;
        Commit();
        _pending = FrameInput.Current(delta);
    }

    public void ScriptedStart()
    {
        if (_pending is { } p) _pending = p with { ScriptStart = true };
    }

    public void ScriptedStick(float x, float y)
    {
        if (_pending is { } p) _pending = p with { ScriptStick = true, Stick = new System.Numerics.Vector2(x, y) };
    }

    private void OnBegan(LevelStart start)
    {
        if (_file is not null)
        {
            // The file holds the first level and the rest of the run: later levels are in its frames.
            if (_current is not null || _done) return;
        }
        else _ = Finish();
        // Five minutes of frames made at once: recording allocates nothing per frame in a level of usual length.
        _current = new ReplayFile { Header = _header(start), Frames = new List<FrameInput>(60 * 60 * 5) };
        _pending = null;
    }

    private void OnSceneChanged(Scene previous, Scene next)
    {
        if (_folder is not null && _current is not null && next.name != _current.Level) _ = Finish();
    }

    private void Commit()
    {
        if (_pending is { } p) _current!.Frames.Add(p);
        _pending = null;
    }

    /// <summary>
    /// Writes the level being recorded; true when a replay was written (for a file, ever). A file that cannot be
    /// written (--record) is a <see cref="StartupException"/>; a folder that cannot take one is only logged.
    /// </summary>
    public bool Finish()
    {
        if (_current is null) return _done;
        Commit();
        var replay = _current;
        _current = null;
        if (_file is not null)
        {
            _done = true;
            try { replay.Write(_file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"cannot write the replay to {Path.GetFullPath(_file)}: {e.Message}", e);
            }
            return true;
        }
        if (replay.Frames.Count == 0) return false;
        try
        {
            Directory.CreateDirectory(_folder!);
            var name = $"{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{replay.Level}{ReplayFile.Extension}";
            replay.Write(Path.Combine(_folder!, name));
            var old = Directory.GetFiles(_folder!, "*" + ReplayFile.Extension).OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).Skip(Kept);
            foreach (var f in old) File.Delete(f);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A replay the folder cannot take costs the player nothing: the game goes on.
            Log.Warning($"The level's replay could not be kept in {_folder}: {e.Message}");
            return false;
        }
    }
}
