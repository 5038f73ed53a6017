namespace Hordekeep.Engine.Raylib;

/// <summary>How the window runs.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Window size in pixels; the portrait game view is letterboxed inside.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Hordekeep";

    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>When set, the last frame is saved there as a PNG (folders are created).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Turns the audio device off (the game is silent, as without a sound card).</summary>
    public bool Mute { get; init; }

    /// <summary>Draws the UI each frame; defaults to the engine's UI renderer when it is present.</summary>
    public Action<Hordekeep.Engine.UI.IUIDrawList>? DrawUI { get; init; }

    /// <summary>Writes frames-per-second figures to the log every few seconds.</summary>
    public bool ReportFps { get; init; }

    /// <summary>
    /// Scripted pointer for tests and demos: when it returns a value for a frame, that pointer (in game-view
    /// pixels) and press state replace the mouse.
    /// </summary>
    public Func<(System.Numerics.Vector2 pointer, bool pressed)?>? PointerOverride { get; init; }

    /// <summary>Runs each frame with the window's time step instead of the game loop's tick (recording, replays).</summary>
    public Action<float>? Tick { get; init; }

    /// <summary>Asked after each drawn frame: a path to save that frame to as a PNG, or null.</summary>
    public Func<string?>? ShotRequest { get; init; }
}
