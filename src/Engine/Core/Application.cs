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

    internal static void RaiseQuitting()
    {
        var handlers = quitting;
        quitting = null;
        handlers?.Invoke();
    }

    internal static void ResetQuit() => quitRequested = false;
}
