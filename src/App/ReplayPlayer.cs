using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>
/// Plays a replay's frames back: headless as the host's feed, in the window a number of recorded frames per
/// window frame (none while paused, one a step, 1, 2 or 4 at speed). The level's script part of each frame is
/// handed to the level run at the point where it was recorded.
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly List<FrameInput> _frames;
    private readonly List<KeyCode> _keys = new();
    private FrameInput _current;
    private int _next;

    public ReplayPlayer(ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _frames = file.Frames;
        TotalSeconds = _frames.Sum(f => (double)f.Delta);
    }

    /// <summary>Set once the level's scene has begun: frames are played from then on.</summary>
    public bool Started { get; set; }

    public bool Ended => _next >= _frames.Count;
    public int Played => _next;
    public double PlayedSeconds { get; private set; }
    public double TotalSeconds { get; }

    /// <summary>The next frame for the headless host, or null at the end.</summary>
    public FrameInput? Next()
    {
        if (Ended) return null;
        _current = _frames[_next++];
        PlayedSeconds += _current.Delta;
        return _current;
    }

    /// <summary>The script part of the frame being played.</summary>
    public (bool start, bool stick, float x, float y) Script() => (_current.ScriptStart, _current.ScriptStick, _current.Stick.X, _current.Stick.Y);

    /// <summary>
    /// A window frame: plays <paramref name="count"/> recorded frames. The window read the real mouse and keys first;
    /// the frame before is handed over again so that each played frame sees its own press and release.
    /// </summary>
    public void PlayInWindow(int count)
    {
        for (int i = 0; i < count && !Ended; i++)
        {
            var before = _current;
            var frame = Next()!.Value;
            (_next == 1 ? frame with { Pressed = false, Keys = 0, Typed = "" } : before).Apply(_keys);
            frame.Apply(_keys);
            GameLoop.Tick(frame.Delta);
        }
    }
}
