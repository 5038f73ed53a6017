using Hordekeep.Engine.Raylib;

namespace Hordekeep.App;

/// <summary>Runs the game in a native window.</summary>
internal static class WindowRunner
{
    public static int Run(AppOptions options, string startScene, Func<(System.Numerics.Vector2 pointer, bool pressed)?>? pointer, Action? onFrame, Func<string?>? shotRequest = null,
        Action<float>? tick = null, Func<Action<Hordekeep.Engine.UI.IUIDrawList>, Action<Hordekeep.Engine.UI.IUIDrawList>>? overlay = null)
    {
        // Neither a bad option nor bad content: this machine has no screen to show the window on.
        if (!RaylibHost.HasDisplay()) throw new StartupException(RaylibHost.NoDisplayMessage, exitCode: Program.Failed);
        Hordekeep.Engine.SceneManager.LoadSceneImmediate(startScene);
        try
        {
            return RaylibHost.Run(new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                // The runner counts --frames from the chosen scene's first frame and ends the run itself.
                Frames = 0,
                ScreenshotPath = options.Screenshot,
                PointerOverride = pointer,
                ShotRequest = shotRequest,
                DrawUI = (overlay ?? (ui => ui))(AdOverlayRenderer.Over(Hordekeep.Engine.UI.UIRenderer.Render)),
                Tick = tick,
            }, onFrame);
        }
        catch (InvalidOperationException e)
        {
            throw new StartupException(e.Message, e, Program.Failed);
        }
    }
}
