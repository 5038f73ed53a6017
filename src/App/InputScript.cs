using System.Numerics;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>
/// Scripted pointer input for a window run: the same taps the headless host takes, replayed over the
/// real mouse while they last.
/// </summary>
internal sealed class InputScript
{
    private readonly List<Tap> _taps = new();

    public void Add(Tap tap) => _taps.Add(tap);

    /// <summary>The pointer at <paramref name="frame"/>, or null when the script leaves the mouse alone.</summary>
    public (Vector2 pointer, bool pressed)? At(int frame)
    {
        foreach (var t in _taps)
        {
            if (frame == t.Frame) return (t.Point, true);
            if (frame == t.Frame + 1) return (t.Point, false);
        }
        return null;
    }
}
