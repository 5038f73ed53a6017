using System.Diagnostics;
using Game.UI;

namespace Hordekeep.App;

/// <summary>
/// Saves a picture of each panel and popup of a window run once it has finished appearing, as
/// "NN-ClassName.png" in one folder, for end-to-end tests and for looking at the screens.
/// </summary>
internal sealed class ScreenShots
{
    /// <summary>Real seconds a screen is given to finish its entrance before its picture is taken.</summary>
    public const double SettleSeconds = 2.7;

    private readonly string _dir;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private string? _pending;
    private double _dueAt;
    private int _count;

    public ScreenShots(string dir)
    {
        _dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(_dir);
        UIScreens.Shown += OnShown;
    }

    private readonly Queue<string> _queued = new();

    /// <summary>Stops listening for screens.</summary>
    public void Detach() => UIScreens.Shown -= OnShown;

    private void OnShown(string name)
    {
        // A screen that another replaces before it settled is taken as it stands.
        if (_pending is not null) _dueAt = 0;
        _queued.Enqueue(name);
    }

    /// <summary>The path to save the frame just drawn to, when a picture is due.</summary>
    public string? Due()
    {
        // The run ends after this frame: the screen on top is taken as it stands rather than lost.
        if (Hordekeep.Engine.Application.quitRequested && (_pending is not null || _queued.Count > 0))
        {
            while (_queued.Count > 0) _pending = _queued.Dequeue();
            _dueAt = 0;
        }
        if (_pending is not null && _clock.Elapsed.TotalSeconds >= _dueAt)
        {
            var path = Path.Combine(_dir, $"{++_count:00}-{_pending}.png");
            _pending = null;
            return path;
        }
        if (_pending is null && _queued.TryDequeue(out var next))
        {
            _pending = next;
            // One already waiting behind it replaces it at once.
            _dueAt = _queued.Count > 0 ? 0 : _clock.Elapsed.TotalSeconds + SettleSeconds;
        }
        return null;
    }
}
