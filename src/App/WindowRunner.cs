namespace Hordekeep.App;

/// <summary>Runs the game in a native window.</summary>
internal static class WindowRunner
{
    public static int Run(AppOptions options, string startScene, Func<bool> stop)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new StartupException("No display found: set DISPLAY or run headless with --headless");
        throw new StartupException("the window is not available in this build; run with --headless");
    }
}
