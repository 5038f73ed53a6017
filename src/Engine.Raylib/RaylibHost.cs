using System.Diagnostics;
using System.Numerics;
using System.Text;
using Hordekeep.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// The desktop window: runs the engine's frame loop with the mouse as the touch and the keyboard, draws
/// the world from <see cref="Camera.main"/>, then the UI, into a portrait game view letterboxed in the
/// window. Register scenes and load the first one, then call <see cref="Run"/>.
/// </summary>
public static class RaylibHost
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run headless with --headless";

    /// <summary>Portrait aspect of the game view (the 1080 × 1920 canvas).</summary>
    public const float ViewAspect = CanvasSpace.ReferenceWidth / CanvasSpace.ReferenceHeight;

    private static readonly RColor BarColor = new(12, 12, 16, 255);

    /// <summary>
    /// Why the last run's picture of its last frame (<see cref="RaylibHostOptions.ScreenshotPath"/>) was not saved;
    /// null when it was, or when none was asked for.
    /// </summary>
    public static string? ScreenshotError { get; private set; }

    /// <summary>Whether a window can be opened here (an X or Wayland display is named).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The largest portrait view that fits a window, centred: (x, y, width, height) in window pixels.</summary>
    public static (int x, int y, int width, int height) FitView(int windowWidth, int windowHeight)
    {
        // Avoids a zero sized view, which could not back a render texture.
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Tries the full width first and falls back to the full height. A 1920 by 1080 window
        // would need a height of 3413, so it gets 608 by 1080 at x = 656.
        int w = windowWidth, h = (int)MathF.Round(windowWidth / ViewAspect);
        if (h > windowHeight) { h = windowHeight; w = Math.Max(1, (int)MathF.Round(windowHeight * ViewAspect)); }
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// Opens the window and runs frames until it closes, Escape is pressed, the game quits or
    /// <see cref="RaylibHostOptions.Frames"/> have run; then runs the quit handlers. Returns the frames run.
    /// Throws <see cref="InvalidOperationException"/> with <see cref="NoDisplayMessage"/> when there is no display.
    /// </summary>
    public static int Run(RaylibHostOptions options, Action? onFrame = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay()) throw new InvalidOperationException(NoDisplayMessage);
        ScreenshotError = null;

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Application.vSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(100, options.Width), Math.Max(100, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3?)");
        Raylib_cs.Raylib.SetWindowMinSize(135, 240);
        // Escape belongs to the game (pause, back, quit after asking); the close button asks the game too.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Application.isHeadless = false;

        var previousAudio = AudioBackend.Current;
        RaylibAudioBackend? audio = null;
        if (!options.Mute)
        {
            if (RaylibAudioBackend.OpenDevice())
            {
                AudioBackend.Current = audio = new RaylibAudioBackend();
                Log.Info("Audio device ready");
            }
            else Log.Warning("No audio device: the game runs silent");
        }

        var fonts = new FontLibrary();
        var textures = new TextureCache();
        var measurer = new RaylibTextMeasurer(fonts);
        var drawList = new RaylibDrawList(fonts, textures);
        var world = new WorldRenderer();
        var previousMeasurer = UIHooks.InstallMeasurer(measurer);
        var drawUI = options.DrawUI ?? UIHooks.DefaultRenderer;

        RenderTexture2D target = default;
        (int x, int y, int w, int h) view = default;
        int frames = 0, appliedFps = int.MinValue, appliedVSync = Application.vSyncCount > 0 ? 1 : 0;
        var keys = new List<KeyCode>(16);
        var typed = new StringBuilder();
        var fpsClock = Stopwatch.StartNew();
        int fpsFrames = 0;
        double tickTime = 0, drawTime = 0;
        try
        {
            bool closeWasAsked = false;
            while (!Application.quitRequested)
            {
                // Once per press of the close button: the game quits or asks first (Application.RequestClose).
                bool closeAsked = Raylib_cs.Raylib.WindowShouldClose();
                if (closeAsked && !closeWasAsked) Application.RequestClose();
                closeWasAsked = closeAsked;
                if (Application.quitRequested) break;
                if (FullScreenPressed()) Raylib_cs.Raylib.ToggleBorderlessWindowed();

                ApplyPacing(ref appliedFps, ref appliedVSync);

                var fit = FitView(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                if (fit != view || target.Id == 0)
                {
                    if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
                    view = fit;
                    target = Raylib_cs.Raylib.LoadRenderTexture(view.w, view.h);
                    Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                    Screen.width = view.w;
                    Screen.height = view.h;
                }

                ReadInput(view, keys, typed, options.PointerOverride);
                long t0 = Stopwatch.GetTimestamp();
                if (options.Tick is { } tick) tick(Raylib_cs.Raylib.GetFrameTime());
                else GameLoop.Tick(Raylib_cs.Raylib.GetFrameTime());
                onFrame?.Invoke();
                audio?.Update();
                long t1 = Stopwatch.GetTimestamp();
                Draw(target, view, world, drawList, drawUI);
                if (options.ShotRequest?.Invoke() is { } shot) _ = SaveScreenshot(shot);
                tickTime += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                drawTime += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                frames++;
                fpsFrames++;
                if (options.ReportFps && fpsClock.Elapsed.TotalSeconds >= 2)
                {
                    Log.Info($"fps {fpsFrames / fpsClock.Elapsed.TotalSeconds:F1}: frame {tickTime / fpsFrames:F2} ms, drawing {drawTime / fpsFrames:F2} ms; {world.Queue.drawCount} draws, {world.Queue.instanceCount} instances");
                    fpsClock.Restart();
                    fpsFrames = 0;
                    tickTime = drawTime = 0;
                }

                if (options.Frames > 0 && frames >= options.Frames) break;
            }
            // The last frame drawn, however the run ended: the frame count, a scripted run's end, the window closed.
            if (options.ScreenshotPath is { } last && frames > 0) ScreenshotError = SaveScreenshot(last);
            GameLoop.Shutdown();
        }
        finally
        {
            UIHooks.InstallMeasurer(previousMeasurer);
            if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
            world.Dispose();
            textures.Dispose();
            fonts.Dispose();
            if (audio is not null)
            {
                AudioBackend.Current = previousAudio;
                audio.Dispose();
            }
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
            Raylib_cs.Raylib.CloseWindow();
            Application.isHeadless = true;
        }
        return frames;
    }

    private static void ApplyPacing(ref int appliedFps, ref int appliedVSync)
    {
        int fps = Application.targetFrameRate;
        // Pushes a setting to the window only when it differs from the one last applied, so the
        // game may change either at any time.
        if (fps != appliedFps)
        {
            // Zero turns the library's frame cap off, and negative rates are treated the same.
            Raylib_cs.Raylib.SetTargetFPS(fps > 0 ? fps : 0);
            appliedFps = fps;
        }
        int vsync = Application.vSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
    }

    // F11, or Alt with Enter: the window fills the screen (or comes back); the portrait view stays letterboxed in it.
    private static bool FullScreenPressed()
    {
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) return true;
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return alt && (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter));
    }

    private static void ReadInput((int x, int y, int w, int h) view, List<KeyCode> keys, StringBuilder typed, Func<(Vector2 pointer, bool pressed)?>? pointerOverride)
    {
        // Window pixels to game-view pixels (the view is drawn 1:1 inside the bars).
        var m = Raylib_cs.Raylib.GetMousePosition();
        var pointer = new Vector2(m.X - view.x, m.Y - view.y);
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pointerOverride?.Invoke() is { } scripted)
        {
            pointer = scripted.pointer;
            down = scripted.pressed;
        }
        keys.Clear();
        foreach (var (key, code) in KeyMap.Keys)
            if (Raylib_cs.Raylib.IsKeyDown(key) && !keys.Contains(code)) keys.Add(code);
        // Alt with Enter is the full-screen switch, not a press of Enter.
        if (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt)) keys.Remove(KeyCode.Return);
        GamepadKeys.Add(keys);
        typed.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c > 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32) typed.Append(char.ConvertFromUtf32(c));
        Input.BeginFrame(pointer, down, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys), typed.Length == 0 ? "" : typed.ToString());
    }

    private static void Draw(RenderTexture2D target, (int x, int y, int w, int h) view, WorldRenderer world, RaylibDrawList drawList, Action<IUIDrawList>? drawUI)
    {
        // Without a main camera the world is skipped here and in DrawScene, but the background and
        // UI are still drawn.
        if (Camera.main is { } camera) world.Prepare(camera);
        // A view that fills the window is drawn straight into it: the copy through the texture would cost a
        // full-screen pass for nothing (a software renderer feels it).
        if (view.x == 0 && view.y == 0 && view.w == Raylib_cs.Raylib.GetScreenWidth() && view.h == Raylib_cs.Raylib.GetScreenHeight())
        {
            Raylib_cs.Raylib.BeginDrawing();
            DrawScene(world, drawList, drawUI);
            Raylib_cs.Raylib.EndDrawing();
            return;
        }
        // Draws the scene off screen at the view's size, then copies it between bars that are
        // simply the cleared window.
        Raylib_cs.Raylib.BeginTextureMode(target);
        DrawScene(world, drawList, drawUI);
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(BarColor);
        // Render textures are stored bottom-up: flip while copying.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, src, new Rectangle(view.x, view.y, view.w, view.h), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib_cs.Raylib.EndDrawing();
    }

    private static void DrawScene(WorldRenderer world, RaylibDrawList drawList, Action<IUIDrawList>? drawUI)
    {
        var camera = Camera.main;
        Raylib_cs.Raylib.ClearBackground((camera?.backgroundColor ?? new Color(0.1f, 0.1f, 0.12f)).ToRaylib());
        if (camera is not null) world.Draw(camera);
        drawList.Begin();
        // A failure in the UI is logged and not passed on, so End still restores the render state
        // and the frame is completed.
        try { drawUI?.Invoke(drawList); }
        catch (Exception e) { Log.Exception(e, "drawing the UI"); }
        drawList.End();
    }

    /// <summary>Saves the frame just drawn; returns why it could not be saved, or null.</summary>
    private static string? SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot saved to {full}");
                return null;
            }
            Log.Error($"Could not save the screenshot to {full}");
            return "the picture could not be written";
        }
        catch (Exception e)
        {
            Log.Exception(e, "saving the screenshot");
            return e.Message;
        }
    }
}
