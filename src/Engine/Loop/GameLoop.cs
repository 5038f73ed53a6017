namespace Hordekeep.Engine;

/// <summary>
/// The frame: fixed steps (physics and triggers), Update, routines, LateUpdate, tweens,
/// main-thread continuations, destroys and scene changes. Drawing is the host's, after <see cref="Tick"/>.
/// </summary>
public static class GameLoop
{
    private static float _accumulator;

    /// <summary>Extra work run at the start of every frame (the UI's pointer handling registers here).</summary>
    internal static event Action? BeforeFrame;

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public static void Tick(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        Time.realtimeSinceStartup += realDelta;
        var unscaled = MathF.Min(realDelta, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.unscaledTime += unscaled;
        Time.time += Time.deltaTime;
        Time.frameCount++;

        UI.EventSystem.Process();
        BeforeFrame?.Invoke();

        // Fixed steps: as many as the elapsed game time needs.
        _accumulator += Time.deltaTime;
        var step = Time.fixedDeltaTime;
        while (_accumulator >= step - 1e-6f)
        {
            _accumulator -= step;
            Time.inFixedTimeStep = true;
            var frameDelta = Time.deltaTime;
            Time.deltaTime = step;
            World.RunPendingStarts();
            World.FixedUpdates.Run();
            Physics.Simulate(step);
            Time.fixedTime += step;
            Coroutines.Tick(Coroutine.Wait.FixedUpdate);
            Time.deltaTime = frameDelta;
            Time.inFixedTimeStep = false;
        }

        World.RunPendingStarts();
        World.Updates.Run();
        Coroutines.Tick(Coroutine.Wait.NextFrame);
        World.LateUpdates.Run();
        Tweening.TweenRunner.Tick(Time.deltaTime, Time.unscaledDeltaTime);
        MainThreadContext.Instance.Pump();
        World.ProcessDelayedDestroys();
        Coroutines.Tick(Coroutine.Wait.EndOfFrame);
        World.ProcessDestroyQueue();
        SceneManager.EndOfFrame();
        World.ProcessDestroyQueue();
    }

    /// <summary>
    /// Starts the game clock again from 0 (game time, fixed time and the part of a fixed step already run),
    /// keeping routines' waits on game seconds as long as they were: a level begun here plays the same frames
    /// whatever ran before it. The frame count, unscaled time and real time go on.
    /// </summary>
    public static void RestartGameClock()
    {
        float was = Time.time;
        Time.time = 0f;
        Time.fixedTime = 0f;
        _accumulator = 0f;
        Coroutines.ShiftGameSeconds(-was);
    }

    /// <summary>Resets the whole engine to a blank state on the calling thread.</summary>
    public static void ResetEngine()
    {
        World.Reset();
        Coroutines.Reset();
        SceneManager.Reset();
        Physics.Reset();
        Tweening.TweenRunner.Reset();
        UI.EventSystem.Reset();
        Time.Reset();
        Input.Reset();
        RenderSettings.Reset();
        AudioListener.volume = 1f;
        AudioListener.musicVolume = AudioListener.soundVolume = 1f;
        AudioListener.pause = false;
        if (Application.isHeadless) AudioBackend.Current = new SilentAudioBackend();
        MainThreadContext.Reset();
        MainThreadContext.Instance.Install();
        Application.ResetQuit();
        _accumulator = 0;
        BeforeFrame = null;
    }

    /// <summary>Ends the app normally: quit handlers run (pending writes flush), then the scenes unload.</summary>
    public static void Shutdown()
    {
        foreach (var mb in World.FindAll<MonoBehaviour>(true))
        {
            try { mb.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e, $"{mb.GetType().Name}.OnApplicationQuit"); }
        }
        Application.RaiseQuitting();
        MainThreadContext.Instance.Pump();
    }
}
