using Hordekeep.Engine.UI;
using Raylib_cs;
using Color = Hordekeep.Engine.Color;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// The window's playback controls for a replay: space pauses and goes on, the right arrow plays one frame while
/// paused, 1, 2 and 4 set the speed; and the bar drawn over the game with the time played and the speed.
/// The keys are read from the window itself, since the game's input is the recording's.
/// </summary>
public sealed class ReplayBar
{
    private static readonly Color Back = new(0.05f, 0.07f, 0.12f, 0.82f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.25f);
    private static readonly Color Fill = Color.Html("#4FC3F7");

    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;

    /// <summary>Reads the playback keys; returns how many recorded frames to play in this window frame.</summary>
    public int Poll(bool atEnd)
    {
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space)) Paused = !Paused;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.One)) Speed = 1;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Two)) Speed = 2;
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Four)) Speed = 4;
        bool step = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Right);
        if (atEnd) return 0;
        return Paused ? (step ? 1 : 0) : Speed;
    }

    /// <summary>Draws the bar over <paramref name="ui"/>: played and total time, speed, and whether it is paused or over.</summary>
    public Action<IUIDrawList> Over(Action<IUIDrawList> ui, Func<(double played, double total, bool ended)> state) => list =>
    {
        ui(list);
        var (played, total, ended) = state();
        // Canvas y grows upwards: just above the bottom banner, clear of the level's bars at the top.
        var bar = new CanvasRect(40, 170, 1000, 120);
        list.DrawRect(bar, Back, 30f);
        var track = new CanvasRect(bar.x + 30, bar.y + 18, bar.width - 60, 14);
        list.DrawRect(track, Track, 7f);
        float share = total <= 0 ? 1f : (float)Math.Clamp(played / total, 0, 1);
        list.DrawRect(track with { width = Math.Max(14f, track.width * share) }, Fill, 7f);
        var state2 = ended ? "END" : Paused ? "PAUSED" : "PLAYING";
        list.DrawText(new CanvasRect(bar.x + 30, bar.y + 42, 600, 70), $"REPLAY  {Clock(played)} / {Clock(total)}", 40f, Color.white, TextAlign.MiddleLeft, bold: true);
        list.DrawText(new CanvasRect(bar.xMax - 430, bar.y + 42, 400, 70), $"{state2}  x{Speed}", 40f, Fill, TextAlign.MiddleRight, bold: true);
    };

    private static string Clock(double seconds)
    {
        var s = (int)Math.Floor(seconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
