using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.App;

/// <summary>Connects the game's scenes and services to this run.</summary>
internal static class AppWiring
{
    public const string BootScene = "Boot";
    public const string MenuScene = "Menu";

    /// <summary>Registers the scenes and opens the stores; returns the scene to start in.</summary>
    public static string Start(AppOptions options)
    {
        try
        {
            Core.Data.GameContent.LoadCurrent();
        }
        catch (Core.Data.ContentException e)
        {
            throw new StartupException($"the game's content is damaged: {e.Message}", e);
        }
        Game.Services.GameScenes.Register();
        if (options.Scene is { } name)
        {
            if (!SceneManager.IsRegistered(name)) throw new StartupException($"no scene named \"{name}\"");
            return name;
        }
        return BootScene;
    }

    public static void AttachHeadless(HeadlessHost host, AppOptions options) { }

    public static bool ShouldStop(AppOptions options) => false;

    public static void FillReport(AppReport report) { }

    public static void Stop() { }
}
