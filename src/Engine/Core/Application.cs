namespace Hordekeep.Engine;

/// <summary>Process-wide settings and facts the game reads: data folder, frame pacing, platform.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 means as fast as the display allows.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>0 = no vertical sync, 1 = wait for every vertical blank.</summary>
    public static int vSyncCount { get; set; } = 1;

    public static bool isHeadless { get; set; } = true;

    public static string version { get; set; } = "1.0.0";

    /// <summary>
    /// The platform the game runs on. Phone-only concessions (the smaller crowd cap) key off "android";
    /// the desktop build runs as "desktop" and reports itself to the publisher SDK as the phone build.
    /// </summary>
    public static string platform { get; set; } = "desktop";

    private static string? _dataPath;

    /// <summary>The user's data folder: $XDG_DATA_HOME/hordekeep or ~/.local/share/hordekeep unless set.</summary>
    public static string persistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "hordekeep");
    }

    /// <summary>Folder holding content/ (scenes and data files).</summary>
    public static string contentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static bool quitRequested { get; private set; }

    /// <summary>Raised once when the app shuts down normally, before the stores close.</summary>
    public static event Action? quitting;

    public static void Quit() => quitRequested = true;

    /// <summary>Screens that ask before the window closes (a level's pause, the menu's confirmation) count themselves here.</summary>
    public static int closeGuards { get; set; }

    /// <summary>The player asked the window to close and a guarding screen is to answer (<see cref="TakeCloseRequest"/>).</summary>
    public static bool closeRequested { get; private set; }

    /// <summary>The window's close button: quits at once unless a screen guards the close, which then gets the request.</summary>
    public static void RequestClose()
    {
        if (closeGuards > 0) closeRequested = true;
        else Quit();
    }

    /// <summary>Whether a close request waits, clearing it.</summary>
    public static bool TakeCloseRequest()
    {
        bool asked = closeRequested;
        closeRequested = false;
        return asked;
    }

    internal static void RaiseQuitting()
    {
        var handlers = quitting;
        quitting = null;
        handlers?.Invoke();
    }

    internal static void ResetQuit()
    {
        quitRequested = false;
        closeRequested = false;
        closeGuards = 0;
    }
}
